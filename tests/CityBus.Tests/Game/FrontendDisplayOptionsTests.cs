using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

public class FrontendDisplayOptionsTests
{
    /// <summary>The built menu on its "Display & sound" card, with options of its own rather than the shared start-up ones.</summary>
    private static (FrontendFixture F, DisplayOptions Options) AtCard(DisplayOptions options)
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        f.Get("DisplayPanel").Require<DesktopOptions>().Options = options;
        f.Call("Setting");
        Press(f, "settings-display");
        return (f, options);
    }

    private static void Press(FrontendFixture f, string name) => Assert.True(f.Get(name).Require<UiButton>().Press(), name);

    private static string State(DisplayOptions o) =>
        $"full {o.Fullscreen}, vsync {o.VSync}, volume {o.VolumeText}, ads {o.DrawAds}, version {o.Version}";

    /// <summary>Each button pressed twice from the defaults (windowed, vsync, 100%, ads shown): a switch changes once, the volume steps each time.</summary>
    [Theory]
    [InlineData("display-FullscreenOn", "full True, vsync True, volume 100%, ads True, version 1", "On On 100% Shown")]
    [InlineData("display-FullscreenOff", "full False, vsync True, volume 100%, ads True, version 0", "Off On 100% Shown")]
    [InlineData("display-VSyncOff", "full False, vsync False, volume 100%, ads True, version 1", "Off Off 100% Shown")]
    [InlineData("display-AdsOff", "full False, vsync True, volume 100%, ads False, version 1", "Off On 100% Hidden")]
    [InlineData("display-VolumeDown", "full False, vsync True, volume 80%, ads True, version 2", "Off On 80% Shown")]
    [InlineData("display-VolumeUp", "full False, vsync True, volume 100%, ads True, version 0", "Off On 100% Shown")]
    public void Each_button_changes_its_option_and_the_labels_follow(string button, string state, string labels)
    {
        var (f, o) = AtCard(new DisplayOptions());
        Press(f, button);
        Press(f, button);
        f.Host.Frame(1f / 60f);

        Assert.Equal(state, State(o));
        var shown = f.Get("DisplayPanel").Require<DesktopOptionsLabels>();
        Assert.Equal(labels, string.Join(" ", shown.Fullscreen.Text, shown.VSync.Text, shown.Volume.Text, shown.Ads.Text));
    }

    [Theory]
    [InlineData(0.25f, 1, 0.3f)]   // a file value between tenths goes to the tenth above it...
    [InlineData(0.25f, -1, 0.2f)]  // ...or below it
    [InlineData(0.9f, 5, 1f)]      // held at the top
    [InlineData(0.1f, -5, 0f)]     // and at silence
    [InlineData(0f, 10, 1f)]       // ten steps span the whole range exactly
    public void The_volume_steps_in_tenths_and_stays_within_0_and_1(float start, int steps, float end)
    {
        var o = new DisplayOptions(masterVolume: start);
        for (var k = 0; k < Math.Abs(steps); k++)
            if (steps > 0) o.VolumeUp(); else o.VolumeDown();
        Assert.Equal(end, o.MasterVolume);
        Assert.InRange(o.Version, 1, Math.Abs(steps));
    }

    /// <summary>The frame cap and UI size step through their choices and stop at the ends; the labels say the choice.</summary>
    [Theory]
    [InlineData("display-FrameCapUp", 3, "No cap 100%")]
    [InlineData("display-FrameCapDown", 3, "30 fps 100%")]
    [InlineData("display-UiScaleUp", 1, "60 fps 125%")]
    [InlineData("display-UiScaleUp", 5, "60 fps 150%")]
    [InlineData("display-UiScaleDown", 2, "60 fps 100%")]
    public void The_frame_cap_and_text_size_step_and_stop_at_their_ends(string button, int presses, string labels)
    {
        var (f, _) = AtCard(new DisplayOptions());
        for (var i = 0; i < presses; i++) Press(f, button);
        f.Host.Frame(1f / 60f);
        var shown = f.Get("DisplayPanel").Require<DesktopOptionsLabels>();
        Assert.Equal(labels, shown.FrameCap.Text + " " + shown.UiScale.Text);
    }

    /// <summary>"All sound: Off" silences the whole game and holds when the next scene sets the listener volume back to 1; On brings it back.</summary>
    [Fact]
    public void All_sound_off_holds_for_the_whole_game_until_turned_on()
    {
        var options = new DisplayOptions();
        var prefs = new MemoryPreferences();
        prefs.SetInt("Save", 1);
        var f = new FrontendFixture(prefs, [options]);
        f.Host.Scenes.LoadNow(GameScenes.MainMenu);
        f.Call("Setting");
        Press(f, "settings-SoundOff");
        Assert.True(options.Muted);

        f.Host.Scenes.LoadNow(GameScenes.MainMenu);
        Assert.Equal(1f, f.Host.Audio.Volume);
        Assert.Equal(0f, options.HeardVolume);
        f.Call("Setting");
        Press(f, "settings-SoundOn");
        Assert.Equal(1f, options.HeardVolume);
    }

    [Fact]
    public void The_card_opens_from_the_settings_panel_and_back_returns_to_it()
    {
        var (f, _) = AtCard(new DisplayOptions());
        Assert.True(f.Active("DisplayPanel"));
        Assert.False(f.Active("SettingPanel"));
        // Escape is the card's Back while it is up; the settings panel's own Back is hidden with it.
        f.Host.Input.Tap(Key.Escape);
        f.Host.Frame(1f / 60f);
        Assert.True(f.Active("SettingPanel"));
        Assert.False(f.Active("DisplayPanel"));
        Press(f, "settings-back");
        Assert.True(f.Active("MainMenuPanel"));
    }

    [Fact]
    public void The_card_has_every_button_it_shows_bound()
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        var buttons = f.Get("DisplayPanel").SelfAndDescendants().SelectMany(o => o.GetComponents<UiButton>()).ToList();
        Assert.Equal(13, buttons.Count);
        Assert.All(buttons, b => { Assert.Empty(b.Unresolved); Assert.NotEmpty(b.Bindings); });
        Assert.Empty(f.Get("settings-display").Require<UiButton>().Unresolved);
    }
}
