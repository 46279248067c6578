using System.Numerics;
using CityBus.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Engine;

/// <summary>Cars give way to the player's bus: pulling out of a bay, crossing their lane, standing in it.</summary>
public class TrafficYieldTests
{
    private static Obb BoxOf(SceneObject o, float margin = 0)
    {
        var c = o.GetComponents<BoxCollider>().First(b => !b.IsTrigger);
        var t = o.Transform;
        return new Obb
        {
            Center = t.Position + Vector3.Transform(c.Center, t.Rotation),
            X = Vector3.Transform(Vector3.UnitX, t.Rotation), Y = Vector3.UnitY, Z = Vector3.Transform(Vector3.UnitZ, t.Rotation),
            Half = c.Size / 2 + new Vector3(margin, 0, margin),
        };
    }

    /// <summary>
    /// A car drives north up a lane along X = 0 at 9 m/s from Z = 0. The bus stands at (x, z) facing
    /// <paramref name="yaw"/>, and drives at <paramref name="throttle"/> with <paramref name="steer"/>.
    /// </summary>
    [Theory]
    [InlineData("crosses the lane from the east", 14f, -55f, 1.5707964f, 0.35f, 0f)]
    [InlineData("stands in the lane", 0f, -50f, 0f, 0f, 0f)]
    [InlineData("turns left from the next lane as the car comes up beside it", 3.5f, -28f, 0f, 0.3f, -1f)]
    [InlineData("pulls out of a bay close ahead", 5f, -30f, 0f, 0.6f, -0.7f)]
    public void A_car_stops_short_of_the_bus(string what, float x, float z, float yaw, float throttle, float steer)
    {
        SceneObject car = null!, bus = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var root = s.Add(new SceneObject("traffic"));
            root.AddComponent(new LaneNetwork { Lanes = [new Lane { Id = 0, Points = { Vector3.Zero, new Vector3(0, 0, -400) } }] });
            car = root.Add(new SceneObject("car", "Car"));
            car.AddComponent(new RigidBody { Mass = 1200f });
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
            car.AddComponent(new WheelDriver { CruiseSpeed = 9f });
            car.AddComponent(new TrafficCar { LaneId = 0 });
            bus = s.Add(new SceneObject("bus", "Player"));
            bus.Transform.Position = new Vector3(x, 0, z);
            bus.Transform.Rotation = Transform.FromYaw(yaw);
            bus.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3f, 12f), Center = new Vector3(0, 1.5f, 0) });
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true });
        });
        // The car is under way before the bus moves off.
        Steps(host, 60);
        host.Input.Throttle = throttle;
        host.Input.Steer = steer;
        var gaveWay = false;
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Frame(1f / 60f);
            gaveWay |= car.Require<TrafficCar>().GivingWay;
            // Short of it: never within a metre and a half of the bus.
            Assert.False(Obb.Overlap(BoxOf(car, 1.5f), BoxOf(bus)), $"bus {what}: the car came up close at step {i}");
        }
        Assert.True(gaveWay, $"bus {what}: the car never gave way");
    }

    /// <summary>
    /// The bus stands in a car's lane mid-street. After a few seconds the car goes round it through the lane
    /// beside, the other way, and pulls back into its own lane past it, never coming near the bus; with a car
    /// coming the other way it waits until that car has gone by.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_goes_round_the_bus_standing_in_its_lane_when_the_lane_beside_is_clear(bool oncoming)
    {
        SceneObject car = null!, bus = null!, other = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var root = s.Add(new SceneObject("traffic"));
            root.AddComponent(new LaneNetwork
            {
                Lanes =
                [
                    new Lane { Id = 0, Points = { new Vector3(1.75f, 0, 0), new Vector3(1.75f, 0, -300) } },
                    new Lane { Id = 1, Points = { new Vector3(-1.75f, 0, -300), new Vector3(-1.75f, 0, 0) } },
                ],
            });
            SceneObject Car(string name, int lane, float along)
            {
                var c = root.Add(new SceneObject(name, "Car"));
                c.AddComponent(new RigidBody { Mass = 1200f });
                c.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
                c.AddComponent(new WheelDriver { CruiseSpeed = 9f });
                c.AddComponent(new TrafficCar { LaneId = lane, Along = along });
                return c;
            }
            car = Car("car", 0, 10);
            other = Car("other", 1, oncoming ? 90 : 0);
            if (!oncoming) other.SetActive(false);
            bus = s.Add(new SceneObject("bus", "Player"));
            bus.Transform.Position = new Vector3(2.6f, 0, -60);
            bus.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3f, 12f), Center = new Vector3(0, 1.5f, 0) });
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true });
        });
        var traffic = car.Require<TrafficCar>();
        var closest = float.PositiveInfinity;
        var passedOther = !oncoming;
        for (var i = 0; i < 60 * 30; i++)
        {
            host.Frame(1f / 60f);
            Assert.False(Obb.Overlap(BoxOf(car, 0.5f), BoxOf(bus)), $"came up against the bus at step {i}");
            if (oncoming)
            {
                closest = MathF.Min(closest, Vector3.Distance(car.Transform.Position, other.Transform.Position));
                if (traffic.Passing && !passedOther) Assert.True(other.Transform.Position.Z > car.Transform.Position.Z, "went round into the way of the car coming the other way");
                passedOther |= other.Transform.Position.Z > car.Transform.Position.Z;
            }
        }

        Assert.True(car.Transform.Position.Z < bus.Transform.Position.Z - 20f, $"still behind the bus, at {car.Transform.Position}");
        Assert.InRange(car.Transform.Position.X, 1.45f, 2.05f);
        Assert.False(traffic.Passing);
        if (oncoming) Assert.True(closest > 3f, $"came within {closest:0.0} m of the car coming the other way");
    }
}
