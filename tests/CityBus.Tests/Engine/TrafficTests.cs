/*
 * Tests how traffic cars drive along lanes, stop for obstacles and share junctions, in small
 * scenes stepped frame by frame. Helpers build each scene: a root object holds the LaneNetwork,
 * and cars are added as its children. Some tests let cars drive and then measure position, speed
 * and lane. Others call TryClaim, Holds and Release on the network directly, with cars on lane 99,
 * which no network here has, so that they serve only as claimants. Lane ends that feed a common
 * next lane form a junction, which a car must claim before it crosses.
 */
using System.Numerics;
using CityBus.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Engine;

public class TrafficTests
{
    /// <summary>
    /// The collider is 4.2 m long and its centre is raised by half its height, so the object's
    /// position lies at ground level in the middle of the car. Tests add 2.1 m to find the front.
    /// </summary>
    private static SceneObject Car(SceneObject root, string name, int lane, float along, int seed = 1)
    {
        var car = root.Add(new SceneObject(name, "Car"));
        car.AddComponent(new RigidBody { Mass = 1200f });
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
        car.AddComponent(new WheelDriver { CruiseSpeed = 9f });
        car.AddComponent(new TrafficCar { LaneId = lane, Along = along, Seed = seed });
        return car;
    }

    /// <summary>
    /// Calling it twice in one scene lays two separate traffic groups, each with its own network
    /// and cars.
    /// </summary>
    private static SceneObject Traffic(Scene s, params Lane[] lanes)
    {
        var root = new SceneObject("traffic");
        s.Add(root);
        root.AddComponent(new LaneNetwork { Lanes = lanes.ToList() });
        return root;
    }

    private static Lane Straight(int id, Vector3 from, Vector3 to, params int[] next) =>
        new() { Id = id, Points = { from, to }, Next = next.ToList() };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_stops_behind_a_blocker_in_its_lane_and_drives_on_when_it_goes(bool blockerIsVehicle)
    {
        SceneObject car = null!, blocker = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var root = Traffic(s, Straight(0, Vector3.Zero, new Vector3(0, 0, -300)));
            car = Car(root, "car", 0, 0);
            blocker = Box(s, "blocker", new Vector3(0, 1, -60), new Vector3(3, 2, 1));
            if (blockerIsVehicle)
            {
                // Kinematic, so that the arriving car cannot push the vehicle and the gap is
                // measured to a fixed point.
                Upright(blocker, 12000f).IsKinematic = true;
                blocker.AddComponent(new VehicleController { PlayerControlled = false });
            }
        });
        Steps(host, 60 * 15);

        // The lane runs towards -Z, so -Z is the distance driven, and half the car's length gives
        // its front.
        var front = -car.Transform.Position.Z + 2.1f;
        // The blocker's near face is at 60 - 0.5 = 59.5 m. A car at Z = -55 has its front at 57.1,
        // which leaves a gap of 2.4 m.
        var gap = 59.5f - front;
        Assert.True(car.Transform.Position.Z < -40f, "drove up to it");
        Assert.Equal(0f, car.Require<TrafficCar>().Speed, 2);
        if (blockerIsVehicle) Assert.InRange(gap, 1f, 4f);   // keeps its distance behind a vehicle
        else Assert.InRange(gap, -0.05f, 0.3f);              // closes up to a barrier and touches it

        blocker.SetActive(false);
        Steps(host, 60 * 5);
        Assert.True(car.Transform.Position.Z < -75f, $"drove on, at {car.Transform.Position.Z}");
    }

    [Theory]
    [InlineData("wheels")]
    [InlineData("kinematic")]
    public void A_car_without_its_wheel_driver_rolls_to_a_halt_and_a_kinematic_one_is_held(string how)
    {
        SceneObject car = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var root = Traffic(s, Straight(0, Vector3.Zero, new Vector3(0, 0, -500)));
            car = Car(root, "car", 0, 0);
        });
        // Lets the car reach its cruise speed of 9 m/s, so that the halt below starts from a known
        // speed.
        Steps(host, 60 * 6);
        var driving = car.Require<TrafficCar>().Speed;
        var at = car.Transform.Position;
        if (how == "wheels") car.Require<WheelDriver>().Enabled = false;
        else car.Require<RigidBody>().IsKinematic = true;
        Steps(host, 60 * 10);

        Assert.InRange(driving, 8.5f, 9.01f);
        Assert.Equal(0f, car.Require<TrafficCar>().Speed, 3);
        var rolled = Vector3.Distance(at, car.Transform.Position);
        if (how == "wheels") Assert.InRange(rolled, 10f, 40f); // rolled on, then stopped
        else Assert.Equal(0f, rolled);
    }

    [Fact]
    public void A_car_follows_its_lane_round_a_corner_and_on_into_the_next()
    {
        SceneObject car = null!;
        var worst = 0f;
        var (host, _) = EngineFixture.Start(s =>
        {
            var corner = new Lane { Id = 0, Points = { Vector3.Zero, new Vector3(0, 0, -40), new Vector3(40, 0, -40) }, Next = { 1 } };
            var root = Traffic(s, corner, Straight(1, new Vector3(40, 0, -40), new Vector3(100, 0, -40)));
            car = Car(root, "car", 0, 0);
        });
        for (var i = 0; i < 60 * 20; i++)
        {
            host.Frame(1f / 60f);
            var p = car.Transform.Position;
            // Before the corner the distance is to the nearer of the two legs, X = 0 or Z = -40,
            // because a car in the bend is between them; beyond it only the second leg counts. At
            // (1, 0, -38) it is min(1, 2) = 1 m.
            var off = p.Z > -40 ? MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Z + 40)) : MathF.Abs(p.Z + 40);
            worst = MathF.Max(worst, off);
        }

        Assert.Equal(1, car.Require<TrafficCar>().LaneId);
        Assert.True(car.Transform.Position.X > 50f);
        Assert.True(worst < 1.5f, $"strayed {worst} m from the lane");
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    /// <summary>
    /// Lanes 0 and 1 are both 38 m long and lead into lane 2, so two like cars starting at 0 reach
    /// the junction at about the same time and have to compete for it.
    /// </summary>
    private static Lane[] Merge() =>
    [
        Straight(0, new Vector3(-40, 0, 0), new Vector3(-2, 0, 0), 2),
        Straight(1, new Vector3(0, 0, 40), new Vector3(0, 0, 2), 2),
        Straight(2, new Vector3(0, 0, 0), new Vector3(0, 0, -200)),
    ];

    /// <summary>Also when the two cars belong to two traffic groups laid over the same streets.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cars_meeting_at_a_junction_cross_one_at_a_time(bool twoGroups)
    {
        SceneObject a = null!, b = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var root = Traffic(s, Merge());
            a = Car(root, "a", 0, 0);
            // In a second group the cars have different networks, so a claim made in one must be
            // seen in the other.
            b = Car(twoGroups ? Traffic(s, Merge()) : root, "b", 1, 0);
        });
        var closest = float.PositiveInfinity;
        for (var i = 0; i < 60 * 20; i++)
        {
            host.Frame(1f / 60f);
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }

        Assert.Equal(2, a.Require<TrafficCar>().LaneId);
        Assert.Equal(2, b.Require<TrafficCar>().LaneId);
        Assert.True(closest > 4.2f, $"came within {closest} m of each other");
    }

    /// <summary>
    /// Car a holds the junction but stands behind a blocker for longer than a holder may; car b waits at its stop line.
    /// Once a drives again it keeps the junction; if b took it over meanwhile, a waits its turn.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_holder_that_stood_still_keeps_its_junction_once_it_moves_and_waits_if_it_lost_it(bool takenMeanwhile)
    {
        SceneObject a = null!, blocker = null!;
        LaneNetwork network = null!;
        TrafficCar other = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var root = Traffic(s, Merge());
            network = root.Require<LaneNetwork>();
            // Starts at X = -20. The blocker's near face at -5.5 stops it short of the lane end at
            // -2, with the junction already claimed but not entered.
            a = Car(root, "a", 0, 20);
            blocker = Box(s, "blocker", new Vector3(-5, 1, 0), new Vector3(1, 2, 3));
            // Never drives (no lane of its own): only asks for the junction.
            other = root.Add(new SceneObject("other")).AddComponent(new TrafficCar { LaneId = 99 });
        });
        var car = a.Require<TrafficCar>();
        Steps(host, 60 * 20);
        Assert.True(network.Holds(0, car));
        // The claim succeeds although a was still the holder just before: a holder that has stood
        // too long can be displaced.
        if (takenMeanwhile) Assert.True(network.TryClaim(0, other));
        blocker.SetActive(false);
        Steps(host, 60);

        if (takenMeanwhile)
        {
            Assert.True(car.Yielding);
            Assert.Equal(0, car.LaneId);
        }
        else
        {
            Assert.True(car.Speed > 1f);
            // Driving again renews a's hold, so the request that succeeds during the standstill is
            // now refused.
            Assert.False(network.TryClaim(0, other));
            Assert.True(network.Holds(0, car));
        }
    }

    [Fact]
    public void Traffic_groups_over_the_same_streets_share_their_junction_claims_and_a_shifted_one_does_not()
    {
        LaneNetwork first = null!, second = null!, elsewhere = null!;
        TrafficCar a = null!, b = null!, c = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            first = Traffic(s, Merge()).Require<LaneNetwork>();
            second = Traffic(s, Merge()).Require<LaneNetwork>();
            // Same lane ids and shape, moved 100 m along X, so that only position tells its
            // junction from the others.
            elsewhere = Traffic(s, Merge().Select(l => new Lane { Id = l.Id, Points = l.Points.Select(p => p + new Vector3(100, 0, 0)).ToList(), Next = l.Next }).ToArray()).Require<LaneNetwork>();
            a = first.Object.Add(new SceneObject("a")).AddComponent(new TrafficCar { LaneId = 99 });
            b = second.Object.Add(new SceneObject("b")).AddComponent(new TrafficCar { LaneId = 99 });
            c = elsewhere.Object.Add(new SceneObject("c")).AddComponent(new TrafficCar { LaneId = 99 });
        });
        // The index comes from the first network and is used for all three, which works because
        // their lanes are listed alike.
        var junction = first.JunctionAtEnd(first.Find(0)!);

        Assert.True(first.TryClaim(junction, a));
        Assert.False(second.TryClaim(junction, b));
        Assert.True(elsewhere.TryClaim(junction, c));
        // The claim is released through the network and car that made it; only then can the second
        // group have the junction.
        first.Release(junction, a);
        Assert.True(second.TryClaim(junction, b));
    }

    /// <summary>A car may join a claim only when it and every holder go straight on along the same heading.</summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f, true)]     // following straight on
    [InlineData(1f, 0f, 0f, 0f, false)]    // the follower turns
    [InlineData(0f, 0f, 1f, 0f, false)]    // the holder turns
    [InlineData(1f, 0f, -1f, 0f, false)]   // straight on from the other side
    [InlineData(1f, 0f, 0f, 1f, false)]    // straight on across
    public void Only_cars_going_straight_the_same_way_share_a_junction(float holderX, float holderZ, float joinerX, float joinerZ, bool shares)
    {
        LaneNetwork network = null!;
        TrafficCar a = null!, b = null!;
        EngineFixture.Start(s =>
        {
            network = Traffic(s, Merge()).Require<LaneNetwork>();
            a = network.Object.Add(new SceneObject("a")).AddComponent(new TrafficCar { LaneId = 99 });
            b = network.Object.Add(new SceneObject("b")).AddComponent(new TrafficCar { LaneId = 99 });
        });
        var junction = network.JunctionAtEnd(network.Find(0)!);

        // A free junction goes to the first claimant whatever its heading. The zero vector stands
        // for a turn.
        Assert.True(network.TryClaim(junction, a, new Vector3(holderX, 0, holderZ)));
        Assert.Equal(shares, network.TryClaim(junction, b, new Vector3(joinerX, 0, joinerZ)));
        // Once the first holder is through the junction stays b's, and a turning car waits for it.
        network.Release(junction, a);
        // If b was refused above, it takes the freed junction now; if it already shared it, the
        // claim simply holds. Neither this claim nor the next passes a heading, so a cannot join.
        Assert.True(network.TryClaim(junction, b));
        Assert.False(network.TryClaim(junction, a));
    }
}
