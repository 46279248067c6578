using System.Diagnostics;

namespace CityBus.Tests.Desktop;

/// <summary>Runs the built `citybus` as a child process, under Xvfb when a window is wanted and there is no display.</summary>
internal static class CitybusProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "citybus.dll");

    /// <summary>
    /// The log folder of the games this test run starts: their own, so a game another run killed
    /// (its start marker left behind) is not reported by one of these as "the last run ended unexpectedly".
    /// </summary>
    public static string StateHome { get; } = Path.Combine(Path.GetTempPath(), "citybus-tests-state", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static bool NeedsXvfb => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool XvfbAvailable => File.Exists("/usr/bin/xvfb-run") || File.Exists("/usr/local/bin/xvfb-run");

    /// <summary>Runs citybus with the arguments; <paramref name="window"/> wraps it in xvfb-run where needed.</summary>
    public static Result Run(IEnumerable<string> args, bool window = false, IDictionary<string, string?>? env = null, int timeoutMs = 120_000)
    {
        using var p = Start(args, window, env);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"citybus {string.Join(' ', args)} did not finish in {timeoutMs} ms");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts citybus and returns at once; the caller reads its output and waits for it.</summary>
    public static Process Start(IEnumerable<string> args, bool window = false, IDictionary<string, string?>? env = null)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && NeedsXvfb)
        {
            start.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = "dotnet";
        }
        start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Keep test runs out of the player's own progress and silent.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "citybus-tests-data");
        start.Environment["XDG_STATE_HOME"] = StateHome;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "citybus-tests-config");
        start.Environment["XDG_PICTURES_DIR"] = Path.Combine(Path.GetTempPath(), "citybus-tests-pictures");
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) start.Environment.Remove(k); else start.Environment[k] = v;
        return Process.Start(start)!;
    }

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "citybus-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
