/*
 * Builds the whole town once, gathers the named boxes under its "city-colliders" object and drives
 * a single bus body at them one after another. For each box it picks an approach that a clearance
 * query finds open, sets the bus down just short of contact and runs three seconds at full
 * throttle. The bus, its controller and the throttle are shared by all the runs, so position,
 * rotation and velocities are set anew for each. Failures are collected as text and asserted
 * together at the end.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Game;

/// <summary>
/// What stands in the built town and looks solid stops a bus driven square at it under full throttle, and
/// stops it long enough for the driver to be told it is blocked.
/// </summary>
public class ContentSolidTests
{
    private static readonly string[] Kinds = ["shelter", "stop sign", "lamp post", "signal pole", "street sign post", "tree", "garden frontage", "bench", "fountain", "canopy post", "depot canopy post", "fence 0", "fence 1", "fence 2", "fence 3"];

    [Fact]
    public void The_bus_stops_at_every_shelter_sign_post_signal_pole_tree_fence_bench_fountain_and_canopy_post()
    {
        SceneObject bus = null!, city = null!;
        var (host, _) = CityBus.Tests.Engine.EngineFixture.Start(scene =>
        {
            city = scene.Add(new CityBuilder(new Palette()).Build().Root);
            bus = Box(scene, "bus", new Vector3(0, 1.5f, 5000), new Vector3(2.5f, 3f, 12f), "Player");
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true });
        });
        host.Frame(1 / 60f);
        var solids = city.Children.Single(o => o.Name == "city-colliders").Children.Where(o => Kinds.Contains(o.Name)).ToList();
        // A kind missing from the town would otherwise drop out of the loop below unnoticed.
        foreach (var kind in Kinds) Assert.Contains(solids, o => o.Name == kind);
        var body = bus.Require<RigidBody>();
        var v = bus.Require<VehicleController>();
        var tried = 0;
        var faults = new List<string>();
        foreach (var o in solids)
        {
            var size = o.Require<BoxCollider>().Size;
            var centre = o.Transform.Position with { Y = 1.5f };
            // Square at its broad face: along the box's thinner ground axis.
            var (axis, half) = size.X <= size.Z ? (o.Transform.Right, size.X / 2) : (-o.Transform.Forward, size.Z / 2);
            axis = Vector3.Normalize(axis with { Y = 0 });
            foreach (var side in new[] { 1f, -1f })
            {
                var dir = axis * side;
                // From a side with nothing else standing in the way.
                var from = centre + dir * 14f;
                // The clearance is a fraction of the 14 m line, so an open approach ends at the
                // box's face: a box 0.4 m thick should give 13.8 m. Any other length means
                // something else was met, and this side is skipped.
                var clear = host.Physics.StaticClearance(from, centre) * 14f;
                if (MathF.Abs(clear - (14f - half)) > 0.05f) continue;
                // Distance between centres when the 12 m bus just touches: for that box 0.2 + 6 =
                // 6.2 m, so the bus starts at 7.7 m.
                var face = half + 6f;
                bus.Transform.Position = centre + dir * (face + 1.5f);
                bus.Transform.Rotation = RoadGeometry.Facing(-dir);
                body.Velocity = -dir * 3f;
                body.AngularVelocity = Vector3.Zero;
                host.Input.Throttle = 1;
                var nearest = float.MaxValue;
                var blocked = 0f;
                for (var i = 0; i < 60 * 3; i++)
                {
                    host.Frame(1 / 60f);
                    // Measured along the approach, so a bus that passes through goes negative and
                    // still counts as too near.
                    nearest = MathF.Min(nearest, Vector3.Dot(bus.Transform.Position - centre, dir));
                    blocked = MathF.Max(blocked, v.BlockedFor);
                }
                tried++;
                if (nearest < face - 0.3f) faults.Add($"{o.Name} at {o.Transform.Position}: the bus's centre came to {nearest:0.0} m");
                else if (blocked < HeldCarNotice.BlockedAfter) faults.Add($"{o.Name} at {o.Transform.Position}: stopped, but blocked only {blocked:0.00} s");
                // One open side is enough; the opposite one is tried only when the first was
                // obstructed.
                break;
            }
        }
        host.Input.Throttle = 0;

        Assert.Empty(faults);
        // Keeps the test from passing because most solids were skipped.
        Assert.True(tried > solids.Count / 2, $"only {tried} of {solids.Count} could be driven at");
    }
}
