/*
 * Starts a level through the fixture, presses in-level buttons and compares the operations the
 * fixture traced, in order, with the expected ones. Buttons are bound to the level's gameplay
 * object by operation name, while the horn and scheme test calls the same operations directly and
 * reads the resulting state. Each trace check first notes the trace's length, so that the level's
 * own setup stays out of the comparison.
 */
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>The in-level buttons, pressed through a button bound by name as the scene binds them.</summary>
public class DirectorControlTests
{
    private static UiButton Button(LevelFixture f, string operation)
    {
        // Each call adds a fresh button to the running scene; a name that finds no operation shows
        // up in its Unresolved list.
        var button = f.Scene.Add(new SceneObject("button " + operation)).AddComponent(new UiButton());
        button.Bind(f.G, operation);
        return button;
    }

    [Fact]
    public void Every_button_operation_binds_by_its_name()
    {
        var f = LevelFixture.Start(1);
        string[] names =
        [
            "Pause", "Resume", "Restart", "Next", "Home",
            "Light", "Light1", "Playhorn", "Stophorn", "Stbuttion", "Steering1", "Touch1", "SoundOff", "SoundON", "Skip",
            "StartDriving",
        ];
        Assert.All(names, n => Assert.Empty(Button(f, n).Unresolved));
    }

    [Theory]
    [InlineData("Light", new[] { "show light1[0]", "show light1[1]", "show light1[2]" })]
    [InlineData("Light1", new[] { "hide light1[0]", "hide light1[1]", "hide light1[2]" })]
    [InlineData("Playhorn", new[] { "engine.audio Player[0] off" })]
    [InlineData("Stophorn", new[] { "engine.audio Player[0] normal" })]
    [InlineData("Stbuttion", new[] { "enable startbutton audio" })]
    [InlineData("Steering1", new[] { "pref.set MyControl 0", "scheme vehicles wheel" })]
    [InlineData("Touch1", new[] { "pref.set MyControl 1", "scheme vehicles touch" })]
    [InlineData("SoundOff", new[] { "disable bg audio" })]
    [InlineData("SoundON", new[] { "enable bg audio" })]
    public void A_button_sets_its_targets_every_time_it_is_pressed(string operation, string[] once)
    {
        var f = LevelFixture.Start(1);
        var button = Button(f, operation);
        var from = f.Trace.Count;
        Assert.True(button.Press());
        Assert.True(button.Press());
        // Two presses must trace the same operations twice over: a button that toggled, or did
        // nothing when its target was already set, would fail here.
        Assert.Equal(once.Concat(once), f.OpsSince(from));
    }

    [Fact]
    public void Horn_and_scheme_buttons_leave_the_state_they_name()
    {
        var f = LevelFixture.Start(1);
        var bus = f.Host.Vehicles.Active!;
        f.G.Playhorn();
        Assert.Equal(EngineAudioMode.Off, bus.EngineAudio);
        f.G.Stophorn();
        Assert.Equal(EngineAudioMode.Normal, bus.EngineAudio);
        // Touch goes first so that the wheel scheme and its stored 0 are then seen as a change
        // from 1, not as a value that was there all along.
        f.G.Touch1();
        Assert.Equal((ControlScheme.Touch, 1), (f.Host.Vehicles.Scheme, f.Host.Prefs.GetInt(PrefKeys.MyControl)));
        f.G.Steering1();
        Assert.Equal((ControlScheme.Wheel, 0), (f.Host.Vehicles.Scheme, f.Host.Prefs.GetInt(PrefKeys.MyControl)));
    }

    /// <summary>After a hold (the bus frozen, its engine off) the start button hands the drive back to whichever bus is active.</summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(PrefKeys.Cangebus, 1)]
    [InlineData(PrefKeys.Busme, 2)]
    public void The_start_button_hands_the_bus_back(string key, int variant)
    {
        var prefs = new MemoryPreferences();
        // Stored before the level starts, because the key decides which bus is active: none gives
        // Player[0], the other two Player[1] and Player[2].
        if (key.Length > 0) prefs.SetInt(key, 1);
        var f = LevelFixture.Start(4, prefs);
        var g = f.G;
        var bus = f.Host.Vehicles.Active!;
        Assert.Same(g.Player[variant], bus.Object);
        // All the buses are frozen, not just the active one, so that the release is checked on
        // each.
        foreach (var p in g.Player) p.Require<RigidBody>().IsKinematic = true;
        bus.EngineRunning = false;
        g.startbutton.Enabled = true; // the sound already played at an earlier start
        var plays = g.startbutton.PlayCount;
        var from = f.Trace.Count;

        Assert.True(Button(f, "StartDriving").Press());

        // The sound is disabled before it is enabled, which makes it play again although it was
        // already on. Only the active bus gets its engine, but every body is released.
        Assert.Equal(
        [
            "disable startbutton audio", "enable startbutton audio", "hide startbuttion", "show ui",
            $"engine Player[{variant}] true",
            "kinematic Player[0] false", "kinematic Player[1] false", "kinematic Player[2] false",
        ], f.OpsSince(from));
        // Enabled is true before and after the press, so only the play count shows that the sound
        // was started again.
        Assert.Equal(plays + 1, g.startbutton.PlayCount);
        Assert.True(bus.EngineRunning);
        Assert.All(g.Player, p => Assert.False(p.Require<RigidBody>().IsKinematic));
        Assert.True(g.ui.ActiveSelf);
        Assert.False(g.startbuttion.ActiveSelf);
    }
}
