using System.Numerics;
using CityBus.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Engine;

/// <summary>
/// One crossroads with no lights, lanes 1.75 m right of each street's centre line, driven on the right:
/// who goes in, who waits, and for how long, watched from outside as a <see cref="TrafficWatch"/> sees it.
/// </summary>
public class JunctionTests
{
    private static readonly Vector3 East = Vector3.UnitX, West = -Vector3.UnitX, South = Vector3.UnitZ, North = -Vector3.UnitZ;
    private static readonly Vector3[] Headings = [East, West, South, North];
    private const float Clear = 8f, Approach = 300f, Exit = 500f;

    private static Vector3 Right(Vector3 h) => new(-h.Z, 0, h.X);

    /// <summary>
    /// The crossroads: an approach lane for each heading (ids 0..3, in the order of <see cref="Headings"/>),
    /// an exit lane for each (4..7, ending in a dead end far out), and across the junction a way from each
    /// approach to each exit but back (8 on), where <paramref name="allowed"/> lets a car go from one heading to another.
    /// </summary>
    private static List<Lane> Crossroads(Func<Vector3, Vector3, bool> allowed)
    {
        var lanes = new List<Lane>();
        foreach (var h in Headings)
            lanes.Add(new Lane { Id = lanes.Count, Points = { -h * Approach + Right(h) * 1.75f, -h * Clear + Right(h) * 1.75f } });
        foreach (var h in Headings)
            lanes.Add(new Lane { Id = lanes.Count, Points = { h * Clear + Right(h) * 1.75f, h * Exit + Right(h) * 1.75f } });
        for (var i = 0; i < 4; i++)
            for (var o = 0; o < 4; o++)
            {
                var (a, b) = (Headings[i], Headings[o]);
                if (a == -b || !allowed(a, b)) continue;
                var from = lanes[i].Points[^1];
                var to = lanes[4 + o].Points[0];
                // Straight on, or a curve towards the corner where the two lane lines meet.
                var bend = a == b ? (from + to) / 2 : from + a * Vector3.Dot(to - from, a);
                var pts = new List<Vector3>();
                for (var k = 0; k <= 8; k++)
                {
                    var t = k / 8f;
                    pts.Add((1 - t) * (1 - t) * from + 2 * t * (1 - t) * bend + t * t * to);
                }
                lanes[i].Next.Add(lanes.Count);
                lanes.Add(new Lane { Id = lanes.Count, Points = pts, Next = { 4 + o }, Crossing = true });
            }
        return lanes;
    }

    private static TrafficCar Car(SceneObject root, string name, int lane, float along, int seed = 1)
    {
        var car = root.Add(new SceneObject(name, "Car"));
        car.AddComponent(new RigidBody { Mass = 1200f });
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
        car.AddComponent(new WheelDriver { CruiseSpeed = 9f });
        return car.AddComponent(new TrafficCar { LaneId = lane, Along = along, Seed = seed });
    }

    private static SceneObject Traffic(Scene s, List<Lane> lanes)
    {
        var root = s.Add(new SceneObject("traffic"));
        root.AddComponent(new LaneNetwork { Lanes = lanes });
        return root;
    }

    private static int Index(Vector3 h) => Array.IndexOf(Headings, h);

    /// <summary>Straight on or right: each approach forks, so the lanes meet in one junction.</summary>
    private static bool StraightOrRight(Vector3 from, Vector3 to) => from == to || Right(from) == to;

    /// <summary>Seeds whose first choice at a fork of straight on and right is straight on: coming east (straight on listed first), coming north (listed second).</summary>
    private const int EastOn = 3, NorthOn = 1;
    /// <summary>A seed whose first choice of three is the second.</summary>
    private const int WestLeft = 1;

    /// <summary>
    /// A car going east stops against a box inside the junction and stands there three times as long as a
    /// waiting car may hold a junction. A car going north across its way waits the whole time, and goes
    /// once the first is through; meanwhile no two cars are ever on crossing ways inside.
    /// </summary>
    [Fact]
    public void A_car_standing_inside_keeps_the_junction_and_a_car_across_its_way_waits()
    {
        SceneObject blocker = null!;
        TrafficCar east = null!, north = null!;
        var (host, scene) = EngineFixture.Start(s =>
        {
            var root = Traffic(s, Crossroads(StraightOrRight));
            east = Car(root, "east", Index(East), Approach - 40f, EastOn);
            north = Car(root, "north", Index(North), Approach - 60f, NorthOn);
            blocker = Box(s, "blocker", new Vector3(Clear + 1f, 1, 1.75f), new Vector3(1, 2, 3));
        });
        var watch = new TrafficWatch(scene);
        var crossedEarly = false;
        for (var i = 0; i < 60 * 3 * (int)JunctionClaims.Timeout; i++)
        {
            host.Frame(1f / 60f);
            watch.Watch();
            crossedEarly |= north.LaneId != Index(North);
        }
        Assert.True(east.Network!.Find(east.LaneId)!.Crossing, "the car going east stands inside the junction");
        Assert.False(crossedEarly, "the car going north went in while the other stood inside");

        blocker.SetActive(false);
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Frame(1f / 60f);
            watch.Watch();
        }
        Assert.Equal(4 + Index(North), north.LaneId);
        Assert.Equal(0, watch.CrossingMoments);
    }

    /// <summary>
    /// On a long green, twenty cars 12 m apart go straight on east, each following the one ahead across on a
    /// shared claim, while a car coming the other way waits to turn left across them. It goes at the next gap
    /// the junction gives it, not after the whole stream, and the stream waits for it no longer than that.
    /// </summary>
    [Fact]
    public void A_car_waiting_to_turn_across_a_stream_of_followers_goes_next()
    {
        TrafficCar turning = null!;
        var stream = new List<TrafficCar>();
        var (host, scene) = EngineFixture.Start(s =>
        {
            // Coming west: straight on, left (listed second) or right.
            var root = Traffic(s, Crossroads((a, b) => StraightOrRight(a, b) || (a == West && b == South)));
            for (var k = 0; k < 20; k++) stream.Add(Car(root, $"east {k}", Index(East), Approach - 20f - 12f * k, EastOn + k % 8));
            turning = Car(root, "turning", Index(West), Approach - 30f, WestLeft);
            s.Add(new SceneObject("signal")).AddComponent(new TrafficSignal { Green = 120f, Radius = Clear + 2f });
        });
        var watch = new TrafficWatch(scene);
        var turnedWhenStreamAt = -1;
        for (var i = 0; i < 60 * 40; i++)
        {
            host.Frame(1f / 60f);
            watch.Watch();
            if (turnedWhenStreamAt < 0 && turning.LaneId != Index(West)) turnedWhenStreamAt = stream.Count(c => c.LaneId == Index(East));
        }

        Assert.Equal(4 + Index(South), turning.LaneId);
        Assert.True(turnedWhenStreamAt > 10, $"turned with only {turnedWhenStreamAt} of the stream still to come");
        Assert.True(watch.LongestWait < 10f, $"{watch.LongestWaitAt}: stood {watch.LongestWait:0.0} s");
        Assert.Equal(0, watch.CrossingMoments);
        Assert.Equal(0, watch.RedEntries);
    }

    /// <summary>
    /// The bus stands in the street just past the junction's north side, its back a metre clear of the
    /// junction, while three cars come from each side, each picking its own way. None drives in towards the
    /// bus to stand inside the junction behind it, holding it against the rest: a car whose way leads up
    /// behind the bus waits at its stop line, then takes another exit, and every car gets through.
    /// </summary>
    [Fact]
    public void A_car_that_cannot_get_past_the_junction_waits_outside_and_takes_another_exit()
    {
        var cars = new List<TrafficCar>();
        var (host, scene) = EngineFixture.Start(s =>
        {
            var root = Traffic(s, Crossroads((_, _) => true));
            for (var k = 0; k < 12; k++) cars.Add(Car(root, $"car {k}", k % 4, Approach - 30f - 14f * (k / 4), seed: k));
            var bus = s.Add(new SceneObject("bus", "Player"));
            bus.Transform.Position = new Vector3(1.75f, 0, -Clear - 7f);
            bus.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3f, 12f), Center = new Vector3(0, 1.5f, 0) });
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true });
        });
        var watch = new TrafficWatch(scene);
        var northExit = 4 + Index(North);
        var wentNorth = 0;
        for (var i = 0; i < 60 * 60; i++)
        {
            host.Frame(1f / 60f);
            watch.Watch();
            wentNorth = Math.Max(wentNorth, cars.Count(c => c.Network!.Find(c.LaneId)!.Next.Contains(northExit)));
        }

        Assert.All(cars, c => Assert.InRange(c.LaneId, 4, 7));
        Assert.DoesNotContain(cars, c => c.LaneId == northExit);
        Assert.Equal(0, wentNorth);
        Assert.True(watch.LongestStall < 20f, $"{watch.LongestStallAt}: nobody let in for {watch.LongestStall:0.0} s");
        Assert.Equal(0, watch.CrossingMoments);
    }
}
