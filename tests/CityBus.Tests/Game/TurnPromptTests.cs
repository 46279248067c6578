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
        const float reaction = 0.4f;
        var drive = Turn(level, index, (t, nowAt, _) => nowAt is { } n && t >= n + reaction);

        Assert.InRange(drive.OffLane, -1.3f, 1.3f);
    }

    /// <summary>Every turn with a road block straight on across the junction: (level, index of the junction in its route).</summary>
    public static TheoryData<int, int> BlockedAhead()
    {
        var data = new TheoryData<int, int>();
        for (var level = 0; level < CityData.LevelCount; level++)
        {
            var route = CityData.Levels[level];
            foreach (var blocked in route.Barriers)
            {
                var k = Array.IndexOf(route.Nodes, blocked.At) - 1;
                if (k >= 0 && k + 1 < route.Nodes.Length && RoadGeometry.Direction(route.Nodes[k], blocked.At) == RoadGeometry.Direction(blocked.At, blocked.Towards))
                    data.Add(level, k);
            }
        }
        return data;
    }

    /// <summary>
    /// A driver who starts the swing late (6 m past where "now" points: a second and a half at 15 km/h)
    /// still turns clear of the road block across the street straight on: the bus's front corners stay short of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlockedAhead))]
    public void A_turn_started_late_sweeps_clear_of_the_road_block_straight_on(int level, int index)
    {
        const float late = 6f;
        var drive = Turn(level, index, (t, _, dueAt) => dueAt is { } d && t >= d + late / RouteGuide.TurnSpeed);

        Assert.True(drive.Reach < LevelContent.BarrierPast - 0.5f, $"the front corner reached {drive.Reach:0.0} m past the junction's centre");
    }

    private sealed record Drive(float OffLane, float Reach);

    /// <summary>
    /// Drives a city bus at 15 km/h along its lane towards the turn at junction <paramref name="index"/>
    /// and holds the key (as <see cref="SteerKeys"/> turns it into steering) from the moment
    /// <paramref name="start"/> says (seconds, when "now" first showed, when the bus reached the turn's
    /// start) until the bus faces along the next street. Returns how far it comes out of that street's lane, and
    /// how far past the junction's centre, straight on, its front corners reached.
    /// </summary>
    private static Drive Turn(int level, int index, Func<float, float?, float?, bool> start)
    {
        const float speed = RouteGuide.TurnSpeed;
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
        float? nowAt = null, dueAt = null;
        var turned = false;
        var keys = new SteerKeys();
        var held = 0f;
        var reach = float.MinValue;
        for (var i = 0; i < 60 * 16; i++)
        {
            var p = bus.Transform.Position;
            var progress = guide.Line.Project(new Vector2(p.X, p.Z), turn.S - 60f, 120f, out _);
            var toStart = turn.StartS - progress;
            if (nowAt is null && RouteGuide.TurnText(turn, toStart, v.ForwardSpeed).Contains(" now ")) nowAt = i / 60f;
            if (dueAt is null && toStart <= 0) dueAt = i / 60f;
            var heading = bus.Transform.Forward with { Y = 0 };
            if (!turned && held == 0 && start(i / 60f, nowAt, dueAt)) held = steer;
            if (held != 0 && Vector3.Dot(Vector3.Normalize(heading), d2) > 0.995f) { held = 0; turned = true; }
            host.Input.Steer = keys.Ask(held, 1 / 60f);
            foreach (var side in new[] { -0.5f, 0.5f })
            {
                var corner = p + Vector3.Transform(new Vector3(side * row.Width, 0, -row.Length / 2), bus.Transform.Rotation);
                reach = MathF.Max(reach, Vector3.Dot(corner - j, d1));
            }
            var err = speed - v.ForwardSpeed;
            host.Input.Throttle = Math.Clamp(0.1f + 2f * err, 0f, 1f);
            host.Input.Brake = err < -0.3f ? 1f : 0f;
            host.Frame(1 / 60f);
        }

        Assert.NotNull(nowAt);
        Assert.True(turned, "the bus never faced along the next street");
        var off = Vector3.Dot(bus.Transform.Position - j, RoadGeometry.RightOf(d2)) - CityData.DriveOffset;
        return new Drive(off, reach);
    }
}
