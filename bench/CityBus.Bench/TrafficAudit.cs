using System.Numerics;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Bench;

/// <summary>
/// How traffic behaves over a long run of every level (`dotnet run -c Release -- audit [seconds] [small]`;
/// `small` runs the second traffic group too, as on small-memory devices): car-to-car overlaps
/// (episodes and deepest, split into pairs both in the physics world and pairs with a car on rails)
/// and cars stopped at a closed barrier (episodes, mean and worst wait). The bus stays at its start,
/// or with `drive` the autopilot drives it through the level first.
/// </summary>
internal static class TrafficAudit
{
    /// <summary>Deeper than this two cars are counted as overlapping (contacts may sink in a little).</summary>
    private const float OverlapSlack = 0.05f;
    private const float BarrierReach = 1.5f;

    private sealed class Tally
    {
        public int Episodes;
        public float Deepest;
        public int Over03;
        /// <summary>Kilometres driven by all cars (so that a jam does not pass for good driving).</summary>
        public double Km;
    }

    public static void Run(int seconds, bool small, bool drive)
    {
        var world = new Tally();
        var rails = new Tally();
        var waits = new List<float>();
        foreach (var level in Enumerable.Range(0, 10))
        {
            var (w, r, lw) = RunLevel(level, seconds, small, drive);
            Console.WriteLine($"level {level}: physics {w.Episodes} overlaps (deepest {w.Deepest:F2} m, {w.Over03} over 0.3 m), rails {r.Episodes} (deepest {r.Deepest:F2} m, {r.Over03} over 0.3 m), " +
                              $"{w.Km:F0} km driven, {lw.Count} barrier waits" + (lw.Count > 0 ? $" (mean {lw.Average():F1} s, worst {lw.Max():F1} s)" : ""));
            world.Over03 += w.Over03;
            world.Km += w.Km;
            world.Episodes += w.Episodes; world.Deepest = MathF.Max(world.Deepest, w.Deepest);
            rails.Episodes += r.Episodes; rails.Deepest = MathF.Max(rails.Deepest, r.Deepest); rails.Over03 += r.Over03;
            waits.AddRange(lw);
        }
        Console.WriteLine($"all: physics {world.Episodes} overlaps (deepest {world.Deepest:F2} m, {world.Over03} over 0.3 m), rails {rails.Episodes} (deepest {rails.Deepest:F2} m, {rails.Over03} over 0.3 m), " +
                          $"{world.Km:F0} km driven, {waits.Count} barrier waits" + (waits.Count > 0 ? $" (mean {waits.Average():F1} s, worst {waits.Max():F1} s)" : ""));
    }

    private static (Tally World, Tally Rails, List<float> Waits) RunLevel(int level, int seconds, bool small, bool drive)
    {
        var host = new Host(new HostOptions { App = new FixedAppServices { DeviceMemoryMb = small ? 1024 : 8192 } });
        GameScenes.Register(host);
        LevelSelection.LevelNo = level;
        var scene = host.Scenes.LoadNow(GameScenes.Level);
        host.Frame(1f / 60f);
        var cars = scene.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<TrafficCar>()).OfType<TrafficCar>().ToList();
        var gaps = scene.Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<Pannel>()).OfType<Pannel>()
            .Select(p => p.Object.TryChild("/1", out var c) ? c!.GetComponent<BoxCollider>() : null).OfType<BoxCollider>().ToList();
        var world = new Tally();
        var rails = new Tally();
        var open = new HashSet<(int, int)>();
        var deep = new HashSet<(int, int)>();
        var waiting = new float[cars.Count];
        var waits = new List<float>();
        const float dt = 1f / 60f;
        var pilot = drive ? new Autopilot(host, LevelRoutes.For, new AutopilotOptions()) : null;
        for (var f = 0; f < seconds * 60; f++)
        {
            if (pilot is not null && !AutopilotRun.IsComplete(host, level)) pilot.Tick();
            host.Frame(dt);
            for (var i = 0; i < cars.Count; i++)
            {
                if (cars[i].IsLive) world.Km += MathF.Abs(cars[i].Speed) * dt / 1000f;
                var a = cars[i].Object.GetComponent<BoxCollider>()?.Handle;
                if (a is null || !cars[i].IsLive) continue;
                for (var k = i + 1; k < cars.Count; k++)
                {
                    var b = cars[k].Object.GetComponent<BoxCollider>()?.Handle;
                    if (b is null || !cars[k].IsLive || !a.BoundsOverlap(b)) { open.Remove((i, k)); deep.Remove((i, k)); continue; }
                    var depth = Obb.GroundPenetration(a.World, b.World, out _);
                    if (depth <= OverlapSlack) { open.Remove((i, k)); deep.Remove((i, k)); continue; }
                    var t = a.Body?.J is not null && b.Body?.J is not null ? world : rails;
                    if (open.Add((i, k))) t.Episodes++;
                    if (depth > 0.3f && deep.Add((i, k))) t.Over03++;
                    t.Deepest = MathF.Max(t.Deepest, depth);
                }
                var atBarrier = cars[i].IsLive && cars[i].Speed < 0.05f && !cars[i].Yielding &&
                                cars[i].Object.GetComponent<WheelDriver>() is { IsLive: true } &&
                                gaps.Any(g => g.IsLive && g.Handle is { } ge && Near(a, ge));
                if (atBarrier) waiting[i] += dt;
                else if (waiting[i] > 0)
                {
                    waits.Add(waiting[i]);
                    waiting[i] = 0;
                }
            }
        }
        waits.AddRange(waiting.Where(w => w > 0));
        // A stop of a moment at a barrier that opens at the touch is no wait.
        waits.RemoveAll(w => w < 0.5f);
        return (world, rails, waits);
    }

    private static bool Near(ColliderEntry a, ColliderEntry b) =>
        a.Min.X - BarrierReach <= b.Max.X && a.Max.X + BarrierReach >= b.Min.X && a.Min.Z - BarrierReach <= b.Max.Z && a.Max.Z + BarrierReach >= b.Min.Z;
}
