using System.Diagnostics;
using CityBus.Game;

namespace CityBus.Bench;

/// <summary>
/// Coasting against solving every step with the autopilot driving (`dotnet run -c Release -- coast`): each
/// level's same drive run three times each way, in turns, so a loaded machine weighs on both alike, timed by
/// the processor time of 90 s of driving after its first 10 s; and the share of steps that coasted.
/// </summary>
internal static class CoastCompare
{
    public static void Run()
    {
        foreach (var level in new[] { 0, 2, 4, 5, 6, 8 })
        {
            var on = new List<double>(); var off = new List<double>(); double share = 0;
            for (var rep = 0; rep < 3; rep++)
                foreach (var coast in new[] { true, false })
                {
                    var host = LevelBench.StartLevel(level);
                    host.Physics.Coasting = coast;
                    var pilot = new Autopilot(host, LevelRoutes.For, new AutopilotOptions());
                    for (var i = 0; i < 600; i++) { pilot.Tick(); host.Frame(1f / 60f); }
                    var c0 = host.Physics.CoastedSteps;
                    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                    const int frames = 60 * 90;
                    for (var i = 0; i < frames; i++) { pilot.Tick(); host.Frame(1f / 60f); }
                    var us = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMicroseconds / frames;
                    (coast ? on : off).Add(us);
                    if (coast) share = (host.Physics.CoastedSteps - c0) * 100.0 / frames;
                }
            on.Sort(); off.Sort();
            Console.WriteLine($"level {level} driving: coasting {on[1]:F1} us, solving {off[1]:F1} us a frame (median of 3, processor time), solver skipped in {share:F0}% of steps");
        }
    }
}
