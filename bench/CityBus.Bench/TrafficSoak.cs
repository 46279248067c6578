using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Bench;

/// <summary>
/// A long run of a level's traffic under a <see cref="TrafficWatch"/> (`dotnet run -c Release -- soak [minutes]
/// [levels] [roam]`, levels as `0,2,5`). The autopilot drives the level (and then stands at its last stop);
/// with `roam` it drives a random round of the town instead and stops now and then for up to 20 s, half
/// the time inside a junction.
/// </summary>
internal static class TrafficSoak
{
    private const float Dt = 1f / 60f;

    public static void Run(int minutes, int[] levels, bool roam)
    {
        foreach (var level in levels)
        {
            var (w, busKm) = Level(level, minutes * 60, roam, seed: 7 + level);
            Console.WriteLine($"level {level}{(roam ? " (roaming bus)" : "")}: {w.RedEntries} red entries, {w.CrossingMoments} crossing-path moments" +
                              (w.CrossingMoments > 0 ? $" (closest {w.Closest:F1} m)" : "") +
                              $", longest wait {w.LongestWait:F1} s ({w.LongestWaitAt}), longest stall {w.LongestStall:F1} s ({w.LongestStallAt}), " +
                              $"{w.Entries} junction entries, {w.Passes} passes of the bus, {w.Km:F0} km driven by traffic, {busKm:F1} km by the bus");
        }
    }

    public static (TrafficWatch Watch, double BusKm) Level(int level, int seconds, bool roam, int seed)
    {
        var host = new Host(new HostOptions { Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        LevelSelection.LevelNo = level;
        var scene = host.Scenes.LoadNow(GameScenes.Level);
        host.Frame(Dt);
        var watch = new TrafficWatch(scene);
        var rng = new Random(seed);
        var pilot = roam
            ? new Autopilot(host, LevelRoutes.Through(Roam(level, rng)), new AutopilotOptions())
            : new Autopilot(host, LevelRoutes.For, new AutopilotOptions());
        var stops = new RandomStops(rng);
        double busKm = 0;
        Vector3? busAt = null;
        for (var f = 0; f < seconds * 60; f++)
        {
            if (!AutopilotRun.IsComplete(host, level)) pilot.Tick();
            if (roam) stops.Apply(host);
            host.Frame(Dt);
            watch.Watch();
            if (host.Vehicles.Active is not { } v) continue;
            var p = v.Object.Transform.Position;
            if (busAt is { } q && Vector3.Distance(p, q) < 5f) busKm += Vector3.Distance(p, q) / 1000f;
            busAt = p;
        }
        return (watch, busKm);
    }

    /// <summary>A random round of the town from the level's first street, never turning back and never into a barrier.</summary>
    private static Node[] Roam(int level, Random rng)
    {
        var route = CityData.Levels[level];
        var nodes = new List<Node> { route.Nodes[0], route.Nodes[1] };
        while (nodes.Count < 400)
        {
            var (prev, at) = (nodes[^2], nodes[^1]);
            var options = new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }
                .Select(d => new Node(at.I + d.Item1, at.J + d.Item2))
                .Where(n => n.I is >= 0 and < CityData.Streets && n.J is >= 0 and < CityData.Streets && n != prev)
                .Where(n => !route.Barriers.Any(b => (b.At == at && b.Towards == n) || (b.At == n && b.Towards == at)))
                .ToList();
            nodes.Add(options[rng.Next(options.Count)]);
        }
        return nodes.ToArray();
    }

    /// <summary>Now and then the bus brakes to a stop and stands for up to 20 s; half the stops wait until it is inside a junction.</summary>
    private sealed class RandomStops(Random rng)
    {
        private double _nextAt = 20;
        private double _until = -1;
        private bool _inJunction;

        public void Apply(Host host)
        {
            var now = host.Clock.SceneTime;
            if (_until >= now)
            {
                host.Input.Throttle = 0;
                host.Input.Brake = 1;
                return;
            }
            if (now < _nextAt || host.Vehicles.Active is not { } bus) return;
            var p = bus.Object.Transform.Position;
            var inJunction = Enumerable.Range(0, CityData.Streets).Any(i => MathF.Abs(p.X - CityData.X(i)) < CityData.HalfRoad) &&
                             Enumerable.Range(0, CityData.Streets).Any(j => MathF.Abs(p.Z - CityData.Z(j)) < CityData.HalfRoad);
            if (_inJunction && !inJunction && now < _nextAt + 60) return;
            _until = now + 5 + rng.NextDouble() * 15;
            _nextAt = _until + 15 + rng.NextDouble() * 45;
            _inJunction = rng.Next(2) == 0;
        }
    }
}
