using System.Diagnostics;

namespace CityBus.Desktop;

/// <summary>
/// Where start-up goes, from the process starting to the first frame drawn: each step marked with the
/// time since the process started, printed by measured runs (<c>--frames</c>) in one line.
/// </summary>
internal static class StartupClock
{
    private static readonly List<(string What, double Ms)> Marks = new();
    private static readonly DateTime Started = Process.GetCurrentProcess().StartTime;

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => (DateTime.Now - Started).TotalMilliseconds;

    public static void Mark(string what)
    {
        lock (Marks) Marks.Add((what, Now));
    }

    /// <summary>"start-up: main 80 ms, scene built 420 ms, ..., first frame drawn 1200 ms after the process started".</summary>
    public static string Line()
    {
        lock (Marks) return "start-up: " + string.Join(", ", Marks.Select(m => $"{m.What} {m.Ms:0} ms")) + " after the process started";
    }
}
