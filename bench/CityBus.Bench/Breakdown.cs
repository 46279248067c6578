using System.Diagnostics;
using CityBus.Engine;

namespace CityBus.Bench;

/// <summary>
/// Where a level's frame goes (`dotnet run -c Release -- breakdown N seconds`): the frame run by hand,
/// timing each fixed stepper and frame updater by type, the physics step and the sequences, with the
/// bytes each allocates. The stopwatch adds its own cost, so read it for shares, not totals.
/// </summary>
internal static class Breakdown
{
    public static void Run(int level, int seconds, bool drive = false)
    {
        var host = LevelBench.StartLevel(level);
        // With `drive`, the autopilot plays the level from its first frame and the frames are taken as it drives.
        var pilot = drive ? new CityBus.Game.Autopilot(host, CityBus.Game.LevelRoutes.For) : null;
        for (var i = 0; i < (drive ? 600 : 2400); i++) { pilot?.Tick(); host.Frame(1f / 60f); }
        var t = new Dictionary<string, (double Us, long Bytes)>();
        var sw = new Stopwatch();
        long bytes = 0;
        void Begin() { bytes = GC.GetAllocatedBytesForCurrentThread(); sw.Restart(); }
        void Add(string k)
        {
            var us = sw.Elapsed.TotalMicroseconds;
            var b = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (b > 0 && Environment.GetEnvironmentVariable("ALLOC") is not null) Console.WriteLine($"{host.Clock.Time:F2} {k} {b}");
            var (u0, b0) = t.GetValueOrDefault(k);
            t[k] = (u0 + us, b0 + b);
        }
        // Names made once, so that the breakdown's own strings do not count against what it measures.
        var names = new Dictionary<(string, Type), string>();
        string Name(string kind, object o) =>
            names.TryGetValue((kind, o.GetType()), out var n) ? n : names[(kind, o.GetType())] = kind + " " + o.GetType().Name;
        var frames = seconds * 60;
        var total = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            var scene = host.Scenes.Current!;
            if (pilot is not null) { Begin(); pilot.Tick(); Add("autopilot"); }
            Begin();
            host.Focus.Process(scene, host.Input, driving: host.Vehicles.Active is not null && !UiDispatch.ModalUp(scene));
            Add("ui focus");
            Begin();
            UiDispatch.Process(scene, host.Input);
            if (host.Input.AnyDriving && UiDispatch.ModalUp(scene)) host.Input.ClearDriving();
            Add("ui");
            Begin(); var steps = host.Clock.BeginFrame(1f / 60f); Add("clock");
            for (var i = 0; i < steps; i++)
            {
                foreach (var s in scene.FixedSteppers.ToArray())
                {
                    if (s is not Component { IsLive: true }) continue;
                    var name = Name("fixed", s);
                    Begin(); s.FixedStep(GameClock.FixedStep); Add(name);
                }
                Begin(); host.Physics.Step(scene, GameClock.FixedStep); Add("physics");
            }
            Begin(); host.Sequences.Run(host.Clock.Time); Add("sequences");
            foreach (var u in scene.FrameUpdaters.ToArray())
            {
                if (u is not Component { IsLive: true }) continue;
                var name = Name("frame", u);
                Begin(); u.FrameUpdate(host.Clock.DeltaTime); Add(name);
            }
            Begin(); host.Scenes.ApplyPending(); host.Input.EndFrame(); Add("end of frame");
        }
        Console.WriteLine($"total {total.Elapsed.TotalMicroseconds / frames:F1} us/frame");
        foreach (var (k, v) in t.OrderByDescending(p => p.Value.Us))
            Console.WriteLine($"{v.Us / frames,8:F2} us {v.Bytes / (double)frames,9:F0} B  {k}");
    }
}
