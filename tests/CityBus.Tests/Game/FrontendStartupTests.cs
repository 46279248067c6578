/*
 * Follows the game from the splash scene to the main menu, including the start-up clean-up of
 * stored keys and the privacy notice. Each test prepares a memory store, loads a scene, then
 * checks the trace, the active panels or what the store holds afterwards. Reloading the menu on
 * the same host stands for a later start, as the store is kept while the scene is built anew.
 */
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

public class FrontendStartupTests
{
    [Fact]
    public void Splash_opens_the_main_menu_after_five_seconds_of_game_time()
    {
        var f = new FrontendFixture();
        f.Host.Scenes.LoadNow(GameScenes.Splash);
        // The two runs end at 4.95 s and 5.05 s, one on each side of the five-second change.
        f.Host.RunFor(4.95);
        Assert.Equal(GameScenes.Splash, f.Scene.Name);
        f.Host.RunFor(0.1);
        Assert.Equal(GameScenes.MainMenu, f.Scene.Name);
    }

    [Fact]
    public void Menu_start_up_deletes_the_per_run_keys_in_order_then_sets_the_banners()
    {
        var prefs = new MemoryPreferences();
        // Filled before the host exists, so these writes stay out of the trace and the deletions
        // have something to remove.
        foreach (var key in PrefKeys.PerRun) prefs.SetInt(key, 1);
        (string, int)[] persistent = [("Save", 1), ("MyControl", 1), ("level0", 1), ("level9", 1)];
        foreach (var (k, v) in persistent) prefs.SetInt(k, v);
        var f = new FrontendFixture(prefs);

        f.Host.Scenes.LoadNow(GameScenes.MainMenu);

        var ops = f.OpsSince(0, "pref.delete", "pref.set", "ads");
        // The comparison is ordered: seven deletions first, then the top banner shown and the left
        // one hidden.
        Assert.Equal(
            ["pref.delete Cangebus", "pref.delete texbus", "pref.delete busme", "pref.delete texbus1", "pref.delete texbus2",
             "pref.delete Bg", "pref.delete light", "ads banner.top.show", "ads banner.left.hide"], ops);
        Assert.True(f.App.ScreenAwake);
        // Compares the whole store, so it fails if a per-run key survives or a lasting one is lost
        // or changed.
        Assert.Equal(persistent.ToDictionary(p => p.Item1, p => p.Item2), prefs.All);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void Privacy_panel_shows_until_Save_reads_exactly_one(int? save, bool privacy)
    {
        // Null means the key is absent altogether, which must act like any stored value other than
        // 1.
        var f = save is { } v ? FrontendFixture.AtMenu(("Save", v)) : FrontendFixture.AtMenu();
        Assert.Equal(privacy, f.Active("Privacy1"));
        Assert.Equal(!privacy, f.Active("MainMenuPanel"));
        Assert.Equal(1f, f.Host.Audio.Volume);
    }

    [Fact]
    public void Accepting_the_notice_opens_the_main_menu_now_and_at_every_later_start()
    {
        var f = FrontendFixture.AtMenu();
        var accept = f.Get("privacy-accept").Require<UiButton>();
        // Save records the consent and ShowMainMenu switches the panels; the button needs both,
        // since neither does the other's work.
        Assert.Equal(["Save", "ShowMainMenu"], accept.Bindings);

        Assert.True(accept.Press());

        Assert.Equal(1, f.Prefs.GetInt("Save"));
        Assert.True(f.Active("MainMenuPanel"));
        Assert.False(f.Active("Privacy1"));
        f.Host.Scenes.LoadNow(GameScenes.MainMenu);
        Assert.True(f.Active("MainMenuPanel"));
        Assert.False(f.Active("Privacy1"));
    }

    [Fact]
    public void Save_alone_records_consent_and_switches_no_panel()
    {
        var f = FrontendFixture.AtMenu();
        var mark = f.Trace.Count;
        f.Call("Save");
        // Unfiltered, so a panel switch or an ads call would show up here and fail the test.
        Assert.Equal(["pref.set Save 1"], f.OpsSince(mark));
    }

    [Fact]
    public void Every_button_of_the_front_end_scenes_is_bound_to_an_existing_operation()
    {
        var f = FrontendFixture.AtMenu();
        var buttons = f.Scene.AllComponents<UiButton>().ToList();
        Assert.NotEmpty(buttons);
        // Both checks are needed: a button with no bindings has nothing unresolved and would pass
        // the first alone.
        Assert.All(buttons, b => { Assert.Empty(b.Unresolved); Assert.NotEmpty(b.Bindings); });
    }
}
