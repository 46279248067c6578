/*
 * Checks which replays a ReplayStore keeps: the latest runs, the latest of a level and the best of
 * a level. Run makes recordings that differ in their number of frames, and the tests load the kept
 * files and use that number to tell which run they hold. Store supplies a new folder and a clock
 * that moves on by itself.
 */
using CityBus.Engine;

namespace CityBus.Tests.Engine;

public class ReplayStoreTests
{
    /// <summary>
    /// A finishedAt of -1, the default, marks a run that never reached the finish.
    /// </summary>
    private static Recording Run(int frames, int finishedAt = -1) => new()
    {
        Start = new RunStart { Version = "1", Scene = "Game Manager" },
        Frames = Enumerable.Repeat(new InputFrame { Seconds = 1f / 60f }, frames).ToList(),
        FinishedAt = finishedAt,
    };

    private static ReplayStore Store(out string dir, Log? log = null)
    {
        dir = Path.Combine(Path.GetTempPath(), "citybus-replays-" + Guid.NewGuid().ToString("N")[..8]);
        var tick = new DateTime(2026, 1, 1);
        // Every reading of this clock is one second later than the last, so saves made in quick
        // succession still have distinct, ordered times.
        return new ReplayStore(dir, log ?? new Log(TextWriter.Null), () => tick = tick.AddSeconds(1));
    }

    [Fact]
    public void Keeps_the_last_few_runs_newest_first()
    {
        var store = Store(out _);
        for (var i = 1; i <= ReplayStore.LastKept + 2; i++) store.Save(Run(i), i % 2 == 0 ? "level1" : "level2");

        var kept = store.LastRuns();
        Assert.Equal(ReplayStore.LastKept, kept.Count);
        Assert.Equal(ReplayStore.LastKept + 2, ReplayFile.Load(kept[0], "1").Frames.Count);
        // Even runs go to level1, so its newest is the highest even number up to LastKept + 2.
        // That is 6 only while LastKept is 4 or 5.
        Assert.Equal(6, ReplayFile.Load(store.LastOf("level1")!, "1").Frames.Count);
    }

    [Fact]
    public void The_best_run_is_the_quickest_finish_and_an_unfinished_run_never_replaces_it()
    {
        var store = Store(out _);
        (Recording Run, int BestFrames)[] steps =
        [
            (Run(100), -1),            // not finished: no best yet
            (Run(900, 800), 900),      // the first finish
            (Run(700, 600), 700),      // quicker
            (Run(2000, 650), 700),     // finished later than the best
            (Run(50), 700),            // unfinished
        ];
        // The steps share one store, so each expectation depends on the runs before it. FinishedAt
        // decides, not length: 650 loses to 600, and the 50-frame run is shortest but unfinished.
        foreach (var (run, bestFrames) in steps)
        {
            store.Save(run, "level3");
            var best = store.BestOf("level3");
            Assert.Equal(bestFrames, best is null ? -1 : ReplayFile.Load(best, "1").Frames.Count);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_nothing_throws()
    {
        var lines = new StringWriter();
        var file = Path.GetTempFileName();
        // A path below an ordinary file can't be created as a folder, so saving fails on any
        // platform.
        var store = new ReplayStore(Path.Combine(file, "replays"), new Log(lines));
        store.Save(Run(10, 5), "level0");
        Assert.Contains("could not keep the replay", Assert.Single(lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
