using CityBus.Desktop;

namespace CityBus.Tests.Desktop;

/// <summary>What a player can find after something went wrong: the log file and crash reports in the state folder.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = CitybusProcess.TempDir();
    private string State => Path.Combine(_dir, "state");
    private string Folder => Path.Combine(State, "citybus");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--sandbox --frames 30 --crash-at-frame 5", true, "the Sandbox scene", "loaded the Sandbox scene")]
    [InlineData("--headless --level 0 --frames 100 --crash-at-frame 50", false, "level 0, game time", "loaded level 0")]
    public void An_error_at_the_top_of_the_loop_leaves_a_report_says_where_and_exits_1(string line, bool window, string running, string loaded)
    {
        if (window && CitybusProcess.NeedsXvfb && !CitybusProcess.XvfbAvailable)
            Assert.Fail("no display and no xvfb-run: install xvfb and xauth, or run the tests through .ci/run");
        var args = line.Split(' ').Concat(["--prefs-dir", _dir]).ToArray();
        var r = CitybusProcess.Run(args, window, new Dictionary<string, string?> { ["XDG_STATE_HOME"] = State });

        Assert.Equal(1, r.ExitCode);
        Assert.DoesNotContain("   at ", r.Stderr);
        var report = Assert.Single(Directory.GetFiles(Folder, "crash-*.txt"));
        Assert.EndsWith($"a crash report is in {report}", r.ErrorLines[^1]);
        var text = File.ReadAllText(report);
        foreach (var part in new[] { "time: ", "version: " + AppVersion.Text, "command line: citybus " + line, "running: " + running, "DeliberateCrash", "frame" })
            Assert.Contains(part, text);

        // A crash in a level leaves the level's recording so far beside the report, and it plays back.
        var replays = Directory.GetFiles(Folder, "crash-*" + CityBus.Engine.ReplayFile.Extension);
        if (running.StartsWith("level"))
        {
            var replay = Assert.Single(replays);
            Assert.Contains("replay: " + replay, text);
            var back = CitybusProcess.Run(["--headless", "--replay", replay]);
            Assert.Equal(0, back.ExitCode);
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
        for (var i = 0; i < 600; i++) log.Write(line);

        var current = new FileInfo(log.FilePath).Length;
        var older = new FileInfo(log.FilePath + ".1").Length;
        Assert.InRange(current, 1, LogFile.MaxBytes);
        Assert.InRange(older, LogFile.MaxBytes - 1100, LogFile.MaxBytes);
        Assert.Equal(2, Directory.GetFiles(Folder).Length);
    }
}
