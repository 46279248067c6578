/*
 * Plays levels through a headless playthrough with a recorder attached, then uses the resulting
 * recordings to test watching. One test compares sessions by the text of their position, clock and
 * bus pose, and another checks that disposing a session puts back the static level number and
 * director it replaced. The last two cover which run a pick resolves to, and which pick and key
 * the completion panel passes on.
 */
using CityBus.Desktop;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Tests.EndToEnd;

namespace CityBus.Tests.Desktop;

/// <summary>Watching a run: seeking lands where playing straight through lands, and the watch buttons find the right run.</summary>
public class WatchTests
{
    /// <summary>
    /// The recorder has to be attached before the level is played, or there would be no run in it
    /// to return. The run must succeed, so callers get a finished recording.
    /// </summary>
    private static Recording Played(int level, out Recorder recorder, out Host host)
    {
        var run = new Playthrough();
        recorder = LevelRecording.Attach(run.Host);
        host = run.Host;
        Assert.True(run.Level(level).Success);
        return recorder.Current!;
    }

    /// <summary>
    /// Two sessions match only if frame position, clock and bus pose all agree; the R format keeps
    /// the clock's full precision, so a tiny drift still shows.
    /// </summary>
    private static string State(WatchSession s)
    {
        var bus = s.Host.Vehicles.Active!.Object.Transform;
        return $"{s.Position} {s.Host.Clock.Time:R} {bus.Position} {bus.Rotation}";
    }

    [Fact]
    public void Seeking_back_and_forth_lands_where_playing_straight_through_lands()
    {
        var recording = Played(4, out _, out _);
        var middle = recording.Frames.Count / 2;

        // The reference session makes a single forward seek, so its state owes nothing to
        // rewinding or playback speed.
        using var straight = new WatchSession(recording);
        straight.SeekTo(middle);
        var expected = State(straight);

        using var watch = new WatchSession(recording);
        watch.SetSpeed(4);
        for (var i = 0; i < 100; i++) watch.Advance(1f / 60f); // 4x plays four recorded frames a drawn frame
        Assert.Equal(400, watch.Position);
        // Going near the end first makes the next seek a long rewind from late state, which must
        // leave nothing behind.
        watch.SeekTo(recording.Frames.Count - 10);
        watch.SeekBy(-1e9); // back past the start: the start
        Assert.Equal(0, watch.Position);
        watch.SeekTo(middle);
        Assert.Equal(expected, State(watch));

        watch.Paused = true;
        // Ten seconds would move a running session on by many frames, so an unchanged position
        // shows the pause holds.
        watch.Advance(10);
        Assert.Equal(middle, watch.Position);
    }

    [Fact]
    public void After_watching_the_game_has_its_own_level_and_director_again()
    {
        var recording = Played(7, out _, out _);
        var director = Gameplay.Instance;
        // Level 2 differs from the recorded 7, so the check after disposal can tell a restored
        // choice from a leftover one.
        LevelSelection.LevelNo = 2; // the player has since picked another level in the list
        using (var watch = new WatchSession(recording))
        {
            watch.SeekTo(60);
            Assert.Equal(7, LevelSelection.LevelNo);
            Assert.NotSame(director, Gameplay.Instance);
        }
        Assert.Equal(2, LevelSelection.LevelNo);
        Assert.Same(director, Gameplay.Instance);
    }

    [Fact]
    public void This_run_is_a_copy_up_to_now_and_best_is_the_quicker_of_this_run_and_the_kept_one()
    {
        var recording = Played(4, out var recorder, out _);
        var dir = Path.Combine(Path.GetTempPath(), "citybus-watch-" + Guid.NewGuid().ToString("N")[..8]);
        var store = new ReplayStore(dir, new Log(TextWriter.Null));
        var viewer = new WindowReplayViewer(store, new Log(TextWriter.Null));
        var key = LevelRecording.KeyOf(4);

        var now = viewer.Resolve(ReplayPick.ThisRun, key, recorder)!.Value.Run;
        // A separate list with equal frames: adding to the recorder's list later cannot lengthen
        // the copy.
        Assert.NotSame(recording.Frames, now.Frames);
        Assert.Equal(recording.Frames, now.Frames);
        // Nothing kept yet: this finished run is the best so far.
        Assert.Same(recording.Start, viewer.Resolve(ReplayPick.Best, key, recorder)!.Value.Run.Start);

        // A quicker run kept earlier wins over this one.
        var quicker = new Recording { Start = recording.Start, Frames = recording.Frames.Take(100).ToList(), FinishedAt = 50 };
        store.Save(quicker, key);
        // The kept run was cut to 100 frames, so the count tells which run was picked.
        Assert.Equal(100, viewer.Resolve(ReplayPick.Best, key, recorder)!.Value.Run.Frames.Count);
        // Another level's best is not this level's.
        Assert.Null(viewer.Resolve(ReplayPick.Best, LevelRecording.KeyOf(5), null));
    }

    [Fact]
    public void The_completion_panel_asks_to_watch_this_run_and_the_best_one_by_key()
    {
        var asked = new List<(ReplayPick, string?)>();
        var run = new Playthrough(replays: new Viewer(asked));
        Assert.True(run.Level(7).Success);
        foreach (var key in new[] { Key.V, Key.B })
        {
            // The tap is queued before the frame that handles it, and each key gets a frame of its
            // own, which fixes the order of the requests.
            run.Host.Input.Tap(key);
            run.Host.Frame(1f / 60f);
        }
        Assert.Equal([(ReplayPick.ThisRun, "level7"), (ReplayPick.Best, "level7")], asked);
    }

    private sealed class Viewer(List<(ReplayPick, string?)> asked) : IReplayViewer
    {
        public void Watch(ReplayPick pick, string? key) => asked.Add((pick, key));
    }
}
