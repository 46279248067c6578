/*
 * Runs citybus through CitybusProcess once per table row, with a command line, an optional data
 * folder, the exit code and a word the error must name. Bad arguments and unusable paths expect 2.
 */
namespace CityBus.Tests.Desktop;

/// <summary>What goes wrong at the command line or in a run ends in one line naming it, never a stack trace.</summary>
public class OneLineFailureTests
{
    /// <summary>
    /// /dev/null is a device, not a folder, so nothing can be created beneath it, whoever runs the
    /// test.
    /// </summary>
    private const string NoFolder = "/dev/null/x";

    [Theory]
    [InlineData("prefs list --prefs-dir " + NoFolder, null, 2, NoFolder)]
    [InlineData("prefs get level0 --prefs-dir " + NoFolder, null, 2, NoFolder)]
    [InlineData("prefs set level0 1 --prefs-dir " + NoFolder, null, 2, NoFolder)]
    [InlineData("prefs reset --yes --prefs-dir " + NoFolder, null, 2, NoFolder)]
    [InlineData("prefs list", NoFolder, 2, NoFolder + "/citybus")]
    [InlineData("--headless --level 0 --frames 5", NoFolder, 2, "XDG_DATA_HOME")]
    [InlineData("--headless --level 0 --frames 5 --prefs-dir " + NoFolder, null, 2, "--prefs-dir")]
    [InlineData("--headless --level 0 --autopilot --through 10", null, 2, "--through")]
    [InlineData("--headless --level 0 --autopilot --through -1", null, 2, "--through")]
    [InlineData("--headless --level 0 --autopilot --through abc", null, 2, "--through")]
    [InlineData("--headless --level 10 --autopilot --through 9", null, 2, "--level")]
    [InlineData("--headless --autopilot --level 0 --timeout abc", null, 2, "--timeout")]
    [InlineData("--headless --autopilot --level 0 --timeout 1,5", null, 2, "--timeout")]
    [InlineData("--headless --level 0", null, 2, "--frames")]
    [InlineData("--level 0 --frames 1 --screenshot /proc/nope/s.png", null, 2, "--screenshot")]
    [InlineData("--headless --level 0 --frames 30 --trace /dev/full", null, 0, "trace")]
    public void Each_failure_is_one_line_with_the_right_exit_code(string line, string? dataHome, int code, string named)
    {
        if (OperatingSystem.IsWindows()) return; // the table uses Unix paths that cannot be folders or files
        var env = dataHome is null ? null : new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome };
        // Splits at every space, so a row cannot hold an argument with a space in it.
        var r = CitybusProcess.Run(line.Split(' '), window: line.Contains("--screenshot"), env: env);
        // The /dev/full row expects 0: writes there fail as on a full disk, but a lost trace does
        // not fail the run.
        Assert.Equal(code, r.ExitCode);
        var error = Assert.Single(r.ErrorLines);
        Assert.Contains(named, error);
        // .NET starts each stack frame with this text.
        Assert.DoesNotContain("   at ", r.Stderr);
    }
}
