/*
 * Feeds cars to the bus's stay and exit handlers and checks how they are held, honked at and
 * released, and what the held-car notice says. StayEvents repeats the stay event at every physics
 * step for the colliders in its Inside list. To make a car leave, a test clears Inside and then
 * calls OnTriggerExit itself, since StayEvents reports no exits. Frames are 1/60 s long, which is
 * where the step counts come from.
 */
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>Traffic cars touching the bus: held and honked at while inside its trigger volume, released 3 s after leaving.</summary>
public class MissionTrafficTests
{
    /// <summary>Stands in for the physics world: a stay event for each collider inside, at every physics step.</summary>
    private sealed class StayEvents : Component, IFixedStep
    {
        public Player Bus = null!;
        public readonly List<BoxCollider> Inside = new();
        public void FixedStep(float dt)
        {
            // Loops over a copy, so a change to Inside while a handler runs cannot break the loop.
            foreach (var c in Inside.ToArray()) Bus.OnTriggerStay(c);
        }
    }

    /// <summary>
    /// Hides the horn before the level starts, so that a later "show carhorn" or an active horn
    /// comes from the handlers. Inside starts empty, so nothing is held until a test adds a car.
    /// </summary>
    private static (MissionHarness h, StayEvents stays) Start()
    {
        var h = MissionHarness.Start(1, before: g => g.carhorn.SetActive(false));
        var stays = h.F.Scene.Add(new SceneObject("physics")).AddComponent(new StayEvents { Bus = h.Player });
        return (h, stays);
    }

    /// <summary>
    /// The window leaves out its start and includes its end: from 3.5 to 5, a line at 3.5 is not
    /// counted and one at 5 is.
    /// </summary>
    private static int CountIn(List<string> timeline, string what, double from, double to) =>
        timeline.Count(l => l.EndsWith(what) && Time(l) > from && Time(l) <= to);

    private static double Time(string line) => double.Parse(line[..line.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_car_held_longer_than_3_s_is_honked_at_every_step_and_released_3_s_after_it_leaves()
    {
        var (h, stays) = Start();
        var car = h.Car();
        var mark = h.Mark;
        stays.Inside.Add(car);
        h.F.Run(5);
        var body = car.Object.Require<RigidBody>();
        Assert.True(body.IsKinematic);
        Assert.False(car.Object.Require<WheelDriver>().Enabled);

        // Each step from 3 s on: the Horn of 3 s ago switches the horn off, the stay event on again.
        var timeline = h.Timeline(mark);
        Assert.Equal(0, CountIn(timeline, "hide carhorn", 0, 2.99));
        // 1.5 s at 60 steps a second is 90 lines; one either way allows for rounding at the ends
        // of the window.
        Assert.InRange(CountIn(timeline, "hide carhorn", 3.5, 5), 89, 91);
        Assert.InRange(CountIn(timeline, "show carhorn", 3.5, 5), 89, 91);

        // Inside must be cleared first, or the next stay event would go on holding the car.
        stays.Inside.Clear();
        h.Player.OnTriggerExit(car);
        h.F.Run(2.9);
        Assert.True(body.IsKinematic);
        Assert.False(car.Object.Require<WheelDriver>().Enabled);
        // The Horns still pending have gone on switching the horn off, with no stay event left to
        // switch it on again.
        Assert.False(h.F.G.carhorn.ActiveSelf);
        h.F.Run(0.2);
        Assert.False(body.IsKinematic);
        Assert.True(car.Object.Require<WheelDriver>().Enabled);
    }

    [Theory]
    [InlineData(12f, HeldCarNotice.Ahead)]
    [InlineData(-12f, HeldCarNotice.Behind)]
    public void The_held_car_notice_stays_up_while_a_car_is_held_though_the_horn_flickers_and_goes_once_it_leaves(float along, string says)
    {
        var (h, stays) = Start();
        var label = new UiLabel();
        h.F.Scene.Add(new SceneObject("notice")).AddComponent(new HeldCarNotice { Bus = h.Player, Parts = [label], Text = label });
        h.F.Run(0.5);
        Assert.False(label.Enabled);

        var car = h.Car();
        var bus = h.Player.Object.Transform;
        // The car is moved from its far-away spot to 12 units along the bus's forward axis; a
        // negative distance puts it behind, which picks the other text.
        car.Object.Transform.Position = bus.Position + bus.Forward * along;
        stays.Inside.Add(car);
        var shown = 0;
        // 300 frames are 5 s, so the last 2 s fall in the time when the horn goes off and on at
        // every step. Two frames without the notice are tolerated.
        for (var i = 0; i < 300; i++)
        {
            h.F.Host.Frame(1f / 60f);
            if (label.Enabled) shown++;
        }
        Assert.True(shown >= 298, $"shown {shown} of 300 frames");
        Assert.Equal(says, label.Text);

        stays.Inside.Clear();
        h.Player.OnTriggerExit(car);
        // The notice goes within 0.5 s of the car leaving, without waiting for the release at 3 s.
        h.F.Run(0.5);
        Assert.False(label.Enabled);
    }

    /// <summary>A wall at one end and the pedal held that way: the bus goes nowhere and the notice says why; open road says nothing.</summary>
    [Theory]
    [InlineData(8f, false, HeldCarNotice.BlockedAhead)]
    [InlineData(-8f, true, HeldCarNotice.BlockedBehind)]
    [InlineData(0f, false, null)]
    public void A_bus_driven_hard_into_something_solid_says_which_end_is_blocked(float wallAlong, bool reverse, string? says)
    {
        var (h, _) = Start();
        var label = new UiLabel();
        h.F.Scene.Add(new SceneObject("notice")).AddComponent(new HeldCarNotice { Bus = h.Player, Parts = [label], Text = label });
        var bus = h.Player.Object;
        var v = bus.Require<VehicleController>();
        v.EngineRunning = true;
        // A distance of 0 stands for the open road, with no wall at all.
        if (wallAlong != 0)
        {
            var wall = h.F.Scene.Add(new SceneObject("wall"));
            wall.Transform.Position = bus.Transform.Position + bus.Transform.Forward * wallAlong;
            // Turned like the bus, the wall lies with its 10-unit width across the bus's path.
            wall.Transform.Rotation = bus.Transform.Rotation;
            wall.AddComponent(new BoxCollider { Size = new System.Numerics.Vector3(10, 4, 1) });
        }
        h.F.Host.Input.Throttle = 1;
        h.F.Host.Input.Reverse = reverse;
        var shownAt = -1;
        for (var i = 0; i < 180; i++)
        {
            h.F.Host.Frame(1f / 60f);
            // Keeps the first frame with the notice up, so that even a brief flash on the open
            // road is caught.
            if (shownAt < 0 && label.Enabled) shownAt = i;
        }

        if (says is null)
        {
            Assert.Equal(-1, shownAt);
            // Shows that the bus really drove, so the missing notice is not just the result of
            // standing still.
            Assert.True(v.ForwardSpeed > 3f);
            return;
        }
        Assert.True(label.Enabled);
        Assert.Equal(says, label.Text);
        h.F.Host.Input.Throttle = 0;
        h.F.Run(0.2);
        Assert.False(label.Enabled);
    }

    /// <summary>
    /// Each stay event starts a Horn that lasts 3 s, so a held car levels off at 3 * 60 = 180
    /// pending, give or take one: 179 to 181 for one car, 358 to 362 for two. The run of 10 s shows
    /// that the number stops growing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Pending_Horn_instances_stay_within_3_s_of_physics_steps_per_held_car(int cars)
    {
        var (h, stays) = Start();
        for (var i = 0; i < cars; i++) stays.Inside.Add(h.Car("car" + i));
        var baseline = h.F.Host.Sequences.Pending;
        h.F.Run(10);
        var perCar = 3 * 60;
        Assert.InRange(h.F.Host.Sequences.Pending - baseline, cars * (perCar - 1), cars * (perCar + 1));
        Assert.InRange(h.F.Host.Sequences.PeakPending - baseline, cars * (perCar - 1), cars * (perCar + 1));

        // No exit is reported here, so the Horns are all that has to drain, which takes 3 s from
        // the last stay event.
        stays.Inside.Clear();
        h.F.Run(3.1);
        Assert.Equal(baseline, h.F.Host.Sequences.Pending);
        Assert.False(h.F.G.carhorn.ActiveSelf);
    }

    [Fact]
    public void A_car_that_leaves_is_released_3_s_later_even_if_it_was_never_held()
    {
        var (h, _) = Start();
        var car = h.Car();
        // The wheels are switched off by hand, so their return shows that the exit does not depend
        // on an earlier hold.
        car.Object.Require<WheelDriver>().Enabled = false;
        var mark = h.Mark;
        h.Player.OnTriggerExit(car);
        h.F.Run(4);
        Assert.Equal(["0 start Player[0] Exit", "3 kinematic car false", "3 enable car wheels"], h.Timeline(mark));
        Assert.True(car.Object.Require<WheelDriver>().Enabled);
    }

    [Fact]
    public void A_car_back_inside_during_its_exit_wait_is_released_once_and_then_held_again()
    {
        var (h, stays) = Start();
        var car = h.Car();
        var body = car.Object.Require<RigidBody>();
        stays.Inside.Add(car);
        h.F.Run(1);
        stays.Inside.Clear();
        h.Player.OnTriggerExit(car);
        h.F.Run(1);
        stays.Inside.Add(car);
        // Held at every step, until the frame at which the exit wait ends: held by that step's stay
        // event, then released by the exit sequence, while still inside.
        while (body.IsKinematic && h.F.Host.Clock.SceneTime < 5) h.F.Host.Frame(1 / 60f);
        Assert.Equal(4.0, h.F.Host.Clock.SceneTime, 3);
        Assert.False(body.IsKinematic);
        Assert.True(car.Object.Require<WheelDriver>().Enabled);
        // One more step brings the next stay event, which holds the car again.
        h.F.Host.Frame(1 / 60f);
        Assert.True(body.IsKinematic);
        Assert.False(car.Object.Require<WheelDriver>().Enabled);
    }

    [Fact]
    public void Colliders_of_other_tags_cause_nothing_in_either_handler()
    {
        var (h, stays) = Start();
        var zone = h.Zone("pick");
        // The zone gets the body and wheels a car would have, so its tag is the one thing that
        // keeps the handlers from acting. The Exit sequence still starts, but does nothing after
        // its wait.
        zone.Object.AddComponent(new RigidBody());
        zone.Object.AddComponent(new WheelDriver());
        var mark = h.Mark;
        stays.Inside.Add(zone);
        h.F.Run(1);
        stays.Inside.Clear();
        h.Player.OnTriggerExit(zone);
        h.F.Run(5);
        Assert.Equal(["1 start Player[0] Exit"], h.Timeline(mark));
    }

    [Fact]
    public void A_car_without_wheels_or_one_removed_meanwhile_ends_quietly()
    {
        var (h, stays) = Start();
        var bare = h.Car("bare", wheels: false);
        var gone = h.Car("gone");
        var mark = h.Mark;
        stays.Inside.Add(bare);
        h.F.Host.Frame(1 / 60f);
        stays.Inside.Clear();
        h.Player.OnTriggerExit(gone);
        gone.Object.Destroy();
        h.F.Run(4);
        var timeline = h.Timeline(mark);
        // One frame of 1/60 s is shown as 0.017. The car without wheels is made kinematic but sets
        // off no horn, and the Exit of the destroyed car ends after its wait without a release or
        // a fault line.
        Assert.Equal(["0.017 kinematic bare true", "0.017 start Player[0] Exit", "0.017 destroy gone"], timeline);
        Assert.False(h.F.G.carhorn.ActiveSelf);
    }
}
