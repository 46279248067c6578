using System.Numerics;

namespace CityBus.Game;

/// <summary>
/// A level's route as the autopilot drives it: a polyline on the ground plane (Y is ignored),
/// measured by distance along it.
/// </summary>
public sealed class RoutePath
{
    private readonly Vector2[] _points;
    private readonly float[] _along;

    public RoutePath(IReadOnlyList<Vector3> points)
    {
        // Repeated points would make zero-length segments with no direction.
        var list = new List<Vector2>();
        foreach (var p in points)
        {
            var q = new Vector2(p.X, p.Z);
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], q) > 1e-6f) list.Add(q);
        }
        _points = list.ToArray();
        _along = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++)
            _along[i] = _along[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
    }

    public int Count => _points.Length;
    public float Length => _points.Length == 0 ? 0 : _along[^1];
    public bool IsEmpty => _points.Length < 2;
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Index of the point that starts the stretch holding <paramref name="s"/>.</summary>
    public int IndexAt(float s) => _points.Length < 2 ? 0 : Segment(Math.Clamp(s, 0, Length));

    /// <summary>The point <paramref name="s"/> metres along the route, clamped to its ends.</summary>
    public Vector2 PointAt(float s)
    {
        if (_points.Length == 0) return Vector2.Zero;
        if (_points.Length == 1 || s <= 0) return _points[0];
        if (s >= Length) return _points[^1];
        var i = Segment(s);
        var t = (s - _along[i]) / (_along[i + 1] - _along[i]);
        return Vector2.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>Unit direction of travel at <paramref name="s"/>.</summary>
    public Vector2 DirectionAt(float s)
    {
        if (_points.Length < 2) return new Vector2(0, -1);
        var i = Segment(Math.Clamp(s, 0, Length));
        return Vector2.Normalize(_points[i + 1] - _points[i]);
    }

    /// <summary>
    /// The distance along the route of the point nearest to <paramref name="p"/>, searching from
    /// <paramref name="from"/> up to <paramref name="window"/> metres on; <paramref name="distance"/>
    /// is how far off the route <paramref name="p"/> is.
    /// </summary>
    public float Project(Vector2 p, float from, float window, out float distance)
    {
        distance = float.MaxValue;
        if (_points.Length == 0) return 0;
        if (_points.Length == 1) { distance = Vector2.Distance(p, _points[0]); return 0; }
        var best = from;
        var start = Segment(Math.Clamp(from, 0, Length));
        for (var i = start; i < _points.Length - 1 && _along[i] <= from + window; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            var len2 = ab.LengthSquared();
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            var s = _along[i] + t * (_along[i + 1] - _along[i]);
            if (s < from) { s = from; t = (from - _along[i]) / (_along[i + 1] - _along[i]); }
            var d = Vector2.Distance(p, a + t * ab);
            if (d < distance - 1e-4f) { distance = d; best = s; }
        }
        return best;
    }

    private int Segment(float s)
    {
        var i = Array.BinarySearch(_along, s);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, _points.Length - 2);
    }
}
