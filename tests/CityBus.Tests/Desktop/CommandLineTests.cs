/*
 * Covers the command line's contract: exit codes, which stream gets the text, and how a refused
 * argument is worded. Argument errors, the version and the help go through Cli.Run in-process,
 * with string writers standing in for the console. Tests that depend on the DISPLAY variable or
 * run frames start the built game through CitybusProcess instead, so each child gets an
 * environment of its own.
 */
using CityBus.Desktop;

namespace CityBus.Tests.Desktop;

public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Cli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Each row pairs a command line with the option its error must name. Some values are bad in
    /// themselves, some options lack their value, and some are refused for the company they keep:
    /// "--reload-every 10" fails alone, and "--reload-every 5" fails beside --headless even with
    /// --frames given.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -5", "--frames")]
    [InlineData("--level 12", "--level")]
    [InlineData("--level -1", "--level")]
    [InlineData("--level x", "--level")]
    [InlineData("--level", "--level")]
    [InlineData("--prefs-dir", "--prefs-dir")]
    [InlineData("--headless --screenshot shot.png", "--screenshot")]
    [InlineData("--sandbox --level 2", "--level")]
    [InlineData("--replay", "--replay")]
    [InlineData("--headless --replay run.cbreplay --level 2", "--replay")]
    [InlineData("--headless --replay run.cbreplay --autopilot --level 2", "--replay")]
    [InlineData("--replay run.cbreplay --trace run.jsonl", "--trace")]
    [InlineData("--reload-every 0 --frames 10", "--reload-every")]
    [InlineData("--reload-every 10", "--reload-every")]
    [InlineData("--headless --frames 10 --reload-every 5", "--reload-every")]
    [InlineData("--film shots --level 0", "--film")]
    [InlineData("--headless --autopilot --level 0 --film shots", "--film")]
    [InlineData("--autopilot --level 0 --film", "--film")]
    public void Bad_arguments_exit_2_with_one_line_naming_the_argument(string line, string named)
    {
        // Splitting on spaces turns "--level" into a single argument, which is how the rows
        // without a value are made.
        var (code, stdout, stderr) = Run(line.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
    }

    [Fact]
    public void Version_prints_the_version_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal(AppVersion.Text, stdout.Trim());
        Assert.Equal("", stderr);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--sandbox", "--frames", "--screenshot", "--headless", "--level", "--prefs-dir", "--trace" })
            Assert.Contains(option, stdout);
        // The help text must leave this option out.
        Assert.DoesNotContain("--bare-loop", stdout);
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so_and_exits_1()
    {
        // A null value makes CitybusProcess remove DISPLAY from the child's environment, and
        // window stays false so that xvfb-run does not supply a display.
        var r = CitybusProcess.Run(["--sandbox", "--frames", "5"], env: new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains("no display was found", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run -a citybus", line);
    }

    [Fact]
    public void A_display_that_cannot_be_reached_counts_as_no_display()
    {
        // DISPLAY is set here but is expected to have no server behind it, so testing only whether
        // the variable exists would not pass.
        var r = CitybusProcess.Run(["--frames", "1"], env: new Dictionary<string, string?> { ["DISPLAY"] = ":4321" });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("no display was found", Assert.Single(r.ErrorLines));
    }

    [Fact]
    public void Headless_run_simulates_the_frames_and_reports_frame_times()
    {
        var dir = CitybusProcess.TempDir();
        var trace = Path.Combine(dir, "run.jsonl");
        var r = CitybusProcess.Run(["--headless", "--sandbox", "--frames", "120", "--prefs-dir", dir, "--trace", trace],
            env: new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, r.ExitCode);
        // The pattern is anchored at both ends, so this summary must be all that standard output
        // holds, and its count must equal the 120 frames asked for.
        Assert.Matches(@"^frames: 120, median \d+\.\d\d ms, p95 \d+\.\d\d ms$", r.Stdout.Trim());
        // Compared with whole lines of the trace, so the scene's entry must match to the
        // character, including its time of 0.000.
        Assert.Contains("{\"t\":0.000,\"op\":\"scene\",\"target\":\"Sandbox\"}", File.ReadAllLines(trace));
    }
}
