using System.Globalization;
using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>What a headless autopilot run came to.</summary>
public sealed record AutopilotResult(bool Success, int Level, double Seconds, string? LastStop, int PeakPending, string Message)
{
    /// <summary>The level asked for was locked in the level list, so nothing was played.</summary>
    public bool Locked { get; init; }
}

/// <summary>
/// Runs a host headless, frame by frame at a fixed 1/60 s, with the autopilot at the wheel, until the
/// last level asked for is complete or the time is up.
/// </summary>
public static partial class AutopilotRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Plays from the level scene the host has loaded. The last level is <see cref="AutopilotOptions.Through"/>,
    /// or the level being played; it is complete when its completion key reads 1 and the completion panel shows.
    /// <paramref name="timeout"/> is in simulated seconds for each level: a run through ten levels gets
    /// the same allowance per level as a run of one.
    /// </summary>
    public static AutopilotResult Run(Host host, Func<int, IReadOnlyList<Vector3>> routes, AutopilotOptions? options = null, double timeout = 600)
    {
        options ??= new AutopilotOptions();
        var last = options.Through ?? LevelSelection.LevelNo;
        var pilot = new Autopilot(host, routes, options);
        var start = host.Clock.Time;
        var levelStart = start;
        var playing = LevelSelection.LevelNo;
        var peak = host.Sequences.PeakPending;
        while (true)
        {
            if (LevelSelection.LevelNo != playing)
            {
                playing = LevelSelection.LevelNo;
                levelStart = host.Clock.Time;
            }
            var elapsed = host.Clock.Time - start;
            var inLevel = host.Clock.Time - levelStart;
            if (IsComplete(host, last))
            {
                peak = Math.Max(peak, host.Sequences.PeakPending);
                return new AutopilotResult(true, last, elapsed, pilot.LastStop, peak, $"level {last} complete after {Format(elapsed)} s");
            }
            if (inLevel >= timeout)
            {
                peak = Math.Max(peak, host.Sequences.PeakPending);
                var level = LevelSelection.LevelNo;
                return new AutopilotResult(false, level, inLevel, pilot.LastStop, peak, Stuck(level, inLevel, pilot.LastStop));
            }
            pilot.Tick();
            host.Frame(FrameSeconds);
        }
    }

    public static bool IsComplete(Host host, int level) =>
        LevelSelection.LevelNo == level
        && host.RawPrefs.GetInt(PrefKeys.Completion(level)) == 1
        && Gameplay.Instance is { } g && g.Object?.Scene == host.Scenes.Current
        && g.complete is { ActiveInHierarchy: true };

    /// <summary>The one line a run that did not finish reports.</summary>
    public static string Stuck(int level, double seconds, string? lastStop) =>
        $"stuck at level {level} after {Format(seconds)} s; last stop reached: {lastStop ?? "none"}";

    private static string Format(double seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture);
}
