/*
 * Starts the game as a separate process, lets it keep a recording of a level, then replays that
 * recording in a second process and compares the two trace files byte for byte. The prefs folder
 * links the two runs: the first writes its replays below it, and the test picks the file up from
 * there. A last theory hands over files that cannot be played and checks the refusal.
 */
using CityBus.Engine;

namespace CityBus.Tests.Desktop;

/// <summary>The built game keeps each level it plays in the replays folder, and plays a kept run back to the same trace.</summary>
public class ReplayCommandTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    [Fact]
    public void A_played_level_is_kept_and_replays_headless_to_the_same_trace()
    {
        var dir = CitybusProcess.TempDir();
        var prefs = Path.Combine(dir, "prefs");
        var played = Path.Combine(dir, "played.jsonl");
        Assert.Equal(0, CitybusProcess.Run(["--headless", "--level", "2", "--autopilot", "--prefs-dir", prefs, "--trace", played], env: NoDisplay).ExitCode);

        var replays = Path.Combine(prefs, ReplayStore.FolderName);
        var last = Assert.Single(Directory.GetFiles(replays, "last-*"));
        // The autopilot completes the level, so the run is kept as the level's best as well as the
        // last one.
        Assert.True(File.Exists(Path.Combine(replays, "best-level2" + ReplayFile.Extension)));
        Assert.Empty(Directory.GetFiles(replays, "*.tmp"));

        var replayed = Path.Combine(dir, "replayed.jsonl");
        var r = CitybusProcess.Run(["--headless", "--replay", last, "--trace", replayed], env: NoDisplay);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("replayed level 2", r.Stdout);
        Assert.Contains("completed", r.Stdout);
        Assert.Equal(File.ReadAllBytes(played), File.ReadAllBytes(replayed));

        // And it can be watched in a window.
        if (CitybusProcess.NeedsXvfb && !CitybusProcess.XvfbAvailable)
            Assert.Fail("no display and no xvfb-run for the window half: install xvfb and xauth, or run the tests through .ci/run");
        var shot = Path.Combine(dir, "watch.png");
        var w = CitybusProcess.Run(["--replay", last, "--frames", "30", "--screenshot", shot, "--prefs-dir", prefs], window: true);
        Assert.True(w.ExitCode == 0, w.Stderr);
        // Only a floor on the size, since the test wants proof that a picture was written and does
        // not compare its pixels.
        Assert.True(new FileInfo(shot).Length > 10_000);
    }

    [Fact]
    public void A_run_in_the_window_with_its_uneven_frame_times_replays_headless_to_the_same_trace()
    {
        if (CitybusProcess.NeedsXvfb && !CitybusProcess.XvfbAvailable)
            Assert.Fail("no display and no xvfb-run: install xvfb and xauth, or run the tests through .ci/run");
        var dir = CitybusProcess.TempDir();
        var prefs = Path.Combine(dir, "prefs");
        var played = Path.Combine(dir, "window.jsonl");
        // Real frame times differ from run to run, so the replay can match only if the recording
        // holds the time of each frame. Replaying headless also shows that the trace does not
        // depend on drawing.
        var w = CitybusProcess.Run(["--level", "1", "--frames", "240", "--prefs-dir", prefs, "--trace", played], window: true);
        Assert.True(w.ExitCode == 0, w.Stderr);
        var last = Assert.Single(Directory.GetFiles(Path.Combine(prefs, ReplayStore.FolderName), "last-*"));

        var replayed = Path.Combine(dir, "replayed.jsonl");
        Assert.Equal(0, CitybusProcess.Run(["--headless", "--replay", last, "--trace", replayed], env: NoDisplay).ExitCode);
        Assert.Equal(File.ReadAllBytes(played), File.ReadAllBytes(replayed));
    }

    [Theory]
    [InlineData("other version", "version 0.0.1-old")]
    [InlineData("damaged", "damaged")]
    [InlineData("missing", "cannot be read")]
    public void A_replay_that_cannot_be_played_is_refused_in_one_line_naming_the_file(string kind, string says)
    {
        var dir = CitybusProcess.TempDir();
        var file = Path.Combine(dir, "run" + ReplayFile.Extension);
        var old = new Recording { Start = new RunStart { Version = "0.0.1-old", Scene = "Game Manager" }, Frames = [new InputFrame()] };
        var bytes = ReplayFile.ToBytes(old);
        if (kind == "other version") File.WriteAllBytes(file, bytes);
        // Seven bytes cut the file off near its start. For "missing" neither line writes anything,
        // so the path names no file.
        if (kind == "damaged") File.WriteAllBytes(file, bytes[..7]);

        var r = CitybusProcess.Run(["--headless", "--replay", file], env: NoDisplay);
        Assert.Equal(2, r.ExitCode);
        // Single fails on a second line, so a stack trace would not pass as a refusal.
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains(file, line);
        Assert.Contains(says, line);
    }
}
