/*
 * Drives the menu's level list over a store seeded with completion keys, through direct calls,
 * pointer clicks and the Enter key. Numbering shifts by one along the way: completing level k
 * opens LevelButton[k], which starts level k + 1 and is labelled k + 2, since the first level is
 * open from the start and has no entry in LevelButton. A pick shows the loading screen and sets
 * the static LevelNo, which outlives the scene change. Keys must be stored before the menu scene
 * loads, because the list reads them once per load.
 */
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

public class FrontendLevelListTests
{
    private static FrontendFixture OpenList(params (string Key, int Value)[] stored)
    {
        // Play comes before Levels, the way a player reaches the list. The caller's keys are added
        // to Save and are in the store before the scene loads.
        var f = FrontendFixture.AtMenu([("Save", 1), .. stored]);
        f.Call("Play");
        f.Call("Levels");
        return f;
    }

    /// <summary>Open as a player sees it: no padlock drawn on the tile, and a click on its middle reaches the tile itself.</summary>
    private static bool Unlocked(SceneObject element)
    {
        var button = element.Require<UiButton>();
        var r = button.Rect;
        return UiDispatch.At(element.Scene!, new System.Numerics.Vector2(r.X + r.W / 2, r.Y + r.H / 2)) == button
            && !Drawn<UiImage>(element).Any(i => i.Texture == FrontendArt.Padlock);
    }

    /// <summary>The elements of a kind under an object that are drawn now.</summary>
    private static IEnumerable<T> Drawn<T>(SceneObject o) where T : UiElement =>
        o.Components.OfType<T>().Where(c => c.IsLive).Concat(o.Children.SelectMany(Drawn<T>));

    [Fact]
    public void Completion_keys_of_zero_and_three_open_elements_zero_and_three_only()
    {
        // The key level2 holds 2 and must not open its element: only the value 1 counts as
        // completed.
        var f = OpenList(("level0", 1), ("level3", 1), ("level2", 2));
        var open = f.List.LevelButton.Select(Unlocked).ToArray();
        Assert.Equal([true, false, false, true, false, false, false, false, false], open);
    }

    private static void Click(FrontendFixture f, UiRect r)
    {
        // Aims at the middle of the rectangle. The release is acted on when the frame runs, so the
        // effect of the click can be checked as soon as this returns.
        f.Host.Input.Pointer = new System.Numerics.Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        f.Host.Input.PointerReleased = true;
        f.Host.Frame(1 / 60f);
    }

    /// <summary>A locked level answers a click by naming the level that opens it; completed levels carry a "done" tag.</summary>
    [Fact]
    public void A_locked_level_says_what_opens_it_and_completed_levels_are_marked()
    {
        var f = OpenList(("level0", 1), ("level3", 1));
        f.Host.Frame(1 / 60f);
        var hint = f.Get("levels-hint").Require<UiLabel>();
        // LevelButton[1] is the tile labelled 3. It needs the key level1, which is missing here
        // although level3 is stored.
        Click(f, f.List.LevelButton[1].Require<UiButton>().Rect);
        Assert.Equal("Finish level 2 to open level 3.", hint.Text);
        Assert.False(f.Get("loading").ActiveSelf);

        // Tags are named from 1 and keys from 0, so the key level3 lights "level4-done".
        bool Done(int level) => f.Get($"level{level + 1}-done").Require<UiLabel>().IsLive;
        Assert.Equal([true, false, false, true, false], Enumerable.Range(0, 5).Select(Done));
    }

    [Fact]
    public void A_fresh_store_leaves_only_the_first_level_open()
    {
        var f = OpenList();
        // Collects buttons by their binding and not from LevelButton, so the first level's button
        // is counted too: ten in all against nine elements.
        var all = f.Scene.AllComponents<UiButton>().Where(b => b.Bindings.Any(n => n.StartsWith("SelectLevel"))).ToList();
        Assert.Equal(10, all.Count);
        Assert.Equal(["SelectLevel(0)"], all.Where(b => b.CanPress).Select(b => b.Bindings.Single()));
        Assert.Contains("timescale time 1", f.OpsSince(0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    public void Completing_level_k_opens_element_k_which_starts_the_level_after_it(int k)
    {
        // For k = 4, the key of level 4 opens LevelButton[4], labelled "6", and the click sets
        // LevelNo to 5. The case k = 8 reaches the last level, 9.
        var f = OpenList((PrefKeys.Completion(k), 1));
        var element = f.List.LevelButton[k];
        Assert.True(Unlocked(element));
        Assert.Equal($"{k + 2}", element.Require<UiButton>().Label);

        // A click on the tile, through the UI's own dispatch, picks the level.
        Click(f, element.Require<UiButton>().Rect);

        Assert.True(f.Active("loading"));
        Assert.Equal(k + 1, LevelSelection.LevelNo);
    }

    /// <summary>The list opens with the ring on the newest open level, so Enter alone starts it; its "done" tag keeps clear of the line label.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void The_list_opens_on_the_newest_open_level_and_Enter_starts_it(int completed, int started)
    {
        // Stores the keys of levels 0 up to completed - 1, so 4 completed levels leave level 4 as
        // the newest open one.
        var f = OpenList([.. Enumerable.Range(0, completed).Select(l => (PrefKeys.Completion(l), 1))]);
        f.Host.Input.Tap(Key.Enter);
        f.Host.Frame(1 / 60f);

        Assert.True(f.Active("loading"));
        Assert.Equal(started, LevelSelection.LevelNo);
        for (var level = 0; level < completed; level++)
        {
            var tag = f.Get($"level{level + 1}-done").Require<UiLabel>();
            var line = f.Get($"level{level + 1}-line").Require<UiLabel>();
            // Both labels must be drawn before their rectangles are compared; a hidden tag would
            // make the overlap check meaningless.
            Assert.True(tag.IsLive && line.IsLive);
            Assert.False(Overlap(tag.Rect, line.Rect), $"level {level + 1}: the tag {tag.Rect} is over the line label {line.Rect}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [Fact]
    public void The_list_is_read_once_per_scene_load()
    {
        var f = OpenList();
        // Stored after the scene loaded. Leaving the list and opening it again does not read the
        // key, so the element stays locked.
        f.Prefs.SetInt("level1", 1);
        f.Call("LevelBack");
        f.Call("Levels");
        Assert.False(Unlocked(f.List.LevelButton[1]));
    }

    [Fact]
    public void A_second_pick_within_three_seconds_loads_at_the_first_wait_with_the_last_level()
    {
        var f = OpenList(("level3", 1));
        var mark = f.Trace.Count;

        // Calls the list directly and so bypasses the tile, which is locked here: the stored key
        // opens level 4, not level 2.
        f.List.SelectLevel(2);
        Assert.True(f.Active("loading"));
        Assert.Equal(["show loading", "ads banner.top.hide", "ads banner.left.show", "ads interstitial"], f.OpsSince(mark, "show", "ads"));
        f.Host.RunFor(1.0);
        f.List.SelectLevel(4);
        // The clock now stands at 2.95 s after the first pick and the menu is still up; 0.1 s
        // later the level has loaded. Had the second pick restarted the wait, the load would come
        // at about 4 s.
        f.Host.RunFor(1.95);
        Assert.Equal(GameScenes.MainMenu, f.Scene.Name);
        f.Host.RunFor(0.1);

        Assert.Equal(GameScenes.Level, f.Scene.Name);
        Assert.Equal(4, LevelSelection.LevelNo);
        // The loading screen goes with its scene and takes only the side banner with it.
        var last = f.OpsSince(mark, "ads", "scene").TakeLast(2).ToList();
        // The order matters: the banner is hidden before the new scene is traced.
        Assert.Equal(["ads banner.left.hide", "scene Game Manager"], last);
    }

    [Fact]
    public void Hiding_the_loading_screen_hides_only_the_side_banner()
    {
        var f = OpenList();
        f.Get("loading").SetActive(true);
        // Marked after the screen is shown, so any ads op from showing it is left out of the
        // comparison.
        var mark = f.Trace.Count;
        f.Get("loading").SetActive(false);
        Assert.Equal(["ads banner.left.hide"], f.OpsSince(mark, "ads"));
    }
}
