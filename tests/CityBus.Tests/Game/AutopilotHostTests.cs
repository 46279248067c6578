/*
 * Checks what the autopilot decides from the state of a host: its phase, the input it sets, the
 * buttons it presses and the result a whole run reports. The first class puts the fixture's bus,
 * zones and panels into a given state and then ticks the pilot, sometimes without running a frame,
 * so that only its reading of the scene counts. The second adds a director with a completion panel
 * and works with levels, mostly through AutopilotRun.Run. Its tests share the static
 * LevelSelection.LevelNo and Gameplay.Instance, so the instance must point at the current scene's
 * director before the pilot runs.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>The autopilot inside a running host, in what it reads and presses; nothing here needs the bus to move.</summary>
public class AutopilotHostTests
{
    [Fact]
    public void Clicks_the_start_button_then_drives_off_along_the_route()
    {
        var f = AutopilotFixture.Start();
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route);

        // Tick only sets the input: a pointer release at the button's centre, with the brake full
        // on. The button's operation runs in the frame below, which is why the phase is still Held
        // here.
        pilot.Tick();
        Assert.Equal(AutopilotPhase.Held, pilot.Phase); // engine off until started
        Assert.Equal((0f, 1f), (f.Host.Input.Throttle, f.Host.Input.Brake));
        Assert.True(f.Host.Input.PointerReleased);
        Assert.Equal(new Vector2(640, 600), f.Host.Input.Pointer);
        f.Host.Frame(1f / 60f);

        Assert.Equal(1, f.Gate.Presses);
        Assert.Equal(["StartDriving"], pilot.Presses);
        // Only this second tick finds the engine running, since the press took effect in the frame
        // between the two.
        pilot.Tick();
        Assert.Equal(AutopilotPhase.Driving, pilot.Phase);
        Assert.True(f.Host.Input.Throttle > 0);
        Assert.Equal(0f, f.Host.Input.Brake);
        // The bus stands on the straight first leg of the route and faces along it, so there is
        // nothing to steer for.
        Assert.Equal(0f, f.Host.Input.Steer, 3);
    }

    [Fact]
    public void A_covered_button_is_still_pressed_and_the_cover_is_not()
    {
        var lights = 0;
        // The cover has exactly the start button's rectangle and is added after it, so the point
        // (640, 600) lies in both. A click there must still reach the start button alone.
        var f = AutopilotFixture.Start(s =>
            s.Add(new SceneObject("cover")).AddComponent(new UiButton { Rect = UiRect.Centered(640, 600, 240, 90) }).Bind("Light", () => lights++));
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route);
        f.Run(pilot, 10);
        Assert.Equal(1, f.Gate.Presses);
        Assert.Equal(0, lights);
    }

    [Theory]
    [InlineData(Answer.No, "No2")]
    [InlineData(Answer.Yes, "Yes2")]
    public void Answers_the_offer_before_taking_the_drive_back(Answer answer, string expected)
    {
        var answered = new List<string>();
        // The start button is up together with the panel and the engine is off, so both could be
        // pressed; the order in pilot.Presses shows that the offer goes first. Each answer hides
        // the panel, which leaves the start button as the next thing to press.
        var f = AutopilotFixture.Start(s =>
        {
            var panel = s.Add(new SceneObject("changebus[1]"));
            foreach (var op in new[] { "Yes2", "No2" })
                panel.Add(new SceneObject(op)).AddComponent(new UiButton { Rect = UiRect.Centered(op == "Yes2" ? 500 : 780, 360, 200, 90) })
                    .Bind(op, () => { answered.Add(op); panel.SetActive(false); });
        });
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route, new AutopilotOptions { Answer = answer });
        f.Run(pilot, 10);
        Assert.Equal([expected], answered);
        Assert.Equal([expected, "StartDriving"], pilot.Presses);
    }

    [Fact]
    public void Told_to_hold_offers_it_answers_after_the_panel_has_been_up_that_long_and_presses_nothing_before()
    {
        var answeredAt = new List<double>();
        var f = AutopilotFixture.Start(s =>
        {
            var panel = s.Add(new SceneObject("changebus[1]"));
            foreach (var op in new[] { "Yes2", "No2" })
                panel.Add(new SceneObject(op)).AddComponent(new UiButton { Rect = UiRect.Centered(op == "Yes2" ? 500 : 780, 360, 200, 90) })
                    .Bind(op, () => { answeredAt.Add(s.Host!.Clock.RealTime); panel.SetActive(false); });
        });
        // Offers stop game time: the hold counts time as the player lives it.
        f.Host.TimeScale = 0f;
        // The hold is measured on RealTime, which keeps running at a time scale of 0. Counted in
        // game time it would begin only when the scale returns to 1, and the answer would come at
        // about 3.5 s instead of 2.
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route, new AutopilotOptions { Answer = Answer.Yes, AnswerAfter = 2 });
        var from = f.Host.Clock.RealTime;
        // 90 frames of 1/60 s make 1.5 s, short of the 2 s hold, so neither the offer nor the
        // start button may have been pressed yet.
        f.Run(pilot, 90);
        Assert.Empty(pilot.Presses);
        f.Host.TimeScale = 1f;
        f.Run(pilot, 180);
        Assert.Equal(["Yes2", "StartDriving"], pilot.Presses);
        // The first 0.5 s of the second stretch completes the hold; the upper bound leaves 0.2 s,
        // or 12 frames, for the click to go through.
        Assert.InRange(answeredAt.Single() - from, 2.0, 2.2);
    }

    /// <summary>
    /// The columns are kinematic, drag, engine running and the expected phase. Each held row
    /// differs from the driving row in one value only, so any one of these conditions must be
    /// enough to hold the bus.
    /// </summary>
    public static TheoryData<bool, float, bool, AutopilotPhase> Holds => new()
    {
        { false, 0f, true, AutopilotPhase.Driving },
        { true, 0f, true, AutopilotPhase.Held },    // frozen by a stop, an offer or a scene
        { false, 50f, true, AutopilotPhase.Held },  // a boarding stop's drag
        { false, 10f, true, AutopilotPhase.Held },  // a drop-off's drag
        { false, 20f, true, AutopilotPhase.Held },  // the garage offer's drag
        { false, 0f, false, AutopilotPhase.Held },  // engine stopped
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Waits_while_the_bus_is_held(bool kinematic, float drag, bool engine, AutopilotPhase expected)
    {
        // The state is written straight onto the body and the vehicle, and no frame runs before
        // the check, so the phase comes from these three values and not from any movement.
        var f = AutopilotFixture.Start(engineRunning: true);
        f.Body.IsKinematic = kinematic;
        f.Body.Drag = drag;
        f.Vehicle.EngineRunning = engine;
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route);
        pilot.Tick();
        Assert.Equal(expected, pilot.Phase);
        if (expected == AutopilotPhase.Held) Assert.Equal((0f, 1f), (f.Host.Input.Throttle, f.Host.Input.Brake));
        else Assert.True(f.Host.Input.Throttle > 0);
    }

    /// <summary>
    /// The tag decides whether a zone is a stop, and LastStop is written as the tag followed by the
    /// object's name in brackets. A zone that is passed over leaves LastStop null.
    /// </summary>
    [Theory]
    [InlineData("pick", true, AutopilotPhase.Halting, "pick (pickParking[0])")]
    [InlineData("bus1", true, AutopilotPhase.Halting, "bus1 (pickParking[0])")]
    [InlineData("door", true, AutopilotPhase.Driving, null)]   // a door zone is no stop
    [InlineData("pick", false, AutopilotPhase.Driving, null)]  // a hidden zone is not there
    public void Halts_in_a_live_stop_zone(string tag, bool active, AutopilotPhase expected, string? lastStop)
    {
        // The zone reaches from z = -10 to z = 6, so the bus, with its centre at z = 0, is inside
        // it from the first tick.
        var f = AutopilotFixture.Start(s => AutopilotFixture.Zone(s, "pickParking[0]", tag, 0, -2, 6, 16).SetActive(active), engineRunning: true);
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route);
        pilot.Tick();
        Assert.Equal(expected, pilot.Phase);
        Assert.Equal(lastStop, pilot.LastStop);
        if (expected == AutopilotPhase.Halting) Assert.Equal(1f, f.Host.Input.Brake);
    }

    [Fact]
    public void Drives_on_from_a_zone_that_holds_nothing_after_standing_a_while()
    {
        // A bare zone without a HoldZone: nothing freezes the bus, so the pilot has to end the
        // wait by itself or it would stand here for good.
        var f = AutopilotFixture.Start(s => AutopilotFixture.Zone(s, "z", "pick", 0, 0, 6, 16), engineRunning: true);
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route);
        var start = f.Host.Clock.Time;
        f.Run(pilot, 600, until: () => pilot.Phase == AutopilotPhase.Driving);
        Assert.Equal(AutopilotPhase.Driving, pilot.Phase);
        // The bus stands in the zone from the outset, so the whole elapsed time is the pilot's
        // wait of about 2 s. Had it driven off at once, the loop would have ended after one frame
        // and failed the lower bound.
        Assert.InRange(f.Host.Clock.Time - start, 2.0, 2.2);
    }
}

/// <summary>
/// Covers the moves between levels: the completion panel, hidden controls, and the results and time
/// limits of AutopilotRun. Tests that deal with a level's completion set LevelSelection.LevelNo
/// first, because it is static and also names the key under which the completion is stored.
/// </summary>
public class AutopilotLevelTests
{
    /// <summary>A director on an inactive object, so only its registry is there: the completion panel.</summary>
    private static SceneObject Director(Scene s, out SceneObject complete, SceneObject? ui = null)
    {
        // Gameplay.Instance is left alone here, so each caller has to point it at this director
        // itself: after Start when the scene is built once, inside the builder when it is
        // reloaded.
        var holder = s.Add(new SceneObject("Game Manager"));
        holder.SetActive(false);
        complete = s.Add(new SceneObject("complete"));
        complete.SetActive(false);
        var g = holder.AddComponent(new Gameplay());
        g.complete = complete;
        // Without a ui argument the field keeps its default, and the test then says nothing about
        // hidden controls.
        if (ui is not null) g.ui = ui;
        return holder;
    }

    /// <summary>
    /// The level is 3 throughout. With Through at 5 there are levels left, so Next is pressed; with
    /// 3 the last wanted level is reached, and with null no further one is wanted, so the pilot is
    /// done without a press.
    /// </summary>
    [Theory]
    [InlineData(5, 1, AutopilotPhase.Held)]
    [InlineData(3, 0, AutopilotPhase.Done)]
    [InlineData(null, 0, AutopilotPhase.Done)]
    public void On_the_completion_panel_moves_on_only_while_levels_are_left(int? through, int nexts, AutopilotPhase phase)
    {
        LevelSelection.LevelNo = 3;
        int next = 0, other = 0;
        // Filled in by the builder, which Start runs before it returns, so it is set by the time
        // it is used below.
        SceneObject complete = null!;
        var f = AutopilotFixture.Start(s =>
        {
            Director(s, out complete);
            var i = 0;
            foreach (var op in new[] { "Restart", "Home", "Next" })
                complete.Add(new SceneObject(op)).AddComponent(new UiButton { Rect = UiRect.Centered(400 + 240 * i++, 500, 200, 90) })
                    .Bind(op, () => { if (op == "Next") next++; else other++; });
        });
        Gameplay.Instance = f.Scene.Get("Game Manager").Require<Gameplay>();
        complete.SetActive(true);
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route, new AutopilotOptions { Through = through });
        // Next only counts here and the panel stays up, so 300 frames, or 5 s, also show that the
        // button is not pressed again and again.
        f.Run(pilot, 300);
        Assert.Equal((nexts, 0), (next, other));
        Assert.Equal(0, f.Gate.Presses); // nothing else is pressed on the completion panel
        Assert.Equal(phase, pilot.Phase);
        Assert.Equal(phase == AutopilotPhase.Done, pilot.IsDone);
    }

    [Fact]
    public void Hidden_controls_hold_the_bus_until_something_hands_the_drive_over()
    {
        SceneObject ui = null!;
        var f = AutopilotFixture.Start(s =>
        {
            ui = s.Add(new SceneObject("ui"));
            ui.SetActive(false);
            Director(s, out _, ui);
            // The engine runs and the start button is put away, which leaves the inactive ui as
            // the reason for holding the bus.
            s.Get("start").SetActive(false);
        }, engineRunning: true);
        Gameplay.Instance = f.Scene.Get("Game Manager").Require<Gameplay>();
        var pilot = new Autopilot(f.Host, AutopilotFixture.Route);
        f.Run(pilot, 30);
        Assert.Equal(AutopilotPhase.Held, pilot.Phase); // boarding at the start: no controls yet

        f.Scene.Get("start").SetActive(true);
        // Two rounds are needed: the first clicks the button and its frame runs StartDriving, and
        // the tick of the second sees the drive handed over.
        f.Run(pilot, 2);
        Assert.Equal(1, f.Gate.Presses);
        // The controls are still hidden, so it was the press that released the bus and not the ui
        // coming back.
        Assert.False(ui.ActiveSelf);
        Assert.Equal(AutopilotPhase.Driving, pilot.Phase); // the start button gave the drive back
    }

    [Fact]
    public void Run_reports_success_when_the_level_is_stored_and_its_panel_shows()
    {
        LevelSelection.LevelNo = 2;
        var f = AutopilotFixture.Start(s => Director(s, out _));
        Gameplay.Instance = f.Scene.Get("Game Manager").Require<Gameplay>();
        // StartGate calls this at the end of its press, so the level is complete without any
        // driving and the run can end in under a second. The key has to be that of level 2, the
        // current index.
        f.Gate.OnStart = () =>
        {
            f.Host.Prefs.SetInt(PrefKeys.Completion(2), 1);
            f.Scene.Get("complete").SetActive(true);
        };
        var result = AutopilotRun.Run(f.Host, _ => AutopilotFixture.Route, timeout: 30);
        Assert.True(result.Success, result.Message);
        Assert.Equal(2, result.Level);
        Assert.True(result.Seconds < 1);
        Assert.True(result.PeakPending >= 0);
    }

    [Fact]
    public void Run_that_never_completes_says_where_it_got_to()
    {
        LevelSelection.LevelNo = 2;
        // The zone spans z = -11 to z = 5 and so holds the bus from the start, which gives the
        // message a stop to name. Nothing stores a completion, so the run can end only by its 5 s
        // limit.
        var f = AutopilotFixture.Start(s => { Director(s, out _); AutopilotFixture.Zone(s, "pickParking[2]", "pick", 0, -3, 6, 16); });
        Gameplay.Instance = f.Scene.Get("Game Manager").Require<Gameplay>();
        var asked = new List<int>();
        var result = AutopilotRun.Run(f.Host, l => { asked.Add(l); return AutopilotFixture.Route; }, timeout: 5);
        Assert.False(result.Success);
        Assert.Equal("stuck at level 2 after 5.0 s; last stop reached: pick (pickParking[2])", result.Message);
        Assert.Equal([2], asked);
    }

    [Fact]
    public void Run_through_a_later_level_moves_on_from_each_completion()
    {
        LevelSelection.LevelNo = 2;
        // The builder runs inside Start, before there is a fixture to take the host from. The
        // lambdas capture the variable and read it only when a button is pressed, by which time it
        // is assigned.
        Host? host = null;
        var f = AutopilotFixture.Start(s =>
        {
            Director(s, out var complete);
            // Set inside the builder because every Next builds the scene anew, with a new director
            // and panel; set once after Start, it would still refer to the first level's.
            Gameplay.Instance = s.Get("Game Manager").Require<Gameplay>();
            // Starting finishes the level at once; its panel's next button reloads with the next level.
            s.Get("start").Require<UiButton>().Bind("finish", () =>
            {
                host!.Prefs.SetInt(PrefKeys.Completion(LevelSelection.LevelNo), 1);
                complete.SetActive(true);
            });
            complete.Add(new SceneObject("next")).AddComponent(new UiButton { Rect = UiRect.Centered(640, 500, 200, 90) })
                .Bind("Next", () => { LevelSelection.LevelNo++; host!.Scenes.LoadScene("drive"); });
        });
        host = f.Host;
        var asked = new List<int>();
        var result = AutopilotRun.Run(f.Host, l => { asked.Add(l); return AutopilotFixture.Route; }, new AutopilotOptions { Through = 4 }, timeout: 30);
        Assert.True(result.Success, result.Message);
        Assert.Equal(4, result.Level);
        Assert.Equal([2, 3, 4], asked);
        // Each level's own key is checked, which shows that the index moved by one per completion
        // and no level was skipped.
        Assert.Equal([1, 1, 1], new[] { 2, 3, 4 }.Select(l => f.Host.Prefs.GetInt(PrefKeys.Completion(l))));
    }

    [Fact]
    public void The_timeout_is_an_allowance_per_level_not_for_the_whole_run()
    {
        LevelSelection.LevelNo = 2;
        Host? host = null;
        var f = AutopilotFixture.Start(s =>
        {
            Director(s, out var complete);
            Gameplay.Instance = s.Get("Game Manager").Require<Gameplay>();
            // Each reload brings a new finisher. Every level thus takes 20 s, under its 30 s
            // allowance, and finishes wherever the bus may be.
            s.Add(new SceneObject("finisher")).AddComponent(new FinishAfter { Seconds = 20, Complete = complete });
            complete.Add(new SceneObject("next")).AddComponent(new UiButton { Rect = UiRect.Centered(640, 500, 200, 90) })
                .Bind("Next", () => { LevelSelection.LevelNo++; host!.Scenes.LoadScene("drive"); });
        });
        host = f.Host;
        // Three levels of 20 s each: 60 s in all, under a 30 s allowance per level.
        var result = AutopilotRun.Run(f.Host, _ => AutopilotFixture.Route, new AutopilotOptions { Through = 4 }, timeout: 30);
        Assert.True(result.Success, result.Message);
        // The total has to exceed twice the allowance, so a limit on the run as a whole would have
        // ended it during the second level.
        Assert.True(result.Seconds > 60, $"the run took {result.Seconds:0.0} s");
    }

    /// <summary>Completes the level it is in after a while, as a level's last stop would.</summary>
    private sealed class FinishAfter : Component, IFrameUpdate
    {
        public float Seconds;
        public SceneObject Complete = null!;
        public void FrameUpdate(float dt)
        {
            // An active panel means that this level is already stored. Next raises LevelNo while
            // the panel is still up, so without this check a further frame before the reload could
            // store a completion for a level not yet played.
            if (Host.Clock.SceneTime < Seconds || Complete.ActiveSelf) return;
            Host.Prefs.SetInt(PrefKeys.Completion(LevelSelection.LevelNo), 1);
            Complete.SetActive(true);
        }
    }
}
