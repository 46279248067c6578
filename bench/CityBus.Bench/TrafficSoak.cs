using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Bench;

/// <summary>
/// A long run of a level's traffic, watched step by step (`dotnet run -c Release -- soak [minutes] [levels] [roam]`,
/// levels as `0,2,5`): cars that drive into a junction on red, cars on crossing paths inside one junction
/// at once, the longest a car stands waiting on its way to a junction, and the longest a junction with a car
/// waiting at it lets nobody in. The autopilot drives the level (and then stands at its last stop); with
/// `roam` it drives a random round of the town instead and stops now and then for up to 20 s, half the
/// time inside a junction.
/// </summary>
internal static class TrafficSoak
{
    private const float Dt = 1f / 60f;
    /// <summary>Slower than this a car counts as standing.</summary>
    private const float Still = 0.3f;
    /// <summary>Two ways through a junction closer than this somewhere cross (two car widths and a little).</summary>
    private const float PathsMeet = 2.4f;

    public sealed record Result(int Level, int RedEntries, int CrossingMoments, float Closest, float LongestWait, string LongestWaitAt,
        float LongestStall, string LongestStallAt, int Entries, double Km, double BusKm);

    public static void Run(int minutes, int[] levels, bool roam)
    {
        foreach (var level in levels)
        {
            var r = Level(level, minutes * 60, roam, seed: 7 + level);
            Console.WriteLine($"level {r.Level}{(roam ? " (roaming bus)" : "")}: {r.RedEntries} red entries, {r.CrossingMoments} crossing-path moments" +
                              (r.CrossingMoments > 0 ? $" (closest {r.Closest:F1} m)" : "") +
                              $", longest wait {r.LongestWait:F1} s ({r.LongestWaitAt}), longest stall {r.LongestStall:F1} s ({r.LongestStallAt}), " +
                              $"{r.Entries} junction entries, {r.Km:F0} km driven by traffic, {r.BusKm:F1} km by the bus");
        }
    }

    private sealed class Watch
    {
        public Lane? Lane;
        public float StillOnLane;
        public bool PastStopLine;
    }

    public static Result Level(int level, int seconds, bool roam, int seed)
    {
        var host = new Host(new HostOptions { Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        LevelSelection.LevelNo = level;
        var scene = host.Scenes.LoadNow(GameScenes.Level);
        host.Frame(Dt);
        var cars = scene.AllComponents<TrafficCar>().ToList();
        var watch = cars.Select(_ => new Watch()).ToArray();
        var rng = new Random(seed);
        var pilot = roam
            ? new Autopilot(host, LevelRoutes.Through(Roam(level, rng)), new AutopilotOptions())
            : new Autopilot(host, LevelRoutes.For, new AutopilotOptions());
        var stops = new RandomStops(rng);
        var conflicts = new Dictionary<(Lane, Lane), bool>();
        var lastEntry = new Dictionary<(int, int), double>();
        var stallFrom = new Dictionary<(int, int), double>();
        var waitingAt = new HashSet<(int, int)>();
        var open = new HashSet<(int, int)>();
        int red = 0, crossing = 0, entries = 0;
        float closest = float.PositiveInfinity, longestWait = 0, longestStall = 0;
        string waitAt = "-", stallAt = "-";
        double km = 0, busKm = 0;
        Vector3? busAt = null;
        var inside = new List<(int Car, Lane Lane, (int, int) Junction)>();
        for (var f = 0; f < seconds * 60; f++)
        {
            if (!AutopilotRun.IsComplete(host, level)) pilot.Tick();
            if (roam) stops.Apply(host);
            host.Frame(Dt);
            var now = host.Clock.SceneTime;
            if (host.Vehicles.Active is { } v)
            {
                var p = v.Object.Transform.Position;
                if (busAt is { } q && Vector3.Distance(p, q) < 5f) busKm += Vector3.Distance(p, q) / 1000f;
                busAt = p;
            }
            inside.Clear();
            waitingAt.Clear();
            for (var i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                if (!car.IsLive || car.Network is not { } net || net.Find(car.LaneId) is not { } lane) continue;
                km += MathF.Abs(car.Speed) * Dt / 1000f;
                var w = watch[i];
                var half = car.Object.GetComponent<BoxCollider>()!.Size.Z / 2;
                if (lane != w.Lane) { w.Lane = lane; w.StillOnLane = 0; w.PastStopLine = false; }
                var junction = net.JunctionAtEnd(lane);
                if (lane.Crossing)
                {
                    if (junction >= 0) inside.Add((i, lane, KeyOf(net, junction)));
                    continue;
                }
                if (junction < 0) continue;
                var key = KeyOf(net, junction);
                var toEnd = lane.Length - car.Along - half;
                var held = car.Object.GetComponent<RigidBody>() is { IsKinematic: true } || car.Object.GetComponent<WheelDriver>() is not { IsLive: true };
                if (!held && MathF.Abs(car.Speed) < Still)
                {
                    w.StillOnLane += Dt;
                    if (w.StillOnLane > longestWait) (longestWait, waitAt) = (w.StillOnLane, $"{car.Object.Name} at {Where(net, junction)}, {toEnd:F0} m short, {now:F0} s");
                    if (toEnd < 3f) waitingAt.Add(key);
                }
                if (!w.PastStopLine && toEnd <= 0)
                {
                    w.PastStopLine = true;
                    entries++;
                    lastEntry[key] = now;
                    var (c, r) = net.Junction(junction);
                    var n = lane.Points.Count;
                    if (TrafficSignal.At(scene, c, r) is { } signal && signal.LightFor(lane.Points[n - 1] - lane.Points[n - 2]) == SignalLight.Red) red++;
                }
            }
            // Two cars on ways through one junction that meet, at once.
            for (var a = 0; a < inside.Count; a++)
                for (var b = a + 1; b < inside.Count; b++)
                {
                    var (ca, la, ja) = inside[a];
                    var (cb, lb, jb) = inside[b];
                    var pair = (Math.Min(ca, cb), Math.Max(ca, cb));
                    if (ja != jb || !Conflict(conflicts, la, lb)) { open.Remove(pair); continue; }
                    closest = MathF.Min(closest, Vector3.Distance(cars[ca].Object.Transform.Position, cars[cb].Object.Transform.Position));
                    if (open.Add(pair)) crossing++;
                }
            if (inside.Count == 0) open.Clear();
            foreach (var key in stallFrom.Keys.ToList())
                if (!waitingAt.Contains(key) || lastEntry.GetValueOrDefault(key, double.MinValue) > stallFrom[key]) stallFrom.Remove(key);
            foreach (var key in waitingAt)
            {
                if (!stallFrom.TryGetValue(key, out var from)) stallFrom[key] = from = Math.Max(now, lastEntry.GetValueOrDefault(key, now));
                var stall = (float)(now - from);
                if (stall > longestStall) (longestStall, stallAt) = (stall, $"({key.Item1 / 10f:F0}, {key.Item2 / 10f:F0}) at {now:F0} s");
            }
        }
        return new Result(level, red, crossing, closest, longestWait, waitAt, longestStall, stallAt, entries, km, busKm);
    }

    private static (int, int) KeyOf(LaneNetwork net, int junction) => JunctionClaims.KeyOf(net.Junction(junction).Center);

    private static string Where(LaneNetwork net, int junction)
    {
        var c = net.Junction(junction).Center;
        return $"({c.X:F0}, {c.Z:F0})";
    }

    /// <summary>Whether two ways through a junction come within <see cref="PathsMeet"/> of each other; ways from one stop line follow one another.</summary>
    private static bool Conflict(Dictionary<(Lane, Lane), bool> known, Lane a, Lane b)
    {
        if (a == b || Vector3.Distance(a.Points[0], b.Points[0]) < 0.5f) return false;
        if (known.TryGetValue((a, b), out var c)) return c;
        c = false;
        for (var s = 0f; s <= a.Length && !c; s += 0.5f)
        {
            a.Sample(s, out var p, out _);
            for (var t = 0f; t <= b.Length; t += 0.5f)
            {
                b.Sample(t, out var q, out _);
                if (Vector3.Distance(p, q) < PathsMeet) { c = true; break; }
            }
        }
        known[(a, b)] = known[(b, a)] = c;
        return c;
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
