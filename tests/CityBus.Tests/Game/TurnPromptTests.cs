using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Game;

/// <summary>A city bus in its lane at 15 km/h that turns on full lock when the prompt says "now" comes out in the next street's lane.</summary>
public class TurnPromptTests
{
    /// <summary>Every turn of every level: (level, index of the junction in its route).</summary>
    public static TheoryData<int, int> Turns()
    {
        var data = new TheoryData<int, int>();
        for (var level = 0; level < CityData.LevelCount; level++)
        {
            var guide = new RouteGuide(CityData.Levels[level], LevelRoutes.For(level));
            for (var k = 0; k < guide.Turns.Count; k++)
                if (guide.Turns[k].Kind != TurnKind.Straight) data.Add(level, k);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void Turning_on_now_brings_the_bus_into_the_next_streets_lane(int level, int index)
    {
        const float reaction = 0.4f, speed = RouteGuide.TurnSpeed;
        var route = CityData.Levels[level];
        var guide = new RouteGuide(route, LevelRoutes.For(level));
        var turn = guide.Turns[index];
        var (a, at, b) = (route.Nodes[index], route.Nodes[index + 1], route.Nodes[index + 2]);
        var d1 = RoadGeometry.Direction(a, at);
        var d2 = RoadGeometry.Direction(at, b);
        var j = CityData.At(at);
        var row = BusBuilder.Specs[0];
        SceneObject bus = null!;
        var (host, _) = CityBus.Tests.Engine.EngineFixture.Start(s =>
        {
            bus = Box(s, "bus", j - d1 * 40f + RoadGeometry.RightOf(d1) * CityData.DriveOffset, new Vector3(row.Width, 3f, row.Length), "Player");
            bus.Transform.Rotation = RoadGeometry.Facing(d1);
            Upright(bus, row.Mass);
            bus.AddComponent(new VehicleController { EngineRunning = true, Wheelbase = row.Wheelbase, TopSpeed = row.TopSpeed });
        });
        var v = bus.Require<VehicleController>();
        var body = bus.Require<RigidBody>();
        body.Velocity = d1 * speed;
        var steer = turn.Kind == TurnKind.Right ? 1f : -1f;
        float? nowAt = null;
        var turned = false;
        for (var i = 0; i < 60 * 12; i++)
        {
            var p = bus.Transform.Position;
            var progress = guide.Line.Project(new Vector2(p.X, p.Z), turn.S - 60f, 120f, out _);
            if (nowAt is null && RouteGuide.TurnText(turn, turn.StartS - progress, v.ForwardSpeed).Contains(" now ")) nowAt = i / 60f;
            var heading = bus.Transform.Forward with { Y = 0 };
            // Held from a moment after "now" until the bus faces along the next street.
            if (!turned && nowAt is { } n && i / 60f >= n + reaction) host.Input.Steer = steer;
            if (host.Input.Steer != 0 && Vector3.Dot(Vector3.Normalize(heading), d2) > 0.995f) { host.Input.Steer = 0; turned = true; }
            var err = speed - v.ForwardSpeed;
            host.Input.Throttle = Math.Clamp(0.1f + 2f * err, 0f, 1f);
            host.Input.Brake = err < -0.3f ? 1f : 0f;
            host.Frame(1 / 60f);
        }

        Assert.NotNull(nowAt);
        Assert.True(turned, "the bus never faced along the next street");
        var off = Vector3.Dot(bus.Transform.Position - j, RoadGeometry.RightOf(d2)) - CityData.DriveOffset;
        Assert.InRange(off, -1.3f, 1.3f);
    }
}
