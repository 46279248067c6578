using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Engine;

public class TrafficSignalTests
{
    /// <summary>Default timings: 12 s green, 3 s amber, 1.5 s all red, so a 33 s cycle with X first.</summary>
    [Theory]
    [InlineData(0.0, SignalLight.Green, SignalLight.Red)]
    [InlineData(13.0, SignalLight.Amber, SignalLight.Red)]
    [InlineData(16.0, SignalLight.Red, SignalLight.Red)]   // all red between the two streets
    [InlineData(17.0, SignalLight.Red, SignalLight.Green)]
    [InlineData(30.0, SignalLight.Red, SignalLight.Amber)]
    [InlineData(33.5, SignalLight.Green, SignalLight.Red)]  // round again
    public void The_two_streets_take_turns_and_never_show_green_together(double time, SignalLight alongX, SignalLight alongZ)
    {
        var signal = new TrafficSignal();
        Assert.Equal(alongX, signal.LightFor(new Vector3(-1, 0, 0.2f), time));
        Assert.Equal(alongZ, signal.LightFor(new Vector3(0.1f, 0, 1), time));
    }

    private static void Run(Host host, float seconds)
    {
        for (var i = 0; i < (int)(seconds * 60); i++) host.Frame(1f / 60f);
    }

    [Fact]
    public void A_car_waits_at_its_stop_line_on_red_and_crosses_on_green()
    {
        SceneObject car = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var root = new SceneObject("traffic");
            s.Add(root);
            root.AddComponent(new LaneNetwork
            {
                Lanes =
                [
                    // A side street joins, so the end of lane 0 is a junction.
                    new Lane { Id = 0, Points = { new Vector3(-40, 0, 0), new Vector3(-2, 0, 0) }, Next = { 2 } },
                    new Lane { Id = 1, Points = { new Vector3(0, 0, 40), new Vector3(0, 0, 2) }, Next = { 2 } },
                    new Lane { Id = 2, Points = { new Vector3(0, 0, 0), new Vector3(200, 0, 0) } },
                ],
            });
            // Red along X for the first 18 s.
            s.Add(new SceneObject("signal")).AddComponent(new TrafficSignal { Offset = 15 });
            car = root.Add(new SceneObject("car", "Car"));
            car.AddComponent(new RigidBody { Mass = 1200f });
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
            car.AddComponent(new WheelDriver { CruiseSpeed = 9f });
            car.AddComponent(new TrafficCar { LaneId = 0, Along = 0 });
        });
        var traffic = car.Require<TrafficCar>();
        Run(host, 15f);
        Assert.Equal(0, traffic.LaneId);
        Assert.True(traffic.Yielding);
        Assert.InRange(car.Transform.Position.X, -12f, -2.5f);
        Run(host, 10f);
        Assert.Equal(2, traffic.LaneId);
    }

    /// <summary>
    /// Three cars queue at a red; the light then shows green for 8 s. All three follow one another across
    /// on that green, never closer than a car's length apart.
    /// </summary>
    [Fact]
    public void A_queue_at_red_crosses_on_one_green_and_keeps_its_gaps()
    {
        var cars = new SceneObject[3];
        var (host, _) = EngineFixture.Start(s =>
        {
            var root = new SceneObject("traffic");
            s.Add(root);
            root.AddComponent(new LaneNetwork
            {
                Lanes =
                [
                    // Two lanes straight across a town-sized junction, so the end of lane 0 is one.
                    new Lane { Id = 0, Points = { new Vector3(-60, 0, 0), new Vector3(-8, 0, 0) }, Next = { 3, 4 } },
                    new Lane { Id = 3, Points = { new Vector3(-8, 0, 0), new Vector3(8, 0, 0) }, Next = { 2 }, Crossing = true },
                    new Lane { Id = 4, Points = { new Vector3(-8, 0, 0), new Vector3(8, 0, 0) }, Next = { 2 }, Crossing = true },
                    new Lane { Id = 2, Points = { new Vector3(8, 0, 0), new Vector3(300, 0, 0) } },
                ],
            });
            // Red along X for the first 10 s, then green for 8 s.
            s.Add(new SceneObject("signal")).AddComponent(new TrafficSignal { Green = 8, Amber = 2, AllRed = 1, Offset = 12 });
            for (var i = 0; i < cars.Length; i++)
            {
                var car = cars[i] = root.Add(new SceneObject($"car{i}", "Car"));
                car.AddComponent(new RigidBody { Mass = 1200f });
                car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
                car.AddComponent(new WheelDriver { CruiseSpeed = 9f });
                car.AddComponent(new TrafficCar { LaneId = 0, Along = 30f - 8f * i });
            }
        });
        Run(host, 9.5f);
        Assert.All(cars, c => Assert.Equal(0, c.Require<TrafficCar>().LaneId));
        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 8.5f * 60; frame++)
        {
            host.Frame(1f / 60f);
            for (var i = 1; i < cars.Length; i++)
                closest = MathF.Min(closest, Vector3.Distance(cars[i - 1].Transform.Position, cars[i].Transform.Position));
        }
        Assert.All(cars, c => Assert.Equal(2, c.Require<TrafficCar>().LaneId));
        Assert.InRange(closest, 4.2f + 1f, float.PositiveInfinity);
    }

    /// <summary>
    /// The bus drives along -Z into a junction whose Z street shows red in one run and green in the other.
    /// A red light run is counted once, and the HUD says so at once, for a few seconds, untraced.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]     // red for the bus's street
    [InlineData(34.5f, 0)]  // green for it
    public void The_bus_entering_a_junction_on_red_is_counted_once(float offset, int redLights)
    {
        UiLabel said = null!;
        var (host, scene) = EngineFixture.Start(s =>
        {
            var bus = Box(s, "Bus", Vector3.Zero, new Vector3(2.5f, 3f, 12f), "Player");
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true });
            var signal = s.Add(new SceneObject("signal"));
            signal.Transform.Position = new Vector3(0, 0, -25);
            signal.AddComponent(new TrafficSignal { Offset = offset, Green = 30 });
            var log = s.Add(new SceneObject("log")).AddComponent(new DriveLog());
            var notice = s.Add(new SceneObject("notice"));
            said = notice.AddComponent(new UiLabel { Text = "Red light!" });
            notice.AddComponent(new RedLightNotice { Log = log, Parts = [said] });
        });
        var log = scene.AllComponents<DriveLog>().Single();
        var traced = host.Trace.Memory!.Count;
        host.Input.Throttle = 1;
        int countedAt = -1, shownAt = -1, shownFrames = 0;
        for (var frame = 0; frame < 14 * 60; frame++)
        {
            host.Frame(1f / 60f);
            if (log.RedLights > 0 && countedAt < 0) countedAt = frame;
            if (said.Enabled && shownAt < 0) shownAt = frame;
            if (said.Enabled) shownFrames++;
        }
        Assert.Equal(redLights, log.RedLights);
        Assert.Equal(redLights, log.Score().RedLights);
        if (redLights > 0) Assert.InRange(shownAt - countedAt, 0, 1);
        Assert.Equal(redLights * RedLightNotice.ShownFor * 60, shownFrames, 1.5);
        Assert.False(said.Enabled);
        Assert.Equal(traced, host.Trace.Memory!.Count);
    }
}
