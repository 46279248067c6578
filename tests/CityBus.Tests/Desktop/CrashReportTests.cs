/*
 * Makes the game fail on purpose, then reads back what it left in the state folder: crash reports,
 * replays, running markers and the log. Two tests run the built game as a child process with
 * XDG_STATE_HOME pointed into a temporary folder; one crashes it at a chosen frame, the other
 * kills it and lets the next start report the loss. The other two drive LogFile directly, for its
 * size limit and for several writers at once. In the kill test the order of runs matters, since
 * each acts on what the one before left behind.
 */
using CityBus.Desktop;

namespace CityBus.Tests.Desktop;

/// <summary>What a player can find after something went wrong: the log file and crash reports in the state folder.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = CitybusProcess.TempDir();
    /// <summary>
    /// Passed to child runs as XDG_STATE_HOME; the game puts its files in the citybus folder below
    /// it, which is what Folder names.
    /// </summary>
    private string State => Path.Combine(_dir, "state");
    private string Folder => Path.Combine(State, "citybus");

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder and deletes
    /// it here.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--sandbox --frames 30 --crash-at-frame 5", true, "the Sandbox scene", "loaded the Sandbox scene")]
    [InlineData("--headless --level 0 --frames 100 --crash-at-frame 50", false, "level 0, game time", "loaded level 0")]
    public void An_error_at_the_top_of_the_loop_leaves_a_report_says_where_and_exits_1(string line, bool window, string running, string loaded)
    {
        // Fails rather than passing quietly, so a machine that cannot open a window does not look
        // as if it had tested one.
        if (window && CitybusProcess.NeedsXvfb && !CitybusProcess.XvfbAvailable)
            Assert.Fail("no display and no xvfb-run: install xvfb and xauth, or run the tests through .ci/run");
        // The extra arguments go last, so the report and the log still contain "citybus " or
        // "started: " followed directly by the row's own line.
        var args = line.Split(' ').Concat(["--prefs-dir", _dir]).ToArray();
        var r = CitybusProcess.Run(args, window, new Dictionary<string, string?> { ["XDG_STATE_HOME"] = State });

        Assert.Equal(1, r.ExitCode);
        // This is how .NET indents the lines of a stack trace, which must not reach the player's
        // terminal.
        Assert.DoesNotContain("   at ", r.Stderr);
        var report = Assert.Single(Directory.GetFiles(Folder, "crash-*.txt"));
        Assert.EndsWith($"a crash report is in {report}", r.ErrorLines[^1]);
        var text = File.ReadAllText(report);
        foreach (var part in new[] { "time: ", "version: " + AppVersion.Text, "command line: citybus " + line, "running: " + running, "DeliberateCrash", "frame" })
            Assert.Contains(part, text);

        // A crash in a level leaves the level's recording so far beside the report, and it plays back.
        var replays = Directory.GetFiles(Folder, "crash-*" + CityBus.Engine.ReplayFile.Extension);
        // True for the row that plays level 0; the Sandbox row must leave no replay at all.
        if (running.StartsWith("level"))
        {
            var replay = Assert.Single(replays);
            Assert.Contains("replay: " + replay, text);
            var back = CitybusProcess.Run(["--headless", "--replay", replay]);
            Assert.Equal(0, back.ExitCode);
            // The crash comes at frame 50, so the recording holds the 49 frames finished before
            // it.
            Assert.Contains("replayed level 0: 49 frames", back.Stdout);
        }
        else Assert.Empty(replays);

        var log = File.ReadAllText(Path.Combine(Folder, LogFile.FileName));
        Assert.Contains($"citybus {AppVersion.Text} started: " + line, log);
        Assert.Contains(loaded, log);
        Assert.Contains("a crash report is in", log);
    }

    [Fact]
    public void The_log_file_is_rotated_before_it_grows_past_its_limit()
    {
        var log = LogFile.Open(Folder)!;
        var line = new string('x', 1000);
        // Some 600,000 characters in all, meant to pass the limit once; the check of the folder's
        // contents below allows one older file and no more.
        for (var i = 0; i < 600; i++) log.Write(line);

        var current = new FileInfo(log.FilePath).Length;
        var older = new FileInfo(log.FilePath + ".1").Length;
        Assert.InRange(current, 1, LogFile.MaxBytes);
        // A line is 1000 characters plus what the log adds, so a file rotated only when the next
        // line would not fit ends within about one line of the limit.
        Assert.InRange(older, LogFile.MaxBytes - 1100, LogFile.MaxBytes);
        Assert.Equal([LogFile.FileName, LogFile.FileName + ".1", LogFile.LockName], Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Eight_writers_across_a_rotation_lose_no_line()
    {
        const int writers = 8, lines = 200;
        var text = new string('x', 200);
        // Each writer opens the log as a game of its own does; together they fill it past one rotation, short of two.
        var threads = Enumerable.Range(0, writers).Select(w => new Thread(() =>
        {
            var log = LogFile.Open(Folder)!;
            for (var i = 0; i < lines; i++) log.Write($"writer {w} line {i} {text}");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var kept = File.ReadAllLines(Path.Combine(Folder, LogFile.FileName + ".1")).Concat(File.ReadAllLines(Path.Combine(Folder, LogFile.FileName)));
        // Splitting on spaces leaves three fields of the log's own before "writer", then the
        // writer's number at 4 and the line's number at 6. The set drops duplicates, so 1600
        // distinct pairs mean that each line of each writer survived.
        var written = kept.Select(l => l.Split(' ')).Where(p => p.Length > 6 && p[3] == "writer").Select(p => (p[4], p[6])).ToHashSet();
        Assert.Equal(writers * lines, written.Count);
    }

    [Fact]
    public void A_run_that_ends_without_a_word_is_found_at_the_next_start_once_with_its_last_log_lines()
    {
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = State };
        // Start returns while the game is still running, which lets the test kill it partway
        // through.
        using (var lost = CitybusProcess.Start(["--headless", "--level", "2", "--autopilot", "--through", "9", "--prefs-dir", _dir], env: env))
        {
            var log = Path.Combine(Folder, LogFile.FileName);
            // Waits until the log shows the run has moved on from level 2 to level 3, so the later
            // report has to name the current level and not the starting one; gives up after 60
            // seconds.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("loaded level 3")) && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            // While a game runs, its marker is in the folder; a killed run cannot remove it, and
            // that is what the next start finds.
            Assert.Single(Directory.GetFiles(Folder, "running-*.txt"));
            lost.Kill(); // SIGKILL: as a crash in a driver ends it, with no handler run
            lost.WaitForExit();
        }

        var next = CitybusProcess.Run(["--headless", "--level", "0", "--frames", "5", "--prefs-dir", _dir], env: env);

        Assert.Equal(0, next.ExitCode);
        // The killed process had no chance to write this report, so it comes from the run that
        // followed.
        var report = Assert.Single(Directory.GetFiles(Folder, "crash-*.txt"));
        Assert.StartsWith($"citybus: the last run ended unexpectedly (citybus --headless --level 2", next.ErrorLines[0]);
        Assert.Contains($"in level 3); a report is in {report}; its last lines in the log:", next.ErrorLines[0]);
        Assert.Contains("loaded level 3", next.ErrorLines[^1]);
        var text = File.ReadAllText(report);
        foreach (var part in new[] { "time: ", "version: " + AppVersion.Text, "running: level 3", "loaded level 2", "loaded level 3" })
            Assert.Contains(part, text);
        // Said once; a run that ends well, or on an error the game caught, leaves no marker behind.
        Assert.DoesNotContain(CitybusProcess.Run(["--headless", "--level", "0", "--frames", "100", "--crash-at-frame", "50", "--prefs-dir", _dir], env: env).ErrorLines, l => l.Contains("unexpectedly"));
        // Standard error must be wholly empty, which also shows that the caught crash just before
        // left no marker to report.
        Assert.Empty(CitybusProcess.Run(["--headless", "--level", "0", "--frames", "5", "--prefs-dir", _dir], env: env).Stderr);
        Assert.Empty(Directory.GetFiles(Folder, "running-*.txt"));
    }
}
