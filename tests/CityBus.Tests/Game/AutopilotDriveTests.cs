using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using Xunit.Abstractions;

namespace CityBus.Tests.Game;

/// <summary>
/// The autopilot at the wheel of a moving bus. A bus that cannot move fails these.
/// </summary>
[Trait("needs", "physics")]
public class AutopilotDriveTests(ITestOutputHelper output)
{
    [Fact]
    public void Starts_follows_its_lane_stops_in_the_zone_waits_and_drives_on()
    {
        var f = AutopilotFixture.Start(s => AutopilotFixture.Zone(s, "pickzone", "pick", 0, -30, 6, 16).AddComponent(new HoldZone()));
        var zone = f.Scene.Get("pickzone");
        var hold = zone.Require<HoldZone>();
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route);
        var route = new RoutePath(AutopilotFixture.Route);
        float worst = 0, along = 0;
        var pushedWhileFrozen = false;

        f.Run(pilot, 60 * 90, each: () =>
        {
            var p = f.Bus.Transform.Position;
            along = route.Project(new Vector2(p.X, p.Z), MathF.Max(0, along - 5), 40, out var off);
            if (f.Body.Velocity.Length() > 1) worst = MathF.Max(worst, off);
            if (f.Body.IsKinematic && f.Host.Input.Throttle > 0) pushedWhileFrozen = true;
        }, until: () => hold.ReleasedAt >= 0 && route.Length - pilot.Progress < 2 && f.Body.Velocity.Length() < 0.2f);

        output.WriteLine($"frozen at {hold.FrozenAt:0.00} s, released at {hold.ReleasedAt:0.00} s, route done at {f.Host.Clock.Time:0.00} s; widest off the route {worst:0.00} m");
        Assert.Equal(1, f.Gate.Presses);
        Assert.True(hold.FrozenAt >= 0, "the bus never stood still inside the stop zone");
        Assert.True(GroundBox.Of(zone.Require<BoxCollider>()).Contains(new Vector2(hold.FrozenWhere.X, hold.FrozenWhere.Z)));
        Assert.False(pushedWhileFrozen);
        Assert.Equal("pick (pickzone)", pilot.LastStop);
        Assert.True(worst <= 1.75f, $"left its lane by {worst:0.00} m");
        Assert.True(route.Length - pilot.Progress < 2, $"stopped {route.Length - pilot.Progress:0.0} m before the route's end");
        Assert.True(f.Body.Velocity.Length() < 0.2f);
    }

    [Fact]
    public void Stops_behind_a_box_in_its_way_and_stays_there()
    {
        var f = AutopilotFixture.Start(s =>
        {
            var box = s.Add(new SceneObject("barrier"));
            box.Transform.Position = new Vector3(0, 1.5f, -40);
            box.AddComponent(new BoxCollider { Size = new Vector3(4, 3, 2) });
        });
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route);
        var closest = float.MaxValue;
        // The nose is 6 m ahead of the centre; the barrier's near face is at z = -39.
        float Gap() => f.Bus.Transform.Position.Z - 6 - -39f;
        f.Run(pilot, 60 * 30, each: () => closest = MathF.Min(closest, Gap()));
        output.WriteLine($"stopped {Gap():0.00} m short of the barrier (closest {closest:0.00} m)");

        Assert.Equal(1, f.Gate.Presses);
        Assert.True(f.Body.Velocity.Length() < 0.2f);
        Assert.InRange(Gap(), 0.5f, pilot.Options.Gap + 3);
        Assert.True(closest > 0, "the bus touched the barrier");
        Assert.True(f.Bus.Transform.Position.Z < -10, "the bus never set off");
    }

    [Fact]
    public void Backs_off_from_a_car_the_bus_holds_so_it_is_let_go()
    {
        var f = AutopilotFixture.Start(s =>
        {
            // A car standing in the lane, held still for as long as it is inside the bus's volume,
            // as the bus's traffic handling does.
            var car = s.Add(new SceneObject("car", "Car"));
            car.Transform.Position = new Vector3(0, 1, -8.5f); // its back inside the bus volume, just off the nose
            car.AddComponent(new RigidBody { Upright = true, UseGravity = false, IsKinematic = true });
            car.AddComponent(new BoxCollider { Size = new Vector3(2, 1.5f, 4.5f) });
            s.Get("bus").AddComponent(new HoldsCars());
        });
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route);
        var reversed = false;
        var holds = f.Bus.Require<HoldsCars>();
        f.Run(pilot, 60 * 40, each: () => reversed |= f.Host.Input.Reverse, until: () => holds.LetGo);

        Assert.True(reversed, "the autopilot never backed off");
        Assert.True(holds.LetGo, "the car was never let go");
    }

    /// <summary>
    /// A car stands at its stop line on red, the junction just beyond: the bus waits behind it for as long
    /// as the light stays red, well past its patience with a car that does not move, and neither backs
    /// off nor pushes past it.
    /// </summary>
    [Fact]
    public void Waits_behind_a_car_standing_at_a_red_light()
    {
        var f = AutopilotFixture.Start(s =>
        {
            var car = s.Add(new SceneObject("car", "Car"));
            car.Transform.Position = new Vector3(0, 1, -30);
            car.AddComponent(new RigidBody { Upright = true, UseGravity = false, IsKinematic = true });
            car.AddComponent(new BoxCollider { Size = new Vector3(2, 1.5f, 4.5f) });
            // Red along Z for the first minute and more.
            s.Add(new SceneObject("signal")).AddComponent(new TrafficSignal { Green = 60 }).Object.Transform.Position = new Vector3(0, 0, -40);
        });
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route);
        var reversed = false;
        var closest = float.MaxValue;
        // Bus nose to the car's back.
        f.Run(pilot, 60 * 30, each: () =>
        {
            reversed |= f.Host.Input.Reverse;
            closest = MathF.Min(closest, f.Bus.Transform.Position.Z - 6f - (-30f + 2.25f));
        });

        Assert.True(f.Bus.Transform.Position.Z < -10, "the bus never set off");
        Assert.False(reversed, "the bus backed off from a car waiting at a red light");
        Assert.True(closest > 1f, $"the bus pushed up to {closest:0.00} m from the car");
    }

    /// <summary>Marks when a car it held left the bus's volume.</summary>
    private sealed class HoldsCars : Component, ITriggerHandler
    {
        private bool _held;
        public bool LetGo { get; private set; }
        public void OnTriggerStay(BoxCollider other) { if (other.Object.Tag == "Car") _held = true; }
        public void OnTriggerExit(BoxCollider other) { if (_held && other.Object.Tag == "Car") LetGo = true; }
    }
}
