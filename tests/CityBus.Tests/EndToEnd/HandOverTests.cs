using System.Numerics;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>
/// The authored level scene played by hand, headless: keys and clicks go in through the input state as
/// the window's reader puts them there. The bus waits for Start, Escape pauses whatever is going on,
/// and a panel that is up keeps every key and click behind it from reaching the level.
/// </summary>
public class HandOverTests
{
    private sealed class Level
    {
        public Host Host { get; }
        public Gameplay G => Gameplay.Instance!;

        public Level(int level)
        {
            Host = new Playthrough().Host;
            LevelSelection.LevelNo = level;
            Host.Scenes.LoadNow(GameScenes.Level);
        }

        public Vector3 BusAt => Host.Vehicles.Active!.Object.Transform.Position;

        public void Tap(Key key)
        {
            Host.Input.Tap(key);
            Host.Frame(1 / 60f);
        }

        public void Click(UiRect rect)
        {
            Host.Input.Pointer = new Vector2(rect.X + rect.W / 2, rect.Y + rect.H / 2);
            Host.Input.PointerReleased = true;
            Host.Frame(1 / 60f);
        }

        /// <summary>Holds Up (full throttle) for this long.</summary>
        public void Drive(double seconds)
        {
            Host.Input.SetHeld(Key.Up, true);
            Host.Input.Throttle = 1;
            Host.RunFor(seconds);
            Host.Input.SetHeld(Key.Up, false);
            Host.Input.ClearDriving();
        }

        public List<string> OpsSince(int mark) => Host.Trace.Memory!.Skip(mark).Select(CityBus.Tests.Game.LevelFixture.Short).ToList();

        public int Mark => Host.Trace.Memory!.Count;

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) Host.Frame(1 / 60f);
        }

        public int Count(string op, string target) => Host.Trace.Memory!.Count(l => l.Contains($"\"op\":\"{op}\"") && l.Contains($"\"target\":\"{target}\""));

        public bool SettingsShown => G.pause.SelfAndDescendants().First(o => o.Name == "settings" && o.GetComponent<UiPanel>() is not null).ActiveInHierarchy;

        public UiRect ButtonRect(string panel, string button) =>
            Host.Scenes.Current!.Get(panel).SelfAndDescendants().First(o => o.Name == button).Require<UiButton>().Rect;
    }

    /// <summary>
    /// Every level opens with the engine off: throttle held from the first frame moves nothing (not in
    /// an intro, not at a boarding stop, not before Start), and Enter (skip, then start) hands the bus over.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void Up_held_before_Start_moves_nothing_and_Enter_hands_the_bus_over(int level)
    {
        var l = new Level(level);
        var from = l.BusAt;
        l.Drive(6);
        Assert.True(Vector3.Distance(from, l.BusAt) < 0.2f, $"level {level}: the bus moved {Vector3.Distance(from, l.BusAt):0.00} m before Start");
        Assert.False(l.G.ui.ActiveSelf);

        // Level 0 skips its station intro first; levels 2 and 3 show Start when their intro or boarding ends.
        if (l.G.Skip1.ActiveInHierarchy) l.Tap(Key.Enter);
        l.Host.RunFor(12, until: () => l.G.startbuttion.ActiveInHierarchy);
        Assert.True(l.G.startbuttion.ActiveInHierarchy, $"level {level}: no start button");
        l.Tap(Key.Enter);
        Assert.True(l.G.ui.ActiveSelf);
        var started = l.BusAt;
        l.Drive(3);
        Assert.True(Vector3.Distance(started, l.BusAt) > 2f, $"level {level}: the bus did not drive after Start");
    }

    /// <summary>Escape pauses during the station intro, at a boarding stop and before Start, and resumes; the level goes on.</summary>
    [Theory]
    [InlineData(0, 3.0)]
    [InlineData(3, 1.0)]
    [InlineData(1, 0.5)]
    public void Escape_pauses_and_resumes_whatever_the_level_is_doing(int level, double at)
    {
        var l = new Level(level);
        l.Host.RunFor(at);
        Assert.False(l.G.ui.ActiveSelf); // the in-level pause button is hidden: Escape still pauses

        l.Tap(Key.Escape);
        Assert.True(l.G.pause.ActiveSelf);
        Assert.Equal(1, l.Count("ads", "interstitial"));
        l.Tap(Key.Escape);
        Assert.False(l.G.pause.ActiveSelf);
        Assert.False(l.Host.Vehicles.Active!.EngineRunning); // resuming hands nothing over
        Assert.Equal(GameScenes.Level, l.Host.Scenes.Current!.Name);

        // Losing the window's focus pauses too; the player resumes.
        l.Tap(Key.Pause);
        Assert.True(l.G.pause.ActiveSelf);
        l.Tap(Key.Pause);
        Assert.True(l.G.pause.ActiveSelf);
    }

    /// <summary>While paused nothing behind the pause panel answers: not the pause spot, not L, not the pedals.</summary>
    [Fact]
    public void Keys_and_clicks_behind_the_pause_panel_do_nothing()
    {
        var l = new Level(1);
        l.Tap(Key.Enter);
        var pauseSpot = l.ButtonRect("ui", "pause button");
        l.Click(pauseSpot);
        Assert.True(l.G.pause.ActiveSelf);

        l.Click(pauseSpot);
        l.Tap(Key.L);
        l.Tap(Key.H);
        l.Host.Input.Throttle = 1;
        l.Host.Frame(1 / 60f);
        Assert.Equal(0f, l.Host.Input.Throttle);

        Assert.Equal(1, l.Count("ads", "interstitial"));
        Assert.Equal(1, l.Count("show", "pause"));
        Assert.All(l.G.light1, o => Assert.False(o.ActiveSelf));
        Assert.Equal(0, l.Count("engine.audio", "Player[0]"));
        Assert.True(l.G.pause.ActiveSelf);
    }

    /// <summary>
    /// The settings card is a step inside the pause: Escape goes back to the pause panel, not out of the
    /// pause; R on the card restarts nothing; the next pause opens on the pause panel.
    /// </summary>
    [Fact]
    public void Escape_on_the_settings_card_goes_back_to_the_pause_panel()
    {
        var l = new Level(1);
        l.Tap(Key.Escape);
        l.Tap(Key.F1);
        Assert.True(l.SettingsShown);

        l.Tap(Key.R);
        Assert.False(l.G.loading.ActiveSelf);
        l.Tap(Key.Escape);
        Assert.False(l.SettingsShown);
        Assert.True(l.G.pause.ActiveSelf);

        l.Tap(Key.Escape);
        Assert.False(l.G.pause.ActiveSelf);
        l.Tap(Key.Escape);
        Assert.True(l.G.pause.ActiveSelf);
        Assert.False(l.SettingsShown);
    }

    /// <summary>Escape on the crash and the completion panels never leaves the level: Home takes a click.</summary>
    [Theory]
    [InlineData("pannel")]
    [InlineData("complete")]
    public void Escape_on_a_question_panel_stays_in_the_level_and_the_pedals_do_nothing(string panel)
    {
        var l = new Level(1);
        l.Tap(Key.Enter);
        l.Host.Scenes.Current!.Get(panel).SetActive(true);
        var from = l.BusAt;

        l.Tap(Key.Escape);
        l.Drive(2);
        l.Host.RunFor(4);

        Assert.Equal(GameScenes.Level, l.Host.Scenes.Current!.Name);
        Assert.False(l.G.loading.ActiveSelf);
        Assert.False(l.G.pause.ActiveSelf);
        Assert.True(Vector3.Distance(from, l.BusAt) < 0.2f);

        l.Click(l.ButtonRect(panel, "home"));
        Assert.True(l.G.loading.ActiveSelf);
    }

    /// <summary>The horn sounds for as long as H, or the pointer on its button, holds it: on at press, off at release.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_horn_sounds_from_press_to_release(bool pointer)
    {
        var l = new Level(1);
        l.Tap(Key.Enter);
        var horn = l.ButtonRect("ui", "horn");
        var mark = l.Mark;
        if (pointer)
        {
            l.Host.Input.Pointer = new Vector2(horn.X + 10, horn.Y + 10);
            l.Host.Input.PointerDown = true;
            l.Host.Input.PointerPressed = true;
        }
        else l.Host.Input.SetHeld(Key.H, true);
        l.Frames(30);
        Assert.Equal(["engine.audio Player[0] off"], l.OpsSince(mark));
        var look = l.Host.Scenes.Current!.Get("ui").SelfAndDescendants().First(o => o.Name == "horn").Require<UiButton>();
        Assert.Equal(ButtonStyle.Accent, look.Style); // lit while it sounds

        if (pointer)
        {
            l.Host.Input.PointerDown = false;
            l.Host.Input.PointerReleased = true;
        }
        else l.Host.Input.SetHeld(Key.H, false);
        l.Frames(2);
        Assert.Equal(["engine.audio Player[0] off", "engine.audio Player[0] normal"], l.OpsSince(mark));
        Assert.Equal(ButtonStyle.Neutral, look.Style);
    }

    /// <summary>One button per on/off pair: it says which side is on, and each press calls the other side's operation.</summary>
    [Theory]
    [InlineData(Key.L, "lights", "Headlights: off", "show light1[0],show light1[1],show light1[2]", "Headlights: on", "hide light1[0],hide light1[1],hide light1[2]")]
    [InlineData(Key.M, "music", "Music: on", "disable bg audio", "Music: off", "enable bg audio")]
    [InlineData(Key.Digit5, "steering", "Steer: wheel", "pref.set MyControl 1,scheme vehicles touch", "Steer: arrows", "pref.set MyControl 0,scheme vehicles wheel")]
    public void A_toggle_shows_its_state_and_calls_the_operation_of_the_other_side(Key key, string button, string before, string first, string between, string second)
    {
        var l = new Level(1);
        l.Tap(Key.Enter);
        var b = l.Host.Scenes.Current!.Get("ui").SelfAndDescendants().First(o => o.Name == button).Require<UiButton>();
        Assert.Equal(before, b.Label);

        var mark = l.Mark;
        l.Tap(key);
        Assert.Equal(first.Split(','), l.OpsSince(mark));
        Assert.Equal(between, b.Label);

        mark = l.Mark;
        l.Click(b.Rect);
        Assert.Equal(second.Split(','), l.OpsSince(mark));
        Assert.Equal(before, b.Label);
    }

    /// <summary>
    /// What the driver does shows on the bus: the brake lamps while braking, the reversing lamps while
    /// backing, and L lights the headlamps with a pool of light on the road ahead.
    /// </summary>
    [Fact]
    public void The_bus_shows_its_brakes_its_reversing_and_its_headlights()
    {
        var l = new Level(1);
        l.Tap(Key.Enter);
        var bus = l.Host.Vehicles.Active!.Object;
        var lamps = bus.Require<CityBus.Game.Content.BusLamps>();
        l.Drive(2);
        Assert.False(lamps.Brake!.Enabled);

        l.Host.Input.Brake = 1;
        l.Frames(3);
        Assert.True(lamps.Brake.Enabled);
        l.Host.RunFor(3);
        l.Host.Input.ClearDriving();
        l.Frames(2);
        Assert.False(lamps.Brake.Enabled);
        Assert.All(lamps.Reversing, r => Assert.False(r.Enabled));

        l.Host.Input.Reverse = true;
        l.Host.Input.Throttle = 1;
        l.Frames(30);
        Assert.All(lamps.Reversing, r => Assert.True(r.Enabled));
        Assert.False(lamps.Brake.Enabled);
        l.Host.Input.ClearDriving();

        l.Tap(Key.L);
        l.Frames(1);
        // The pool is drawn for the bus being driven, on the road, reaching well ahead of its nose.
        var pool = l.G.light1[2].SelfAndDescendants().SelectMany(o => o.GetComponents<MeshRenderer>()).Where(r => r.IsLive).ToList();
        Assert.NotEmpty(pool);
        var ahead = pool.SelectMany(r => r.Mesh.Vertices).Min(v => v.Z);
        Assert.True(ahead < -20f, $"the headlight pool reaches only {-ahead:0.0} m ahead");
    }

    /// <summary>The driving hint waits for the player to drive, hides behind a panel, and goes after a while of driving.</summary>
    [Fact]
    public void The_driving_hint_shows_while_driving_for_a_while_only()
    {
        var l = new Level(1);
        var label = l.G.audi[2].Require<UiLabel>();
        bool Drawn() => label.IsLive && label.Color.A > 0;
        l.Frames(2);
        Assert.False(Drawn()); // before Start
        l.Tap(Key.Enter);
        l.Frames(30);
        Assert.True(Drawn());
        l.Tap(Key.Escape);
        Assert.False(Drawn()); // behind the pause panel at once
        l.Tap(Key.Escape);
        l.Host.RunFor(CityBus.Game.Content.DrivingHint.ShownFor + 1);
        Assert.False(Drawn());
    }

    /// <summary>The pause card's settings show the scheme in force (also one chosen in the menu before the level) and the player's music choice.</summary>
    [Fact]
    public void The_pause_settings_show_the_scheme_chosen_before_the_level()
    {
        var l = new Level(1);
        l.Host.Vehicles.Scheme = ControlScheme.Touch;
        l.Tap(Key.Escape);
        l.Tap(Key.F1);
        UiButton B(string name) => l.G.pause.SelfAndDescendants().First(o => o.Name == name).Require<UiButton>();
        bool MarkDrawn(SceneObject m) => m.Require<UiPanel>().IsLive;
        Assert.Equal(ButtonStyle.Neutral, B("wheel").Style);
        Assert.NotEqual(ButtonStyle.Neutral, B("touch").Style);
        Assert.DoesNotContain(l.G.cont, MarkDrawn); // the card's own marks still say wheel: not drawn
        // The pause silenced the music, but the player's choice is still on.
        Assert.NotEqual(ButtonStyle.Neutral, B("music on").Style);
        Assert.Equal(ButtonStyle.Neutral, B("music off").Style);

        l.Tap(Key.Digit5);
        l.Frames(1);
        Assert.NotEqual(ButtonStyle.Neutral, B("wheel").Style);
        Assert.True(MarkDrawn(l.G.cont[2]));
    }

    /// <summary>
    /// Once an offer's panel has been answered, the prompt goes on to what comes next instead of still
    /// saying "Offer here" while the bus drives out of the zone.
    /// </summary>
    [Fact]
    public void An_offer_answered_no_is_no_longer_announced()
    {
        var l = new Level(1);
        var watch = l.G.Object.Require<RouteWatch>();
        var offer = Assert.Single(watch.Guide!.Offers);
        var panel = l.G.changebus[1];
        var pilot = new Autopilot(l.Host, LevelRoutes.For, new AutopilotOptions { Answer = Answer.No });
        void Until(Func<bool> done)
        {
            for (var t = 0; t < 60 * 120 && !done(); t++) { pilot.Tick(); l.Host.Frame(1 / 60f); }
        }
        string before = "", now = "";
        Until(() => { (before, now) = (now, watch.Prompt()); return panel.ActiveInHierarchy; });
        Assert.True(panel.ActiveInHierarchy, "the lights offer was not put");
        Assert.StartsWith("Offer here", before);
        Until(() => !panel.ActiveInHierarchy);
        l.Frames(2);
        // Still in the offer's zone, where the prompt used to go on offering it.
        Assert.InRange(watch.Tracker!.Progress, offer.S - RouteGuide.StopHereWithin, offer.S + RouteGuide.OfferReach);
        Assert.DoesNotContain("Offer", watch.Prompt());
    }

    /// <summary>
    /// A pause during level 1's scene from above, resumed while the scene still runs, leaves the bus held
    /// for the scene: throttle moves nothing until the scene hands it back, and then the bus drives on.
    /// </summary>
    [Fact]
    public void A_pause_during_a_scene_camera_keeps_the_bus_held_until_the_scene_lets_it_go()
    {
        var l = new Level(1);
        var pilot = new Autopilot(l.Host, LevelRoutes.For, new AutopilotOptions { Answer = Answer.No });
        for (var t = 0; t < 60 * 240 && !l.G.level2cam.ActiveInHierarchy; t++) { pilot.Tick(); l.Host.Frame(1 / 60f); }
        Assert.True(l.G.level2cam.ActiveInHierarchy, "the scene from above did not start");
        l.Host.Input.ClearDriving();
        l.Frames(60);
        l.Tap(Key.Escape);
        Assert.True(l.G.pause.ActiveInHierarchy);
        l.Frames(60);
        l.Tap(Key.Escape);
        Assert.False(l.G.pause.ActiveInHierarchy);
        var held = l.BusAt;
        l.Drive(3);
        Assert.True(l.G.level2cam.ActiveInHierarchy, "the scene should still be on");
        Assert.True(Vector3.Distance(held, l.BusAt) < 0.1f, $"the bus drove {Vector3.Distance(held, l.BusAt):0.0} m in the middle of the scene");
        l.Host.RunFor(15, until: () => !l.G.level2cam.ActiveInHierarchy);
        Assert.False(l.G.level2cam.ActiveInHierarchy);
        var after = l.BusAt;
        l.Drive(3);
        Assert.True(Vector3.Distance(after, l.BusAt) > 2f, "the bus was not given back after the scene");
    }
}
