using System.Numerics;

namespace CityBus.Engine;

/// <summary>
/// Watches a scene's traffic from outside, frame by frame, for tests and tools (never the game itself):
/// cars that drive into a junction on red, cars on ways that cross inside one junction at once, the
/// longest a car stands on its way to a junction (in the queue and at the stop line), and the longest a
/// junction with a car waiting at its stop line lets nobody in. Call <see cref="Watch"/> after each frame.
/// </summary>
public sealed class TrafficWatch
{
    /// <summary>Slower than this a car counts as standing.</summary>
    private const float Still = 0.3f;
    /// <summary>A car this close to its stop line, standing, is waiting at the junction.</summary>
    private const float AtStopLine = 3f;

    private sealed class Car(TrafficCar car)
    {
        public readonly TrafficCar Traffic = car;
        public Lane? Lane;
        public float StillOnLane;
        public bool PastStopLine;
        public bool Passing;
    }

    private readonly Scene _scene;
    private readonly List<Car> _cars;
    private readonly Dictionary<(Lane, Lane), bool> _cross = new();
    private readonly Dictionary<(int, int), double> _lastEntry = new();
    private readonly Dictionary<(int, int), double> _stallFrom = new();
    private readonly HashSet<(int, int)> _waitingAt = new();
    private readonly HashSet<(int, int)> _open = new();
    private readonly List<(int Car, Lane Lane, (int, int) Junction)> _inside = new();
    private double _last = double.NaN;

    public TrafficWatch(Scene scene)
    {
        _scene = scene;
        _cars = scene.AllComponents<TrafficCar>().Select(c => new Car(c)).ToList();
    }

    /// <summary>Cars whose front crossed a stop line on red.</summary>
    public int RedEntries { get; private set; }
    /// <summary>Times two cars came to be on crossing ways inside one junction at once.</summary>
    public int CrossingMoments { get; private set; }
    /// <summary>The closest two such cars came, centre to centre.</summary>
    public float Closest { get; private set; } = float.PositiveInfinity;
    /// <summary>The longest a car stood on one lane on its way to a junction, seconds, and where.</summary>
    public float LongestWait { get; private set; }
    public string LongestWaitAt { get; private set; } = "-";
    /// <summary>The longest a junction had a car waiting at its stop line and let no car in, seconds, and where.</summary>
    public float LongestStall { get; private set; }
    public string LongestStallAt { get; private set; } = "-";
    /// <summary>Cars that crossed a stop line.</summary>
    public int Entries { get; private set; }
    /// <summary>Times a car went round the bus standing in its lane.</summary>
    public int Passes { get; private set; }
    /// <summary>Kilometres driven by all the cars.</summary>
    public double Km { get; private set; }

    public void Watch()
    {
        var now = _scene.Host?.Clock.SceneTime ?? 0;
        var dt = double.IsNaN(_last) ? 0f : (float)(now - _last);
        _last = now;
        _inside.Clear();
        _waitingAt.Clear();
        for (var i = 0; i < _cars.Count; i++)
        {
            var w = _cars[i];
            var car = w.Traffic;
            if (!car.IsLive || car.Network is not { } net || net.Find(car.LaneId) is not { } lane) continue;
            Km += MathF.Abs(car.Speed) * dt / 1000f;
            if (car.Passing && !w.Passing) Passes++;
            w.Passing = car.Passing;
            if (lane != w.Lane) (w.Lane, w.StillOnLane, w.PastStopLine) = (lane, 0, false);
            var junction = net.JunctionAtEnd(lane);
            if (junction < 0) continue;
            var key = JunctionClaims.KeyOf(net.Junction(junction).Center);
            if (lane.Crossing)
            {
                _inside.Add((i, lane, key));
                continue;
            }
            var toEnd = lane.Length - car.Along - (car.Object.GetComponent<BoxCollider>()?.Size.Z ?? 0) / 2;
            var held = car.Object.GetComponent<RigidBody>() is { IsKinematic: true } || car.Object.GetComponent<WheelDriver>() is not { IsLive: true };
            if (!held && MathF.Abs(car.Speed) < Still)
            {
                w.StillOnLane += dt;
                if (w.StillOnLane > LongestWait) (LongestWait, LongestWaitAt) = (w.StillOnLane, $"{car.Object.Name} {toEnd:F0} m short of {Where(key)} at {now:F0} s");
                if (toEnd < AtStopLine) _waitingAt.Add(key);
            }
            if (w.PastStopLine || toEnd > 0) continue;
            w.PastStopLine = true;
            Entries++;
            _lastEntry[key] = now;
            var (c, r) = net.Junction(junction);
            var n = lane.Points.Count;
            if (TrafficSignal.At(_scene, c, r) is { } signal && signal.LightFor(lane.Points[n - 1] - lane.Points[n - 2]) == SignalLight.Red) RedEntries++;
        }
        WatchInside();
        WatchStalls(now);
    }

    private void WatchInside()
    {
        for (var a = 0; a < _inside.Count; a++)
            for (var b = a + 1; b < _inside.Count; b++)
            {
                var (ca, la, ja) = _inside[a];
                var (cb, lb, jb) = _inside[b];
                var pair = (Math.Min(ca, cb), Math.Max(ca, cb));
                if (ja != jb || !Crossing(la, lb)) { _open.Remove(pair); continue; }
                Closest = MathF.Min(Closest, Vector3.Distance(_cars[ca].Traffic.Object.Transform.Position, _cars[cb].Traffic.Object.Transform.Position));
                if (_open.Add(pair)) CrossingMoments++;
            }
        if (_inside.Count == 0) _open.Clear();
    }

    private void WatchStalls(double now)
    {
        foreach (var key in _stallFrom.Keys.ToList())
            if (!_waitingAt.Contains(key) || _lastEntry.GetValueOrDefault(key, double.MinValue) > _stallFrom[key]) _stallFrom.Remove(key);
        foreach (var key in _waitingAt)
        {
            if (!_stallFrom.TryGetValue(key, out var from)) _stallFrom[key] = from = now;
            var stall = (float)(now - from);
            if (stall > LongestStall) (LongestStall, LongestStallAt) = (stall, $"{Where(key)} at {now:F0} s");
        }
    }

    /// <summary>Ways that cross, bar ways from one stop line: a car behind another on those follows it.</summary>
    private bool Crossing(Lane a, Lane b)
    {
        if (a == b || Vector3.Distance(a.Points[0], b.Points[0]) < 0.5f) return false;
        if (!_cross.TryGetValue((a, b), out var c)) _cross[(a, b)] = _cross[(b, a)] = c = LaneNetwork.Cross(a, b);
        return c;
    }

    private static string Where((int X, int Z) key) => $"({key.X / 10f:F0}, {key.Z / 10f:F0})";
}
