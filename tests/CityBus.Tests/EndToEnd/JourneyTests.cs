using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using CityBus.Tests.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>
/// A player's whole journey, headless with the autopilot: pauses and lost focus at any moment of any
/// level, and every level after the first opened from the level list by a click.
/// </summary>
[Collection("statics")]
public class JourneyTests
{
    /// <summary>
    /// The ten levels with a pause after every milestone of the run (the intro, each stop, each scene
    /// camera, each offer and garage scene, the ending), at a seeded moment and for a seeded time, by
    /// Escape or by the window losing the focus, and let go by Escape. Every level still completes, with
    /// the same milestones in the same order as the run without pauses, and the level's clock stands still
    /// behind the pause panel.
    /// </summary>
    [Fact]
    public void Pauses_at_every_moment_leave_every_level_to_complete_in_the_same_order()
    {
        var plain = new Playthrough();
        var unpaused = plain.Level(0, Answer.Yes, through: CityData.LevelCount - 1);
        Assert.True(unpaused.Success, unpaused.Message);

        var run = new Playthrough();
        LevelSelection.LevelNo = 0;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var pauses = PlayWithPauses(run.Host, new Random(24));

        Assert.True(pauses.Count > 40, $"only {pauses.Count} pauses were made");
        Assert.All(pauses, p => Assert.True(p.ClockBefore == p.ClockAfter, $"{p.What}: the clock went from {p.ClockBefore} to {p.ClockAfter} while paused"));
        Assert.Equal(Milestones(plain.Host.Trace.Memory!), Milestones(run.Host.Trace.Memory!));
    }

    private sealed record Pause(string What, string ClockBefore, string ClockAfter);

    private static List<Pause> PlayWithPauses(Host host, Random random)
    {
        var last = CityData.LevelCount - 1;
        var pilot = new Autopilot(host, LevelRoutes.For, new AutopilotOptions { Answer = Answer.Yes, Through = last });
        var trace = host.Trace.Memory!;
        var pauses = new List<Pause>();
        var replaced = 0;
        var seen = 0;
        var ending = false;
        (double At, string What)? due = null;
        (double Until, string What, string Clock)? held = null;
        var start = host.Clock.Time;
        while (!AutopilotRun.IsComplete(host, last))
        {
            Assert.True(host.Clock.Time - start < 900 * CityData.LevelCount, $"stuck at level {LevelSelection.LevelNo}; last stop {pilot.LastStop}");
            var now = host.Clock.SceneTime;
            for (; seen < trace.Count; seen++)
            {
                var op = LevelFixture.Short(trace[seen]);
                if (held is not null || !IsMilestone(op) || op == "show complete") continue;
                // The ending's pause comes before any other waiting one.
                if (due is not null && !op.EndsWith(" Complete", StringComparison.Ordinal)) continue;
                // An offer is answered at the next look: the pause comes at once, while it is still up.
                var offer = op.StartsWith("show changebus[", StringComparison.Ordinal);
                // The ending's pause is long: the completion panel comes up behind it and takes its place.
                ending = op.EndsWith(" Complete", StringComparison.Ordinal);
                due = (now + (offer ? 0 : random.NextDouble() * 3), $"level {LevelSelection.LevelNo} after \"{op}\"");
            }
            var g = Gameplay.Instance!;
            if (held is { } r && g.complete.ActiveInHierarchy)
            {
                Assert.False(g.pause.ActiveInHierarchy, $"{r.What}: the completion panel came up over the pause panel");
                replaced++;
                held = null;
                continue;
            }
            if (held is { } h && now >= h.Until)
            {
                var clock = Clock(g);
                host.Input.Tap(Key.Escape);
                host.Frame(AutopilotRun.FrameSeconds);
                Assert.False(g.pause.ActiveInHierarchy, $"{h.What}: Escape did not resume");
                pauses.Add(new Pause(h.What, h.Clock, clock));
                held = null;
                continue;
            }
            if (held is null && due is { } d && now >= d.At && g.Object?.Scene == host.Scenes.Current)
            {
                due = null;
                // Escape, or the window losing the focus; an offer or a crash panel keeps the keys, so the pause button's own press then.
                host.Input.Tap(random.Next(2) == 0 ? Key.Escape : Key.Pause);
                host.Input.ClearDriving();
                host.Frame(AutopilotRun.FrameSeconds);
                if (!g.pause.ActiveInHierarchy) g.Pause();
                held = (host.Clock.SceneTime + (ending ? 10 : 0.3 + random.NextDouble() * 3.5), d.What, Clock(g));
                continue;
            }
            if (held is null) pilot.Tick();
            else host.Input.ClearDriving();
            host.Frame(AutopilotRun.FrameSeconds);
        }
        Assert.True(replaced >= CityData.LevelCount / 2, $"the completion panel took the pause's place {replaced} times");
        return pauses;
    }

    /// <summary>The level clock as the driving read-outs show it.</summary>
    private static string Clock(Gameplay g) => g.Object.Require<RouteWatch>().LevelTime.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What the run went through, in order: scenes, stops, offers, scene cameras, garage and ending sequences, stored keys.</summary>
    private static List<string> Milestones(IEnumerable<string> trace) =>
        trace.Select(LevelFixture.Short).Where(IsMilestone).ToList();

    private static bool IsMilestone(string op)
    {
        var parts = op.Split(' ');
        return parts[0] switch
        {
            "scene" or "pref.set" => true,
            "hide" => parts[1].Contains("arking", StringComparison.Ordinal),
            "show" => parts[1].StartsWith("changebus[", StringComparison.Ordinal) || parts[1] == "complete",
            "enable" => parts.Length > 2 && parts[2] == "camera" && parts[1] != "Rcc",
            "start" => parts[1] == "Game Manager" || parts[2] is "Complete" or "Conductor" or "Conductor2" or "Delay",
            _ => false,
        };
    }

    /// <summary>
    /// From a fresh profile through the front door: the privacy notice, the menu, the list's first tile,
    /// level 1 driven and home; then each next level from the list by a click on its tile (what the click
    /// reaches is the tile, not the lock's note), never by the completion panel's next button.
    /// </summary>
    [Fact]
    public void From_a_fresh_profile_each_level_opens_from_the_list_by_a_click()
    {
        var run = new Playthrough();
        var first = run.FromSplash(0);
        Assert.True(first.Success, first.Message);
        var host = run.Host;
        for (var level = 1; level < CityData.LevelCount; level++)
        {
            ClickOn(host, AutopilotTables.Play);
            ClickOn(host, AutopilotTables.Levels);
            ClickOn(host, AutopilotTables.SelectLevel(level));
            Assert.True(host.Scenes.Current!.Get("loading").ActiveInHierarchy, $"level {level + 1}'s tile did not start it");
            host.RunFor(LevelSelection.LoadDelay + 0.1);
            Assert.Equal((level, GameScenes.Level), (LevelSelection.LevelNo, host.Scenes.Current!.Name));

            var result = AutopilotRun.Run(host, LevelRoutes.For, new AutopilotOptions(), timeout: 900);
            Assert.True(result.Success, result.Message);
            ClickOn(host, AutopilotTables.Home);
            host.RunFor(3.2);
            Assert.True(host.Scenes.Current!.AllComponents<Menu>().Single().MainMenuPanel.ActiveInHierarchy, $"no main menu after level {level + 1}");
        }
        for (var level = 0; level < CityData.LevelCount; level++) Assert.Equal(1, run.Prefs.GetInt(PrefKeys.Completion(level)));
    }

    /// <summary>A pointer click at the middle of the live button bound to <paramref name="operation"/>, which must be what the click reaches.</summary>
    private static void ClickOn(Host host, string operation)
    {
        var scene = host.Scenes.Current!;
        var button = scene.AllComponents<UiButton>().Single(b => b.IsLive && b.Bindings.Contains(operation));
        var centre = new Vector2(button.Rect.X + button.Rect.W / 2, button.Rect.Y + button.Rect.H / 2);
        Assert.True(UiDispatch.At(scene, centre) == button, $"a click on \"{button.Label}\" reaches {UiDispatch.At(scene, centre)?.Label ?? "nothing"}");
        host.Input.ClearDriving();
        host.Input.Pointer = centre;
        host.Input.PointerReleased = true;
        host.Frame(AutopilotRun.FrameSeconds);
    }
}
