using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>One lane of road, driven from its first point to its last, leading on to the lanes in <see cref="Next"/>.</summary>
public sealed class Lane
{
    public int Id { get; init; }
    public List<Vector3> Points { get; init; } = new();
    /// <summary>Lanes a car may take at the end of this one (at a junction).</summary>
    public List<int> Next { get; init; } = new();
    public float SpeedLimit { get; init; } = 11f;
    /// <summary>The lane runs across the junction it starts in (from a street lane's end to the next street's lane).</summary>
    public bool Crossing { get; init; }

    private float[]? _cum;

    /// <summary>Path distance from the first point to each point (read once; lanes are laid out before driving).</summary>
    internal float[] Cumulative
    {
        // Read several times a step by every car: the kept table inline, the count made apart.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _cum is { } c && c.Length == Points.Count ? c : MakeCumulative();
    }

    private float[] MakeCumulative()
    {
        var c = new float[Points.Count];
        for (var i = 1; i < Points.Count; i++) c[i] = c[i - 1] + Vector3.Distance(Points[i - 1], Points[i]);
        _length = c.Length < 2 ? 0 : c[^1];
        return _cum = c;
    }

    // The table's last entry, kept beside it: cars ask for it many times a step.
    private float _length;

    internal float Length
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _cum is { } c && c.Length == Points.Count ? _length : MadeLength();
    }

    private float MadeLength()
    {
        MakeCumulative();
        return _length;
    }

    /// <summary>The point and direction <paramref name="along"/> metres from the start (clamped to the lane).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Sample(float along, out Vector3 point, out Vector3 direction)
    {
        var cum = Cumulative;
        if (Points.Count < 2)
        {
            point = Points.Count == 1 ? Points[0] : Vector3.Zero;
            direction = -Vector3.UnitZ;
            return;
        }
        var i = Segment(cum, along);
        var a = Points[i];
        var b = Points[i + 1];
        var len = cum[i + 1] - cum[i];
        direction = len > 1e-6f ? (b - a) / len : -Vector3.UnitZ;
        point = a + direction * Math.Clamp(along - cum[i], 0, len);
    }

    /// <summary>Index of the segment that holds <paramref name="along"/>.</summary>
    internal int Segment(float along) => Segment(Cumulative, along);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Segment(float[] cum, float along)
    {
        // The first segment whose end is not before along (the last one past the end), found by
        // halving: cars sample long curved lanes several times a step.
        int lo = 0, hi = Math.Max(0, cum.Length - 2);
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (along > cum[mid + 1]) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}

/// <summary>The lanes traffic drives on, shared by every car under the same traffic root.</summary>
public sealed class LaneNetwork : Component
{
    public List<Lane> Lanes { get; set; } = new();
    protected override void OnCloned()
    {
        Lanes = Lanes.ToList();
        _topologyOf = null;
        _ownClaims = null;
    }

    private List<Lane>? _topologyOf;
    private int _topologyCount;
    private Dictionary<int, Lane> _byId = new();
    private Dictionary<Lane, int> _endJunction = new();
    private List<(Vector3 Center, float Radius)> _junctions = new();
    private List<(int, int)> _junctionKeys = new();
    private Dictionary<Lane, (int Index, ulong Crosses)> _ways = new();

    /// <summary>Two ways across a junction whose centre lines come closer than this somewhere cross (two car widths and a little).</summary>
    internal const float WaysMeet = 2.4f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Lane? Find(int id)
    {
        Refresh();
        return _byId.TryGetValue(id, out var lane) ? lane : null;
    }

    /// <summary>The junction a lane ends in, or -1 where it simply runs on into one lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal int JunctionAtEnd(Lane lane)
    {
        Refresh();
        return _endJunction.TryGetValue(lane, out var id) ? id : -1;
    }

    internal (Vector3 Center, float Radius) Junction(int id) => _junctions[id];

    /// <summary>Changes whenever the network is worked out afresh (its lanes were replaced or added to): what a car learnt of it before is stale.</summary>
    internal int Topology
    {
        get
        {
            Refresh();
            return _builds;
        }
    }

    private int _builds;

    /// <summary>
    /// Claims a junction for a car about to take <paramref name="way"/> across it, whichever traffic group it
    /// drives in: cars on ways that cross never hold one junction at once (see <see cref="JunctionClaims"/>).
    /// A way this network does not know (null, or not across a junction) crosses every other.
    /// </summary>
    internal bool TryClaim(int junction, TrafficCar car, Vector3 straight = default, Lane? way = null)
    {
        var (index, crosses) = WayOf(way);
        return Claims.TryClaim(KeyOf(junction), car, Now, index, crosses, straight);
    }

    internal bool Holds(int junction, TrafficCar car) => Claims.Holds(KeyOf(junction), car);
    internal void Release(int junction, TrafficCar car) => Claims.Release(KeyOf(junction), car);
    internal void ReportIdle(int junction, TrafficCar car, float idle) => Claims.ReportIdle(KeyOf(junction), car, idle);
    internal void Enter(int junction, TrafficCar car, Lane way)
    {
        var (index, crosses) = WayOf(way);
        Claims.Enter(KeyOf(junction), car, index, crosses);
    }

    internal void Withdraw(int junction, TrafficCar car) => Claims.Withdraw(KeyOf(junction), car);

    private double Now => HasHost ? Host.Clock.Time : 0;

    /// <summary>A way across a junction: its place among the junction's ways, and the places of the ways it crosses.</summary>
    private (int Index, ulong Crosses) WayOf(Lane? way)
    {
        Refresh();
        return way is not null && _ways.TryGetValue(way, out var w) ? w : (-1, ulong.MaxValue);
    }

    private (int, int) KeyOf(int junction)
    {
        Refresh();
        return _junctionKeys[junction];
    }

    /// <summary>The scene's table, shared by every network in it; a network outside a scene keeps its own.</summary>
    private JunctionClaims Claims => Scene?.TrafficClaims ?? (_ownClaims ??= new JunctionClaims());
    private JunctionClaims? _ownClaims;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        // The rebuild lives apart: its closures would otherwise be allocated on every call.
        if (_topologyOf != Lanes || _topologyCount != Lanes.Count) Build();
    }

    private void Build()
    {
        _builds++;
        _topologyOf = Lanes;
        _topologyCount = Lanes.Count;
        _byId = new Dictionary<int, Lane>();
        foreach (var l in Lanes) _byId.TryAdd(l.Id, l);
        // Lane ends that share a following lane, or that fork, meet in one junction.
        var preds = new Dictionary<int, List<Lane>>();
        foreach (var l in Lanes)
            foreach (var n in l.Next)
            {
                if (!preds.TryGetValue(n, out var list)) preds[n] = list = new List<Lane>();
                list.Add(l);
            }
        var parent = new Dictionary<Lane, Lane>();
        Lane Root(Lane l) { while (parent[l] != l) l = parent[l] = parent[parent[l]]; return l; }
        var members = new List<Lane>();
        foreach (var l in Lanes)
        {
            if (l.Next.Count == 0 || l.Points.Count == 0) continue;
            var isJunction = l.Next.Count > 1 || l.Next.Any(n => preds.TryGetValue(n, out var p) && p.Count > 1);
            if (!isJunction) continue;
            parent[l] = l;
            members.Add(l);
        }
        // A lane across a junction belongs to the junction of the lanes that lead into it.
        foreach (var l in members)
            foreach (var n in l.Next)
            {
                if (_byId.TryGetValue(n, out var nl) && nl.Crossing && parent.ContainsKey(nl)) parent[Root(nl)] = Root(l);
                if (preds.TryGetValue(n, out var ps))
                    foreach (var p in ps)
                        if (parent.ContainsKey(p)) parent[Root(p)] = Root(l);
            }
        _endJunction = new Dictionary<Lane, int>();
        _junctions = new List<(Vector3, float)>();
        var ids = new Dictionary<Lane, int>();
        var points = new List<List<Vector3>>();
        foreach (var l in members)
        {
            var r = Root(l);
            if (!ids.TryGetValue(r, out var id)) { ids[r] = id = points.Count; points.Add(new List<Vector3>()); }
            _endJunction[l] = id;
            points[id].Add(l.Points[^1]);
            foreach (var n in l.Next)
                if (_byId.TryGetValue(n, out var nl) && nl.Points.Count > 0) points[id].Add(nl.Points[0]);
        }
        foreach (var pts in points)
        {
            var c = Vector3.Zero;
            foreach (var p in pts) c += p;
            c /= pts.Count;
            var radius = 4f;
            foreach (var p in pts) radius = MathF.Max(radius, Vector3.Distance(c, p) + 2f);
            _junctions.Add((c, radius));
        }
        _junctionKeys = _junctions.Select(j => JunctionClaims.KeyOf(j.Center)).ToList();
        // Made now, not the first time a car gets there: a level that has settled makes nothing new as it runs.
        foreach (var l in Lanes) _ = l.Cumulative;
        foreach (var key in _junctionKeys) Claims.Expect(key);
        BuildWays(members);
        BuildBeside();
    }

    private Dictionary<Lane, float> _beside = new();

    /// <summary>How far to the left of a straight lane the lane beside it runs the other way, if one does.</summary>
    internal float? Beside(Lane lane)
    {
        Refresh();
        return _beside.TryGetValue(lane, out var d) ? d : null;
    }

    /// <summary>Pairs each straight lane with the straight lane 2-5 m to its left that runs the other way over the same stretch.</summary>
    private void BuildBeside()
    {
        _beside = new Dictionary<Lane, float>();
        foreach (var l in Lanes)
        {
            if (l.Crossing || !IsStraight(l, out var from, out var dir, out var length)) continue;
            var left = new Vector3(dir.Z, 0, -dir.X);
            foreach (var o in Lanes)
            {
                if (o == l || o.Crossing || !IsStraight(o, out var oFrom, out var oDir, out _) || Vector3.Dot(oDir, dir) > -0.99f) continue;
                var aside = Vector3.Dot(oFrom - from, left);
                var reaches = Vector3.Dot(oFrom - from, dir);
                if (aside is > 2f and < 5f && reaches >= length - 1f && Vector3.Dot(o.Points[^1] - from, dir) <= 1f) { _beside[l] = aside; break; }
            }
        }
    }

    private static bool IsStraight(Lane l, out Vector3 from, out Vector3 dir, out float length)
    {
        from = l.Points.Count > 0 ? l.Points[0] : Vector3.Zero;
        dir = Vector3.Zero;
        length = 0;
        if (l.Points.Count < 2) return false;
        var d = l.Points[^1] - from;
        d.Y = 0;
        length = d.Length();
        if (length < 1f) return false;
        dir = d / length;
        foreach (var p in l.Points)
        {
            var w = p - from;
            w.Y = 0;
            if (MathF.Abs(Vector3.Dot(w, new Vector3(dir.Z, 0, -dir.X))) > 0.1f) return false;
        }
        return true;
    }

    /// <summary>
    /// Numbers each junction's ways across (the lanes that run over it) by where they start and end, so
    /// that traffic groups laid over the same streets number them alike, and marks which ways cross.
    /// </summary>
    private void BuildWays(List<Lane> members)
    {
        _ways = new Dictionary<Lane, (int, ulong)>();
        var byJunction = new Dictionary<int, List<Lane>>();
        foreach (var l in members)
            foreach (var n in l.Next)
                if (_byId.TryGetValue(n, out var way) && way.Crossing && way.Points.Count >= 2)
                {
                    var id = _endJunction[l];
                    if (!byJunction.TryGetValue(id, out var list)) byJunction[id] = list = new List<Lane>();
                    if (!list.Contains(way)) list.Add(way);
                }
        foreach (var ways in byJunction.Values)
        {
            if (ways.Count > 64) continue;
            ways.Sort((a, b) => Order(a).CompareTo(Order(b)));
            for (var i = 0; i < ways.Count; i++)
            {
                var crosses = 0UL;
                for (var k = 0; k < ways.Count; k++)
                    if (k != i && Cross(ways[i], ways[k])) crosses |= 1UL << k;
                _ways[ways[i]] = (i, crosses);
            }
        }
        static ((int, int), (int, int)) Order(Lane l) => (JunctionClaims.KeyOf(l.Points[0]), JunctionClaims.KeyOf(l.Points[^1]));
    }

    /// <summary>Whether two ways across a junction meet. Ways from one stop line count as crossing: the second car waits for the first.</summary>
    internal static bool Cross(Lane a, Lane b)
    {
        if (Vector3.Distance(a.Points[0], b.Points[0]) < 0.5f) return true;
        return Nearest(a, b) < WaysMeet || Nearest(b, a) < WaysMeet;
    }

    /// <summary>The closest any point of <paramref name="a"/> (every half metre) comes to the line of <paramref name="b"/>, on the ground.</summary>
    private static float Nearest(Lane a, Lane b)
    {
        var best = float.PositiveInfinity;
        for (var s = 0f; s <= a.Length + 0.25f; s += 0.5f)
        {
            a.Sample(s, out var p, out _);
            for (var i = 0; i + 1 < b.Points.Count; i++)
            {
                var (u, v) = (b.Points[i], b.Points[i + 1]);
                var d = v - u;
                d.Y = 0;
                var w = p - u;
                w.Y = 0;
                var t = d.LengthSquared() > 1e-8f ? Math.Clamp(Vector3.Dot(w, d) / d.LengthSquared(), 0, 1) : 0;
                best = MathF.Min(best, (w - d * t).Length());
            }
        }
        return best;
    }
}
