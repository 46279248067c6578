using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using CityBus.Tests.EndToEnd;
using CityBus.Tests.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Game;

/// <summary>The city's traffic lanes: cars round corners on their lanes and stay clear of one another.</summary>
public class ContentTrafficTests
{
    private static readonly List<Lane> City = CarBuilder.Lanes();

    /// <summary>
    /// Relies on lane i of City belonging to entry i of DirectedStreets; reordering either would
    /// silently pick the wrong lane. Single throws if no street, or more than one, runs from one
    /// node to the other.
    /// </summary>
    private static Lane StreetLane(Node from, Node to) =>
        City[CarBuilder.DirectedStreets().Select((s, i) => (s, i)).Single(p => p.s == (from, to)).i];

    [Fact]
    public void Every_lane_across_a_junction_joins_two_street_lanes_end_to_end_and_heading_the_same_way()
    {
        var crossings = City.Skip(CarBuilder.StreetLaneCount).ToList();
        // Without this, an empty list of crossings would let the loop below pass without checking
        // anything.
        Assert.NotEmpty(crossings);
        Assert.All(City.Take(CarBuilder.StreetLaneCount), l => Assert.False(l.Crossing));
        foreach (var c in crossings)
        {
            Assert.True(c.Crossing);
            // Single also proves that exactly one lane leads into the crossing, just as
            // Assert.Single proves that exactly one leads out.
            var from = City.Single(l => l.Next.Contains(c.Id));
            var to = City[Assert.Single(c.Next)];
            Assert.False(from.Crossing || to.Crossing);
            Assert.True(Vector3.Distance(from.Points[^1], c.Points[0]) < 1e-3f, $"lane {c.Id} starts off its street lane's end");
            Assert.True(Vector3.Distance(c.Points[^1], to.Points[0]) < 1e-3f, $"lane {c.Id} ends off its next lane's start");
            // For unit vectors a dot product above 0.97 means a bend of less than about 14 degrees
            // between the last piece of one lane and the first piece of the next.
            Assert.True(Vector3.Dot(Dir(from.Points[^2], from.Points[^1]), Dir(c.Points[0], c.Points[1])) > 0.97f, $"lane {c.Id} kinks where it begins");
            Assert.True(Vector3.Dot(Dir(c.Points[^2], c.Points[^1]), Dir(to.Points[0], to.Points[1])) > 0.97f, $"lane {c.Id} kinks where it ends");
        }

        // Two equal points give a NaN direction, which fails the comparisons above, so doubled
        // points at a lane's end are caught too.
        static Vector3 Dir(Vector3 a, Vector3 b) => Vector3.Normalize(b - a);
    }

    /// <summary>
    /// A van drives from the south through a junction where vans stand at the other three stop lines,
    /// and leaves it left, right or straight on: it passes them all without touching and without
    /// stopping for them.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void A_car_crossing_a_junction_passes_the_cars_waiting_at_its_stop_lines(int outI, int outJ)
    {
        var at = new Node(1, 1);
        var from = new Node(1, 2);
        var into = StreetLane(from, at);
        var outLane = StreetLane(at, new Node(outI, outJ));
        // A crossing has a single successor, so the one that ends in the wanted street identifies
        // the turn.
        var crossing = City[into.Next.Single(n => City[n].Next[0] == outLane.Id)];
        // The approach lane is rebuilt with the chosen crossing as its sole successor, which
        // forces the turn under test, and the exit lane is rebuilt without any. New Lane objects
        // are used because City is shared between tests and must keep its links.
        var lanes = new List<Lane>
        {
            new() { Id = into.Id, Points = into.Points, Next = { crossing.Id } },
            crossing,
            new() { Id = outLane.Id, Points = outLane.Points },
        };
        SceneObject car = null!;
        var waiting = new List<SceneObject>();
        var (host, _) = EngineFixture.Start(s =>
        {
            var root = s.Add(new SceneObject("traffic"));
            root.AddComponent(new LaneNetwork { Lanes = lanes });
            car = root.Add(new SceneObject("car", "Car"));
            car.AddComponent(new RigidBody { Mass = 1200f });
            car.AddComponent(new BoxCollider { Size = Van, Center = new Vector3(0, Van.Y / 2, 0) });
            car.AddComponent(new WheelDriver { CruiseSpeed = 9f });
            // Starts 30 m before the stop line, leaving the van room to come up to the junction
            // already moving.
            car.AddComponent(new TrafficCar { LaneId = into.Id, Along = into.Length - 30 });
            foreach (var other in new[] { new Node(0, 1), new Node(2, 1), new Node(1, 0) })
            {
                var lane = StreetLane(other, at);
                var dir = Vector3.Normalize(lane.Points[^1] - lane.Points[^2]);
                // Stopped a metre short of the stop line, as waiting cars do.
                var o = Box(s, "waiting", lane.Points[^1] - dir * (1f + Van.Z / 2) + new Vector3(0, Van.Y / 2, 0), Van, "Car");
                o.Transform.Rotation = RoadGeometry.Facing(dir);
                waiting.Add(o);
            }
        });
        // Starts at 0 and can only grow, so the exact comparison with 0 at the end fails if the
        // boxes overlapped after any frame.
        var deepest = 0f;
        for (var i = 0; i < 60 * 12; i++)
        {
            host.Frame(1f / 60f);
            var box = car.Require<BoxCollider>().Handle!.World;
            foreach (var w in waiting) deepest = MathF.Max(deepest, Obb.GroundPenetration(box, w.Require<BoxCollider>().Handle!.World, out _));
        }

        var t = car.Require<TrafficCar>();
        // Being more than 20 m along the exit lane after 12 s shows that the van did not get stuck
        // behind a waiting one.
        Assert.Equal(outLane.Id, t.LaneId);
        Assert.True(t.Along > 20f, $"only {t.Along} m into its new street");
        Assert.True(deepest == 0f, $"ran {deepest} m into a waiting car");
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.Normalize(outLane.Points[1] - outLane.Points[0])) > 0.99f);
    }

    /// <summary>No traffic lane, straight on or round a corner, passes a signal pole or a street-name sign post closer than a wide car's half width and a margin.</summary>
    [Fact]
    public void No_lane_comes_near_a_signal_pole_or_a_sign_post()
    {
        var poles = TrafficLights.Poles().Select(p => p.At).Concat(StreetSigns.Posts().Select(p => p.At)).ToList();
        var nearest = float.PositiveInfinity;
        var where = "";
        foreach (var lane in CarBuilder.Lanes())
            for (var s = 0f; s <= lane.Length; s += 0.5f)
            {
                lane.Sample(s, out var p, out _);
                foreach (var pole in poles)
                {
                    var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(pole.X, pole.Z));
                    if (d < nearest) (nearest, where) = (d, $"lane {lane.Id} at {p}, pole at {pole}");
                }
            }

        Assert.True(nearest > Van.X / 2 + 0.5f, $"{where}: {nearest:0.00} m");
    }

    /// <summary>
    /// Three minutes of each level with the autopilot driving it, its traffic watched frame by frame: no car
    /// drives into a junction on red, no two cars are ever on crossing ways inside one junction, and no car
    /// stands on its way to a junction for longer than a light's cycle and the queue ahead of it take.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryLevel.Indices), MemberType = typeof(EveryLevel))]
    public void A_levels_traffic_keeps_to_its_lights_and_its_turns_and_nobody_waits_long(int level)
    {
        var host = new Host(new HostOptions { Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        LevelSelection.LevelNo = level;
        var scene = host.Scenes.LoadNow(GameScenes.Level);
        host.Frame(1f / 60f);
        var watch = new TrafficWatch(scene);
        var pilot = new Autopilot(host, LevelRoutes.For, new AutopilotOptions());
        for (var f = 0; f < 60 * 180; f++)
        {
            pilot.Tick();
            host.Frame(1f / 60f);
            watch.Watch();
        }

        // Level 8's crash scene takes the traffic off the streets for the rest of the level.
        Assert.True(watch.Entries >= 10, $"level {level}: only {watch.Entries} cars went into a junction");
        Assert.Equal(0, watch.RedEntries);
        Assert.True(watch.CrossingMoments == 0, $"level {level}: {watch.CrossingMoments} times two cars on crossing ways in one junction, {watch.Closest:0.0} m apart");
        Assert.True(watch.LongestWait <= 45f, $"level {level}: {watch.LongestWaitAt}, {watch.LongestWait:0.0} s");
    }

    /// <summary>Both traffic groups (a small-memory device) in a level with a crash barrier, the bus standing at its start.</summary>
    [Fact]
    public void Two_minutes_of_a_levels_traffic_see_no_car_run_into_another()
    {
        var host = new Host(new HostOptions { App = new FixedAppServices { DeviceMemoryMb = 1024 }, Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        LevelSelection.LevelNo = 1;
        var scene = host.Scenes.LoadNow(GameScenes.Level);
        // One frame runs before the cars are gathered, so IsLive is read from a scene that is
        // already running.
        host.Frame(1f / 60f);
        var cars = scene.AllComponents<TrafficCar>().Where(c => c.IsLive).Select(c => c.Object.Require<BoxCollider>()).ToList();
        // Pins the count so that the test cannot pass merely because a traffic group stayed
        // hidden.
        Assert.Equal(30, cars.Count);
        var deepest = 0f;
        var worst = "";
        // 7200 frames, with 30 × 29 / 2 = 435 pairs of cars looked at after each.
        for (var f = 0; f < 60 * 120; f++)
        {
            host.Frame(1f / 60f);
            for (var i = 0; i < cars.Count; i++)
                for (var k = i + 1; k < cars.Count; k++)
                {
                    var (a, b) = (cars[i].Handle!, cars[k].Handle!);
                    // The cheaper bounds test drops pairs that are far apart before the exact
                    // overlap is worked out.
                    if (!a.BoundsOverlap(b)) continue;
                    var d = Obb.GroundPenetration(a.World, b.World, out _);
                    // The strict comparison keeps the first moment at which the worst depth was
                    // reached, for the failure message.
                    if (d > deepest) (deepest, worst) = (d, $"{cars[i].Object.Name} and {cars[k].Object.Name} at {host.Clock.SceneTime:F1} s");
                }
        }

        Assert.True(deepest < 0.05f, $"{worst}: {deepest} m deep");
    }

    /// <summary>
    /// Width, height and length. With the length along Z, a waiting van's centre lies 1 + 2.6 = 3.6
    /// m short of the stop line.
    /// </summary>
    private static readonly Vector3 Van = new(2.0f, 2.2f, 5.2f);
}
