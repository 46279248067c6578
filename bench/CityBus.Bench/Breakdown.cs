using System.Diagnostics;
using CityBus.Engine;

namespace CityBus.Bench;

/// <summary>
/// Where a level's frame goes (`dotnet run -c Release -- breakdown N seconds`): the frame run by hand,
/// timing each fixed stepper and frame updater by type, the physics step and the sequences. The
/// stopwatch adds its own cost, so read it for shares, not totals.
/// </summary>
internal static class Breakdown
{
    public static void Run(int level, int seconds)
    {
        var host = LevelBench.StartLevel(level);
        for (var i = 0; i < 600; i++) host.Frame(1f / 60f);
        var t = new Dictionary<string, double>();
        var sw = new Stopwatch();
        void Add(string k, double v) => t[k] = t.GetValueOrDefault(k) + v;
        var frames = seconds * 60;
        var total = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            var scene = host.Scenes.Current!;
            var steps = host.Clock.BeginFrame(1f / 60f);
            for (var i = 0; i < steps; i++)
            {
                foreach (var s in scene.FixedSteppers.ToArray())
                {
                    if (s is not Component { IsLive: true }) continue;
                    sw.Restart(); s.FixedStep(GameClock.FixedStep); Add("fixed " + s.GetType().Name, sw.Elapsed.TotalMicroseconds);
                }
                sw.Restart(); host.Physics.Step(scene, GameClock.FixedStep); Add("physics", sw.Elapsed.TotalMicroseconds);
            }
            sw.Restart(); host.Sequences.Run(host.Clock.Time); Add("sequences", sw.Elapsed.TotalMicroseconds);
            foreach (var u in scene.FrameUpdaters.ToArray())
            {
                if (u is not Component { IsLive: true }) continue;
                sw.Restart(); u.FrameUpdate(host.Clock.DeltaTime); Add("frame " + u.GetType().Name, sw.Elapsed.TotalMicroseconds);
            }
            host.Scenes.ApplyPending();
            host.Input.EndFrame();
        }
        Console.WriteLine($"total {total.Elapsed.TotalMicroseconds / frames:F1} us/frame");
        foreach (var (k, v) in t.OrderByDescending(p => p.Value)) Console.WriteLine($"{v / frames,8:F2} us  {k}");
    }
}
