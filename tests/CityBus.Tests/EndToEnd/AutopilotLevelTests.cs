using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.EndToEnd;

/// <summary>The autopilot plays the authored levels headless, as a player would, start to completion panel.</summary>
public class AutopilotLevelTests
{
    [Theory]
    [MemberData(nameof(EveryLevel.Indices), MemberType = typeof(EveryLevel))]
    public void Each_level_is_completed_and_its_key_stored(int level)
    {
        var (run, result, _, _, _) = SharedDrives.Level(level);
        Assert.True(result.Success, result.Message);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.Completion(level)));
        Assert.Equal([PrefKeys.Completion(level)], run.Prefs.All.Keys.Where(k => k.StartsWith("level")));
        // Driving the route threads every checkpoint ring in turn.
        Assert.True(Gameplay.Instance!.levels[level].SelfAndDescendants().Single(o => o.Name == "course done").ActiveSelf, $"level {level}: a checkpoint ring was missed");
        // The read-outs followed the bus to the last stop: every stop counted, the clock stopped there.
        var watch = Gameplay.Instance.Object.Require<RouteWatch>();
        Assert.True(watch.Done, $"level {level}: {watch.Served} of {watch.Guide!.Stops.Count} stops counted");
        Assert.InRange(watch.LevelTime, 20, result.Seconds);
        // The driving report adds up: every boarding passenger, and as many touches as cars the trace shows held.
        var shown = Gameplay.Instance.Object.Require<ScoreReport>().Shown;
        Assert.NotNull(shown);
        Assert.Equal(CityData.Boarding.Where(b => b.Level == level).Sum(b => b.Passengers.Length), shown.Passengers);
        Assert.Equal(CarsHeld(run), shown.Touches);
        // The town's signals stand in every level, and the autopilot waits for green at each of them.
        var signals = run.Host.Scenes.Current!.TrafficSignals;
        Assert.NotEmpty(signals);
        Assert.Equal(signals.Count, signals.Distinct().Count());
        Assert.Equal(0, shown.RedLights);
        Assert.Equal(shown.Seconds, watch.LevelTime);
        // The completion panel's time is that same clock, the one the stars were given by.
        var t = TimeSpan.FromSeconds(Math.Round(watch.LevelTime));
        var report = Gameplay.Instance.complete.SelfAndDescendants().Single(o => o.Name == "report").Require<UiLabel>();
        Assert.True(report.Object!.ActiveInHierarchy);
        Assert.EndsWith($"Time {(int)t.TotalMinutes}:{t.Seconds:00}", report.Text);
        Assert.InRange(shown.Stars, 1, 3);
    }

    [Fact]
    public void Accepting_every_offer_carries_each_upgrade_into_the_following_levels()
    {
        var (run, result, _, _, _) = SharedDrives.Level(0, Answer.Yes, through: 9);
        Assert.True(result.Success, result.Message);
        foreach (var key in new[] { PrefKeys.Cangebus, PrefKeys.Light, PrefKeys.Texbus, PrefKeys.Busme, PrefKeys.Texbus1, PrefKeys.Texbus2 })
            Assert.Equal(1, run.Prefs.GetInt(key));
        for (var l = 0; l < CityData.LevelCount; l++) Assert.Equal(1, run.Prefs.GetInt(PrefKeys.Completion(l)));

        var setups = run.SetUps();
        Assert.Equal(10, setups.Count);
        // Offers by level: 0 second bus, 1 lights, 2 first repaint, 3 third bus, 4 second repaint, 5 third repaint.
        (string bus, double distance, string paint0)[] expected =
        [
            ("Player[0]", 13, "newtex[1]"),
            ("Player[1]", 10.5, "newtex[1]"),
            ("Player[1]", 10.5, "newtex[1]"),
            ("Player[1]", 10.5, "newtex[0]"),
            ("Player[2]", 13, "newtex[0]"),
            ("Player[2]", 13, "newtex[4]"),
            ("Player[2]", 13, "newtex[7]"),
            ("Player[2]", 13, "newtex[7]"),
            ("Player[2]", 13, "newtex[7]"),
            ("Player[2]", 13, "newtex[7]"),
        ];
        for (var l = 0; l < CityData.LevelCount; l++)
        {
            Assert.Equal((l, expected[l].bus), (l, setups[l].Bus));
            Assert.Equal((l, expected[l].distance), (l, setups[l].Distance));
            Assert.Equal((l, expected[l].paint0), (l, setups[l].PaintOf(0)));
        }
        // The lights upgrade shows from level 2 on; the repaints switch every light on from level 5.
        Assert.True(setups[2].Lights["Alllight[2]"] && setups[2].Lights["Alllight[1]"]);
        for (var l = 5; l <= 9; l++) Assert.All(setups[l].Lights.Values, Assert.True);
    }

    [Fact]
    public void Declining_every_offer_keeps_the_first_bus_and_the_default_paint()
    {
        var run = new Playthrough();
        var result = run.Level(0, Answer.No, through: 9);
        Assert.True(result.Success, result.Message);
        var setups = run.SetUps();
        Assert.Equal(10, setups.Count);
        Assert.All(setups, s =>
        {
            Assert.Equal("Player[0]", s.Bus);
            Assert.Equal(13, s.Distance);
            Assert.Equal(["newtex[1]", "newtex[3]", "newtex[10]"], new[] { s.PaintOf(0), s.PaintOf(1), s.PaintOf(2) });
        });
        Assert.DoesNotContain(run.Prefs.All.Keys, k => PrefKeys.PerRun.Contains(k));
    }

    [Fact]
    public void The_ten_levels_play_the_same_when_the_solver_runs_every_step()
    {
        List<string> Trace(bool coasting)
        {
            var (run, result, _, _, _) = SharedDrives.Level(0, Answer.Yes, through: 9, coasting: coasting);
            Assert.True(result.Success, result.Message);
            return run.Host.Trace.Memory!;
        }

        var coasted = Trace(coasting: true);
        var solved = Trace(coasting: false);
        var first = Enumerable.Range(0, Math.Min(coasted.Count, solved.Count)).FirstOrDefault(i => coasted[i] != solved[i], -1);
        Assert.True(first < 0 && coasted.Count == solved.Count,
            first < 0 ? $"{coasted.Count} lines against {solved.Count}" : $"line {first}: {coasted[first]} against {solved[first]}");
    }

    /// <summary>How many times the trace shows a traffic car going from free to held.</summary>
    private static int CarsHeld(Playthrough run)
    {
        var held = new Dictionary<string, bool>();
        var count = 0;
        foreach (var line in run.Host.Trace.Memory!)
        {
            var e = System.Text.Json.JsonDocument.Parse(line).RootElement;
            if (e.GetProperty("op").GetString() != "kinematic") continue;
            var target = e.GetProperty("target").GetString()!;
            if (target.StartsWith("Player[")) continue;
            var on = e.GetProperty("value").GetBoolean();
            if (on && !held.GetValueOrDefault(target)) count++;
            held[target] = on;
        }
        return count;
    }
}
