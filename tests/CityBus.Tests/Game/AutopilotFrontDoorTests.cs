/*
 * Plays a host from the splash scene through the menus into a small substitute level and back,
 * then checks the buttons pressed, the keys stored and the result's wording. Run builds the host
 * and registers the three scenes; a test then either steps a FrontDoor frame by frame or lets Go
 * hand the host to AutopilotRun.FromSplash. Inside the level, StandInExit waits, stores the
 * completion key and shows the panel, whose buttons lead to the menu or the next level.
 * LevelSelection.LevelNo and Gameplay.Instance are static, so they outlive a scene and have to be
 * set for each run or level.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>
/// The autopilot from the splash screen: the real splash and menu scenes, and a stand-in level that
/// completes by itself after a while and whose completion panel's home button loads the menu again.
/// </summary>
public class AutopilotFrontDoorTests
{
    private sealed class Run
    {
        public Host Host { get; }
        public MemoryPreferences Prefs { get; } = new();
        public List<int> Asked { get; } = new();
        public List<string> PanelPresses { get; } = new();

        public Run(double? finishAfter, params string[] stored)
        {
            // The level index is static, so without this reset a level reached by an earlier test
            // would carry over and the completion would be stored under the wrong key.
            LevelSelection.LevelNo = 0; // as at application start
            foreach (var key in stored) Prefs.SetInt(key, 1);
            Host = new Host(new HostOptions { Prefs = Prefs, App = new FixedAppServices() });
            Host.Scenes.Register(GameScenes.Splash, SplashScene.Build);
            Host.Scenes.Register(GameScenes.MainMenu, MenuScene.Build);
            // The builder makes a new panel and a new timer for each visit to the level, while
            // PanelPresses belongs to the run and gathers the presses of all visits.
            Host.Scenes.Register(GameScenes.Level, () => StandInLevel(finishAfter, PanelPresses));
        }

        /// <summary>
        /// The route callback notes each level it is asked for, so an empty Asked shows that no
        /// drive was begun.
        /// </summary>
        public AutopilotResult Go(int level, double timeout = 60, AutopilotOptions? options = null) =>
            AutopilotRun.FromSplash(Host, level, l => { Asked.Add(l); return AutopilotFixture.Route; }, options, timeout);

        public Scene Scene => Host.Scenes.Current!;
    }

    /// <summary>
    /// A director on an inactive object holding only its completion panel; <paramref name="finishAfter"/>
    /// seconds in, the level's completion key is stored and the panel shows (null: never).
    /// </summary>
    private static Scene StandInLevel(double? finishAfter, List<string> panelPresses)
    {
        var s = new Scene(GameScenes.Level);
        var holder = s.Add(new SceneObject("Game Manager"));
        holder.SetActive(false);
        var complete = s.Add(new SceneObject("complete"));
        complete.SetActive(false);
        var g = holder.AddComponent(new Gameplay());
        g.complete = complete;
        // Set by hand on each build, so that the static instance refers to the panel of the level
        // just built and not to that of the one before.
        Gameplay.Instance = g;
        // The timer sits on an active object of its own, because both the director's object and
        // the panel start out inactive.
        var exit = s.Add(new SceneObject("exit")).AddComponent(new StandInExit { Panel = complete, After = finishAfter });
        var i = 0;
        foreach (var op in new[] { "Restart", "Home", "Next" })
        {
            // The centres fall at x = 400, 640 and 880; at 200 wide the buttons stay 40 apart, so
            // a click can hit only one of them.
            var button = complete.Add(new SceneObject(op)).AddComponent(new UiButton { Rect = UiRect.Centered(400 + 240 * i++, 500, 200, 90) });
            // Each button records its press first; Home and Next then get a second operation that
            // leaves the level. Restart only records, so a wrong press shows up in the list.
            button.Bind(op, () => panelPresses.Add(op));
            if (op == "Home") button.Bind(exit, nameof(StandInExit.GoHome));
            if (op == "Next") button.Bind(exit, nameof(StandInExit.GoNext));
        }
        return s;
    }

    [Theory]
    [InlineData(false, new[] { "Save+ShowMainMenu", "Play", "Levels", "SelectLevel(0)", "Home+GoHome" })]
    [InlineData(true, new[] { "Play", "Levels", "SelectLevel(0)", "Home+GoHome" })]
    public void Goes_through_the_menus_plays_the_level_and_comes_home(bool accepted, string[] presses)
    {
        var run = accepted ? new Run(2, PrefKeys.Save) : new Run(2);
        var door = new FrontDoor(run.Host, 0, _ => AutopilotFixture.Route);
        run.Host.Scenes.LoadNow(GameScenes.Splash);
        var privacyShown = false;
        while (!door.IsOver && run.Host.Clock.Time < 60)
        {
            // Tick sets the input and the frame after it acts on it. The loop is stepped here
            // instead of through Go because the privacy panel is gone by the end and has to be
            // looked for after each frame.
            door.Tick();
            run.Host.Frame(AutopilotRun.FrameSeconds);
            privacyShown |= run.Scene.Find("Privacy1")?.ActiveInHierarchy == true;
        }

        Assert.Equal(FrontDoorStage.Back, door.Stage);
        Assert.Equal(presses, door.Presses);
        Assert.Equal(!accepted, privacyShown);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.Save));
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.Completion(0)));
        Assert.Equal(["Home"], run.PanelPresses); // never next or restart
        Assert.Equal(GameScenes.MainMenu, run.Scene.Name);
        Assert.True(run.Scene.Get("MainMenuPanel").ActiveInHierarchy);
    }

    [Fact]
    public void From_splash_reports_the_level_and_the_time_from_the_first_frame()
    {
        var run = new Run(2);
        var result = run.Go(0);
        Assert.True(result.Success, result.Message);
        Assert.False(result.Locked);
        Assert.Equal(0, result.Level);
        Assert.Equal([0], run.Asked);
        // 5 s of splash, 3 s of loading, 2 s in the level, and a few frames of clicking.
        Assert.InRange(result.Seconds, 10, 10.5);
        Assert.StartsWith("level 0 complete, back at the main menu after 10.", result.Message);
    }

    /// <summary>
    /// A null failure means the level must open. Level 3 needs the key of level 2, and level 9 that
    /// of level 8; level 10 is refused even with its predecessor's key stored, because the list
    /// ends at 9.
    /// </summary>
    public static TheoryData<int, string[], string?> Locks => new()
    {
        { 3, [], "level 3 is locked" },
        { 3, ["level3"], "level 3 is locked" },  // a level's own key opens the one after it
        { 3, ["level2"], null },
        { 1, ["level0"], null },
        { 9, ["level8"], null },
        { 10, ["level9"], "level 10 is not in the level list" },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_level_opens_once_the_level_before_it_is_completed(int level, string[] keys, string? failure)
    {
        var run = new Run(2, [PrefKeys.Save, .. keys]);
        var result = run.Go(level);
        if (failure is null)
        {
            Assert.True(result.Success, result.Message);
            Assert.Equal(level, result.Level);
            Assert.Equal([level], run.Asked);
            Assert.Equal(1, run.Prefs.GetInt(PrefKeys.Completion(level)));
            return;
        }
        Assert.False(result.Success);
        Assert.Equal(failure, result.Message);
        // Only a closed level counts as locked; level 10 fails too, but must report Locked as
        // false.
        Assert.Equal(failure.EndsWith("locked", StringComparison.Ordinal), result.Locked);
        Assert.Equal(level, result.Level);
        // Nothing was started: still in the level list, level index untouched.
        Assert.Empty(run.Asked);
        Assert.Equal(0, LevelSelection.LevelNo);
        Assert.True(run.Scene.Get("LevelPanel").ActiveInHierarchy);
        Assert.False(run.Scene.Get("loading").ActiveInHierarchy);
    }

    [Fact]
    public void Through_a_later_level_moves_on_with_next_and_comes_home_from_the_last()
    {
        var run = new Run(2, PrefKeys.Save);
        // Levels 0 and 1 are left with Next and level 2 with Home, so the menus are passed through
        // only once.
        var result = run.Go(0, options: new AutopilotOptions { Through = 2 });
        Assert.True(result.Success, result.Message);
        Assert.Equal(2, result.Level);
        Assert.Equal([0, 1, 2], run.Asked);
        Assert.Equal(["Next", "Next", "Home"], run.PanelPresses);
    }

    /// <summary>
    /// The limits fall in different places: 4 s is within the 5 s splash, 7 s within the 3 s of
    /// loading that follow, and 30 s is inside a level that never finishes.
    /// </summary>
    [Theory]
    [InlineData(null, 30, "stuck at level 0 after 30.0 s; last stop reached: none")]
    [InlineData(2.0, 4, "stuck in the Splash scene after 4.0 s on the way to level 0")]
    [InlineData(2.0, 7, "stuck in the Main Menu scene after 7.0 s on the way to level 0")]
    public void Running_out_of_time_says_how_far_the_run_got(double? finishAfter, double timeout, string message)
    {
        var run = new Run(finishAfter, PrefKeys.Save);
        var result = run.Go(0, timeout);
        Assert.False(result.Success);
        Assert.False(result.Locked);
        Assert.Equal(message, result.Message);
    }
}

/// <summary>The stand-in level's script: completes the level after a while; its home leaves for the menu.</summary>
internal sealed class StandInExit : Component
{
    public SceneObject Panel = null!;
    public double? After;

    protected override void Start() => StartSequence(nameof(Finish));

    public void GoHome() => Host.Scenes.LoadScene(GameScenes.MainMenu);

    public void GoNext()
    {
        // Raised before the load, since the next level's Finish builds its completion key from
        // this index.
        LevelSelection.LevelNo++;
        Host.Scenes.LoadScene(GameScenes.Level);
    }

    private IEnumerator<float> Finish()
    {
        // With no time given the sequence ends here, so neither the key nor the panel ever
        // appears.
        if (After is not { } after) yield break;
        yield return (float)after;
        // The key goes in before the panel shows, so whoever reacts to the panel already finds the
        // completion stored.
        Host.Prefs.SetInt(PrefKeys.Completion(LevelSelection.LevelNo), 1);
        Panel.SetActive(true);
    }
}
