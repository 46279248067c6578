/*
 * Drives the main menu through its panels and settings and checks what each operation does, in
 * order. Most tests load the menu with Save at 1, mark the trace, call an operation by name as a
 * bound button would, and compare the entries added after the mark. Others read the resulting
 * state instead: active panels, listener volume, or button styles. Each test builds its own
 * fixture, so no panel or setting carries over between them.
 */
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

public class FrontendMenuTests
{
    /// <summary>Each panel operation from the panel it serves: the panel switches, then the ads calls.</summary>
    public static TheoryData<string, string?, string[]> PanelOps => new()
    {
        { "Exit", null, ["hide MainMenuPanel", "show ExitPanel", "ads banner.top.hide", "ads banner.left.show"] },
        { "ExitNO", "Exit", ["show MainMenuPanel", "hide ExitPanel", "ads banner.left.hide", "ads banner.top.show"] },
        { "Setting", null, ["hide MainMenuPanel", "show SettingPanel", "ads banner.top.hide", "ads banner.left.show"] },
        { "SettingBack", "Setting", ["show MainMenuPanel", "hide SettingPanel", "ads banner.left.hide", "ads banner.top.show"] },
        { "Play", null, ["hide MainMenuPanel", "show ModePanel"] },
        { "ModeBack", "Play", ["show MainMenuPanel", "hide ModePanel"] },
        { "Levels", "Play", ["hide ModePanel", "show LevelPanel"] },
        { "LevelBack", "Levels", ["show ModePanel", "hide LevelPanel", "ads interstitial"] },
        { "Quit", null, [] },
    };

    [Theory]
    [MemberData(nameof(PanelOps))]
    public void Panel_operations_switch_panels_before_their_ads_calls(string op, string? before, string[] expected)
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        // LevelBack is two panels deep: Play opens the mode panel, then the row's own "Levels"
        // opens the list. Other rows need one step at most.
        if (before == "Levels") f.Call("Play");
        if (before is not null) f.Call(before);
        var mark = f.Trace.Count;

        f.Call(op);

        // Only panel and ads entries are compared, so the empty row for Quit means that it
        // switches no panel and calls no ads, not that it does nothing.
        Assert.Equal(expected, f.OpsSince(mark, "show", "hide", "ads"));
    }

    [Fact]
    public void The_panel_graph_leads_back_to_the_main_menu_with_the_top_banner()
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        string[] panels = ["MainMenuPanel", "SettingPanel", "ExitPanel", "ModePanel", "LevelPanel"];
        // Collects every listed panel that is active, so comparing with a single name also proves
        // that the others are closed.
        string[] Open() => panels.Where(f.Active).ToArray();

        (string Op, string Open)[] walk =
        [
            ("Exit", "ExitPanel"), ("ExitNO", "MainMenuPanel"), ("Setting", "SettingPanel"), ("SettingBack", "MainMenuPanel"),
            ("Play", "ModePanel"), ("Levels", "LevelPanel"), ("LevelBack", "ModePanel"), ("ModeBack", "MainMenuPanel"),
        ];
        // Each step starts from the panel the previous one opened, so the order of the walk
        // matters.
        foreach (var (op, open) in walk)
        {
            f.Call(op);
            Assert.Equal([open], Open());
        }
        var ads = f.OpsSince(0, "ads").Select(s => s["ads ".Length..]).ToList();
        // The last call for a banner decides its final state. The interstitial from LevelBack
        // matches neither prefix and does not disturb the check.
        Assert.Equal("banner.top.show", ads.Last(a => a.StartsWith("banner.top")));
        Assert.Equal("banner.left.hide", ads.Last(a => a.StartsWith("banner.left")));
    }

    [Fact]
    public void Quit_asks_the_application_to_quit()
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        f.Call("Exit");
        // Pressing the real button, rather than calling Quit by name, covers its binding as well.
        f.Get("exit-quit").Require<UiButton>().Press();
        Assert.True(f.App.QuitRequested);
    }

    /// <summary>The menu's own settings: the control scheme, its record, and the menu's audio sources.</summary>
    [Theory]
    [InlineData("Steering1", new[] { "pref.set MyControl 0", "scheme vehicles wheel" })]
    [InlineData("Touch1", new[] { "pref.set MyControl 1", "scheme vehicles touch" })]
    [InlineData("BGon1", new[] { "enable bg1 audio" })]
    [InlineData("BGof1", new[] { "disable bg1 audio" })]
    [InlineData("SoundOn1", new[] { "enable bg1 audio", "enable typing audio", "enable buttion audio" })]
    [InlineData("SoundOff1", new[] { "disable bg1 audio", "disable typing audio", "disable buttion audio" })]
    [InlineData("SoundOn", new[] { "volume listener 1" })]
    [InlineData("SoundOff", new[] { "volume listener 0" })]
    public void Menu_settings_buttons(string op, string[] expected)
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        var mark = f.Trace.Count;
        f.Call(op);
        // No filter is given, so the listed entries must be the operation's entire trace;
        // SoundOn1, for example, must enable its three sources in this order.
        Assert.Equal(expected, f.OpsSince(mark));
    }

    [Fact]
    public void Volume_off_lasts_until_the_menu_starts_again()
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        f.Call("SoundOff");
        Assert.Equal(0f, f.Host.Audio.Volume);
        // SoundOff turns down the listener and leaves the sources enabled, unlike SoundOff1, which
        // disables them.
        Assert.True(f.Menu.bg1.Enabled);
        // Same host, new menu scene: the volume returns to 1 because the menu sets it on starting,
        // not because the host is new.
        f.Host.Scenes.LoadNow(GameScenes.MainMenu);
        Assert.Equal(1f, f.Host.Audio.Volume);
    }

    /// <summary>Each settings row shows what is in force: the chosen side keeps its colour with a bar under it, the other turns grey.</summary>
    [Theory]
    [InlineData("Touch1", "settings-Steering1", "settings-Touch1")]
    [InlineData("SoundOff", "settings-SoundOn", "settings-SoundOff")]
    [InlineData("BGof1", "settings-BGon1", "settings-BGof1")]
    [InlineData("SoundOff1", "settings-SoundOn1", "settings-SoundOff1")]
    public void Settings_rows_show_the_choice_in_force(string op, string first, string second)
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        f.Call("Setting");
        f.Host.Frame(1 / 60f);
        UiButton B(string name) => f.Get(name).Require<UiButton>();
        // Nothing but Save is stored, so the first side of each row is in force at the start and
        // the second is the grey one.
        Assert.Equal(ButtonStyle.Neutral, B(second).Style);
        Assert.NotEqual(ButtonStyle.Neutral, B(first).Style);

        f.Call(op);
        f.Host.Frame(1 / 60f);
        // Both sides are checked again after a frame, since a correct change has to swap the two
        // styles and not just grey one of them.
        Assert.Equal(ButtonStyle.Neutral, B(first).Style);
        Assert.NotEqual(ButtonStyle.Neutral, B(second).Style);
    }
}
