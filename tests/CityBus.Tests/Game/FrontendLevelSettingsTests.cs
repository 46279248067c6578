/*
 * Runs the Menu's level-settings operations by name and compares the trace lines they add with an
 * expected list. One table feeds both theories, pairing each operation's full sequence with the
 * part that remains when no live director can be reached. The static Gameplay.Instance is the
 * shared state: each theory assigns it before the operation runs, and the second clears it at the
 * end.
 */
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>The level settings buttons act on the running level through Gameplay.Instance.</summary>
public class FrontendLevelSettingsTests
{
    /// <summary>
    /// Each row holds the method name, the trace with a live director, then the trace without one.
    /// Steering and Touch keep their first two lines in both; BGon and BGof leave nothing, not even
    /// their closing preference write.
    /// </summary>
    public static TheoryData<string, string[], string[]> Ops => new()
    {
        { "Steering", ["pref.set MyControl 0", "scheme vehicles wheel", "hide cont[0]", "hide cont[1]", "show cont[2]", "show cont[3]"],
            ["pref.set MyControl 0", "scheme vehicles wheel"] },
        { "Touch", ["pref.set MyControl 1", "scheme vehicles touch", "show cont[0]", "show cont[1]", "hide cont[2]", "hide cont[3]"],
            ["pref.set MyControl 1", "scheme vehicles touch"] },
        { "BGon", ["enable bg audio", "show mus[0]", "show mus[1]", "hide mus[2]", "hide mus[3]", "pref.set Bg 0"], [] },
        { "BGof", ["disable bg audio", "hide mus[0]", "hide mus[1]", "show mus[2]", "show mus[3]", "pref.set Bg 1"], [] },
    };

    [Theory]
    [MemberData(nameof(Ops))]
    public void With_a_running_director_the_buttons_switch_the_level_settings(string op, string[] running, string[] _)
    {
        // A settings panel inside the level: a menu component in the level scene.
        Menu menu = null!;
        // The callback runs while the level scene is being built, so menu is assigned by the time
        // Start returns.
        var f = LevelFixture.Start(level: 1, before: g => menu = AddMenu(g.Object));
        Gameplay.Instance = f.G;
        // Taken after loading, so the trace lines of level set-up stay out of the comparison.
        var mark = f.Trace.Count;

        typeof(Menu).GetMethod(op)!.Invoke(menu, null);

        Assert.Equal(running, f.OpsSince(mark));
    }

    [Theory]
    [MemberData(nameof(Ops))]
    public void Without_a_director_only_the_steps_before_it_run(string op, string[] _, string[] alone)
    {
        foreach (var stale in new[] { false, true })
        {
            Gameplay? old = null;
            if (stale)
            {
                // A director whose level scene has since been replaced by the menu.
                var level = LevelFixture.Start(level: 1);
                // Fetched before the scene change, because G looks the director up in whichever
                // scene is current.
                old = level.G;
                level.Host.Scenes.LoadNow(GameScenes.MainMenu);
            }
            Gameplay.Instance = old;
            var f = FrontendFixture.AtMenu(("Save", 1));
            var mark = f.Trace.Count;

            f.Call(op);

            Assert.Equal(alone, f.OpsSince(mark));
            // The fixture leaves these objects active and each operation hides two of them, so one
            // that reached the stale director would show up here.
            if (old is not null) Assert.All(old.cont.Concat(old.mus), o => Assert.True(o.ActiveSelf));
        }
        Gameplay.Instance = null;
    }

    private static Menu AddMenu(SceneObject parent)
    {
        var holder = parent.Add(new SceneObject("level-settings"));
        SceneObject Make(string name) => holder.Add(new SceneObject(name));
        AudioSource Sound(string name) => Make(name).AddComponent(new AudioSource());
        return holder.AddComponent(new Menu
        {
            bg1 = Sound("bg1"), typing = Sound("typing"), buttion = Sound("buttion"),
            MainMenuPanel = Make("MainMenuPanel"), Privacy1 = Make("Privacy1"), SettingPanel = Make("SettingPanel"),
            ExitPanel = Make("ExitPanel"), ModePanel = Make("ModePanel"), LevelPanel = Make("LevelPanel"), LoadingPanel = Make("LoadingPanel"),
        });
    }
}
