using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>Pause, resume and the three level exits.</summary>
public class DirectorExitTests
{
    [Theory]
    [InlineData("Pause", true)]
    [InlineData("Pause,Pause", true)]
    [InlineData("Pause,Resume", false)]
    [InlineData("Resume", false)]
    [InlineData("Pause,Resume,Pause", true)]
    public void Pause_and_resume_set_their_states_unconditionally(string presses, bool paused)
    {
        var f = LevelFixture.Start(1);
        var g = f.G;
        // The player was driving, then a stop froze the bus and one sound was off before any press:
        // resume enables every sound and releases every bus but the one the stop still holds (its own
        // step lets it go; released, a bus held for a stop or a scene would drive off in the middle of it).
        g.StartDriving();
        g.Player[0].Require<RigidBody>().IsKinematic = true;
        g.allsound[2].Enabled = false;
        foreach (var press in presses.Split(',')) typeof(Gameplay).GetMethod(press)!.Invoke(g, null);

        Assert.Equal(paused, g.pause.ActiveSelf);
        Assert.Equal(paused ? 0f : 1f, f.Host.Audio.Volume);
        Assert.All(g.allsound, s => Assert.Equal(!paused, s.Enabled));
        Assert.Equal(!paused, f.Host.Vehicles.Active!.EngineRunning);
        var stillHeld = presses == "Pause,Resume";
        Assert.All(g.Player, p => Assert.Equal(paused || (stillHeld && p == g.Player[0]), p.Require<RigidBody>().IsKinematic));
        Assert.Equal(1f, f.Host.TimeScale);
    }

    /// <summary>What a sequence does to a bus behind the pause panel stands at the resume: a stop that ends releases its bus, one that starts freezes it.</summary>
    [Fact]
    public void A_bus_frozen_or_released_behind_the_pause_panel_stays_so_at_the_resume()
    {
        var f = LevelFixture.Start(1);
        var g = f.G;
        g.StartDriving();
        var (held, free) = (g.Player[0].Require<RigidBody>(), g.Player[1].Require<RigidBody>());
        held.IsKinematic = true;
        g.Pause();
        held.IsKinematic = false;   // the stop ends behind the panel
        free.IsKinematic = true;    // another sequence freezes a bus
        g.Resume();
        Assert.False(held.IsKinematic);
        Assert.True(free.IsKinematic);
        Assert.False(g.Player[2].Require<RigidBody>().IsKinematic);
    }

    [Theory]
    [InlineData("Pause", new[]
    {
        "ads interstitial", "ads banner.left.show", "ads banner.top.destroy", "show pause", "volume listener 0",
        "disable allsound[0] audio", "disable allsound[1] audio", "disable allsound[2] audio", "disable allsound[3] audio",
        "engine Player[0] false", "kinematic Player[0] true", "kinematic Player[1] true", "kinematic Player[2] true",
    })]
    [InlineData("Resume", new[]
    {
        "hide pause", "engine Player[0] true", "kinematic Player[0] false", "kinematic Player[1] false", "kinematic Player[2] false",
        "enable allsound[0] audio", "enable allsound[1] audio", "enable allsound[2] audio", "enable allsound[3] audio",
        "volume listener 1", "ads banner.top.show", "ads banner.left.destroy",
    })]
    public void Pause_and_resume_run_their_steps_in_order(string press, string[] expected)
    {
        var f = LevelFixture.Start(1);
        f.G.StartDriving(); // the player was driving
        var from = f.Trace.Count;
        typeof(Gameplay).GetMethod(press)!.Invoke(f.G, null);
        Assert.Equal(expected, f.OpsSince(from));
    }

    /// <summary>
    /// Pausing can be reached before the first start, in an intro or at a stop, when the in-level
    /// controls are hidden: resuming there must not hand the bus over; the start button does.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Resume_before_the_bus_is_handed_over_keeps_the_engine_off_until_start(int level)
    {
        var f = LevelFixture.Start(level);
        var v = f.Host.Vehicles.Active!;
        Assert.False(v.EngineRunning);

        f.G.Pause();
        f.G.Resume();
        Assert.False(v.EngineRunning);
        Assert.False(f.G.pause.ActiveSelf);

        // Called directly, so it also works on levels whose start button is still hidden. From
        // here on the bus is handed over, and the same pause and resume must bring the engine
        // back.
        f.G.StartDriving();
        Assert.True(v.EngineRunning);
        f.G.Pause();
        f.G.Resume();
        Assert.True(v.EngineRunning);
    }

    /// <summary>
    /// A stop, a scene camera or the garage hides the driving controls while the engine runs, and ends
    /// without a start button: a pause there gives the engine back as it found it, so the bus drives on.
    /// A sequence that stopped the engine behind the panel (the ending) is not undone.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Resume_gives_the_engine_back_as_the_pause_found_it(bool stoppedBehindThePanel, bool runsAfter)
    {
        var f = LevelFixture.Start(1);
        var v = f.Host.Vehicles.Active!;
        f.G.StartDriving();
        f.G.ui.SetActive(false); // a stop takes the controls; the engine keeps running
        f.G.Pause();
        f.G.Pause(); // the window lost the focus again behind the panel
        if (stoppedBehindThePanel) v.EngineRunning = false;
        f.G.Resume();
        Assert.Equal(runsAfter, v.EngineRunning);
    }

    /// <summary>Music turned off on the pause panel's settings stays off when the game resumes; every other sound comes back.</summary>
    [Fact]
    public void Resume_keeps_the_level_music_off_when_the_player_turned_it_off()
    {
        // As in the level scene, the level music is the first of the sounds a pause silences.
        var f = LevelFixture.Start(1, before: g => g.allsound[0] = g.bg);
        f.G.StartDriving();
        f.G.Pause();
        f.Host.Prefs.SetInt(PrefKeys.Bg, 1); // what the settings card's music Off stores
        f.G.Resume();
        Assert.False(f.G.bg.Enabled);
        Assert.All(f.G.allsound.Where(s => s != f.G.bg), s => Assert.True(s.Enabled));
    }

    /// <summary>The buses roll on at the speed they had; one a sequence set down elsewhere meanwhile stays put.</summary>
    [Fact]
    public void Resume_gives_the_buses_their_motion_back_unless_they_were_moved()
    {
        var f = LevelFixture.Start(1);
        f.G.StartDriving();
        var bodies = f.G.Player.Select(p => p.Require<RigidBody>()).ToArray();
        var speed = new System.Numerics.Vector3(0, 0, -8.3f);
        var spin = new System.Numerics.Vector3(0, 0.2f, 0);
        bodies[0].Velocity = speed;
        bodies[0].AngularVelocity = spin;
        bodies[1].Velocity = speed;
        f.G.Pause();
        Assert.Equal(System.Numerics.Vector3.Zero, bodies[0].Velocity);
        f.G.otherposition[0].Transform.Position = new System.Numerics.Vector3(30, 0, 0);
        f.G.Player[1].PlaceAt(f.G.otherposition[0]);
        f.G.Resume();

        Assert.Equal(speed, bodies[0].Velocity);
        Assert.Equal(spin, bodies[0].AngularVelocity);
        Assert.Equal(System.Numerics.Vector3.Zero, bodies[1].Velocity);
    }

    /// <summary>Ads calls before and after the 3 s wait, the scene that follows and the level it sets up.</summary>
    [Theory]
    [InlineData(8, "Next", "", "", GameScenes.Level, 9)]
    [InlineData(9, "Next", "", "", GameScenes.MainMenu, 9)]
    [InlineData(4, "Restart", "", "banner.left.hide", GameScenes.Level, 4)]
    [InlineData(4, "Home", "interstitial,banner.top.hide", "", GameScenes.MainMenu, 4)]
    public void Exits_leave_after_three_seconds_and_keep_the_run_keys(int level, string exit, string adsBefore, string adsAfter, string scene, int levelAfter)
    {
        // Set before the start so that the run has an upgrade to lose; the reloaded level must
        // show Player[1] again.
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.Cangebus, 1);
        var f = LevelFixture.Start(level, prefs);
        var old = f.G;
        var pressed = f.Trace.Count;
        typeof(Gameplay).GetMethod(exit)!.Invoke(old, null);
        Assert.True(old.loading.ActiveSelf);

        // At 2.9 s nothing may have changed yet; the further 0.2 s crosses the three-second mark.
        f.Run(2.9);
        Assert.Same(old, Gameplay.Instance);
        Assert.Equal(level, LevelSelection.LevelNo);
        // Splits the trace in two: operations up to here belong to the press and the wait, later
        // ones to the departure and the new scene.
        var waited = f.Trace.Count;
        f.Run(0.2);

        Assert.Equal(scene, f.Scene.Name);
        Assert.Equal(levelAfter, LevelSelection.LevelNo);
        Assert.Equal(Split(adsBefore), Ads(f.OpsSince(pressed).Take(waited - pressed)));
        var afterOps = f.OpsSince(waited);
        // Stops at the scene change, since the next level's set-up makes ads calls of its own that
        // are not part of the exit.
        Assert.Equal(Split(adsAfter), Ads(afterOps.TakeWhile(op => !op.StartsWith("scene ", StringComparison.Ordinal))));
        // No preference operation may be traced at all, so an exit neither clears nor rewrites the
        // upgrades. The SetInt above came before the fixture started.
        Assert.DoesNotContain(f.OpsSince(0), op => op.StartsWith("pref.", StringComparison.Ordinal));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Cangebus));
        if (scene == GameScenes.Level)
        {
            // The reloaded level is set up again, with the upgrade of the run restored.
            Assert.NotSame(old, Gameplay.Instance);
            Assert.Same(f.G, Gameplay.Instance);
            Assert.True(f.G.levels[levelAfter].ActiveSelf);
            Assert.True(f.G.Player[1].ActiveSelf);
        }
    }

    /// <summary>
    /// The second press comes 1 s into the first wait, and the run goes on to 6 s, long enough for
    /// a second wait to end at 4 s. The level still goes only from 7 to 8, and the two scene
    /// entries are the first start and one reload.
    /// </summary>
    [Fact]
    public void Next_pressed_twice_advances_one_level()
    {
        var f = LevelFixture.Start(7);
        f.G.Next();
        f.Run(1);
        f.G.Next();
        f.Run(5);
        Assert.Equal(8, LevelSelection.LevelNo);
        Assert.Equal(2, f.OpsSince(0).Count(op => op == "scene Game Manager"));
    }

    /// <summary>
    /// Pause sets the listener volume to 0, and these two exits skip Resume, so the volume has to
    /// be restored on the way to the menu. Next counts here because level 9 is the last.
    /// </summary>
    [Theory]
    [InlineData(2, "Home")]
    [InlineData(9, "Next")]
    public void Leaving_for_the_menu_from_the_pause_panel_brings_the_sound_back(int level, string exit)
    {
        var f = LevelFixture.Start(level);
        f.G.Pause();
        typeof(Gameplay).GetMethod(exit)!.Invoke(f.G, null);
        f.Run(3.1);
        Assert.Equal(GameScenes.MainMenu, f.Scene.Name);
        Assert.Equal(1f, f.Host.Audio.Volume);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pause_does_not_hold_up_a_running_wait(bool paused)
    {
        // The panel is hidden beforehand so that the last assertion depends on the press alone.
        var f = LevelFixture.Start(2, before: g => g.pause.SetActive(false));
        var g = f.G;
        f.Run(1);
        if (paused) g.Pause();
        // The intro of level 2 lasts 8 s: at 7.9 s its camera is still showing, at 8.1 s it has
        // handed over, paused or not.
        f.Run(6.9);
        Assert.True(g.level3cam.ActiveSelf);
        Assert.False(g.startbuttion.ActiveSelf);
        Assert.False(g.bg.Enabled);

        f.Run(0.2);
        Assert.False(g.level3cam.ActiveSelf);
        Assert.True(g.startbuttion.ActiveSelf);
        Assert.True(g.Rcc.Require<Camera>().Enabled);
        Assert.True(g.bg.Enabled);
        Assert.Equal(paused, g.pause.ActiveSelf);
    }

    /// <summary>
    /// Splitting an empty string would give one empty entry rather than none, so a row without ads
    /// calls needs its own case.
    /// </summary>
    private static string[] Split(string s) => s.Length == 0 ? [] : s.Split(',');

    private static string[] Ads(IEnumerable<string> ops) =>
        ops.Where(op => op.StartsWith("ads ", StringComparison.Ordinal)).Select(op => op[4..]).ToArray();
}
