using System.Diagnostics;
using System.Text.RegularExpressions;

namespace CityBus.Bench;

/// <summary>
/// Start-up (`dotnet run -c Release -- startup [runs]`, with a display: `xvfb-run -a`): the game's own
/// executable from this build, process start to the first drawn frame of level 4, against a bare raylib
/// window drawing the sandbox's boxes (`--bare-loop`), taken in turns so both see the same machine; the
/// medians, the ratio, and where the game's time went (the median run's own line).
/// </summary>
internal static class StartupBench
{
    private static readonly Regex FirstFrame = new(@"first frame drawn (\d+) ms", RegexOptions.Compiled);

    public static void Run(int runs, TextWriter output)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            output.WriteLine("startup: no display; run it under xvfb-run -a");
            return;
        }
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "citybus.exe" : "citybus");
        var prefs = Directory.CreateTempSubdirectory("citybus-startup-").FullName;
        var game = new List<(double Ms, string Line)>();
        var bare = new List<(double Ms, string Line)>();
        for (var i = 0; i < runs; i++)
        {
            game.Add(Once(exe, ["--level", "4", "--frames", "1", "--no-ads", "--prefs-dir", prefs]));
            bare.Add(Once(exe, ["--bare-loop", "--frames", "1"]));
        }
        var g = Median(game);
        var b = Median(bare);
        output.WriteLine($"startup: level 4 first frame {g.Ms:0} ms, bare raylib {b.Ms:0} ms, {g.Ms / b.Ms:0.00}x (medians of {runs})");
        output.WriteLine($"  game: {g.Line}");
        output.WriteLine($"  bare: {b.Line}");
    }

    private static (double Ms, string Line) Once(string exe, string[] args)
    {
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("start-up:")) ?? "";
        var m = FirstFrame.Match(line);
        if (!m.Success) throw new InvalidOperationException($"{exe} {string.Join(' ', args)} printed no start-up line: {stdout}");
        return (double.Parse(m.Groups[1].Value), line);
    }

    private static (double Ms, string Line) Median(List<(double Ms, string Line)> runs) => runs.OrderBy(r => r.Ms).ElementAt(runs.Count / 2);
}
