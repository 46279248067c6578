using System.Numerics;

namespace CityBus.Engine;

/// <summary>A box swept along part of a path: the box and where along the path it begins.</summary>
internal struct ProbePiece
{
    public Obb Box;
    /// <summary>Path distance at the piece's back face.</summary>
    public float Start;
    public Vector3 Origin;
    public Vector3 Direction;
}

/// <summary>What a probe found: how far ahead along the path, and which collider.</summary>
internal readonly record struct ProbeHit(float Distance, BoxCollider Collider, RigidBody? Body);

/// <summary>
/// Queries for traffic. Static solids sit in a coarse grid on the ground plane (built when the set
/// of colliders changes); body colliders are few and tested directly. No allocation per query.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float CellSize = 20f;
    private const int MaxCellsPerCollider = 256;
    private readonly Dictionary<long, List<ColliderEntry>> _grid = new();
    private readonly List<ColliderEntry> _bigStatics = new();

    private static long Cell(int x, int z) => ((long)x << 32) ^ (uint)z;
    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    private void RebuildGrid()
    {
        foreach (var list in _grid.Values) list.Clear();
        _bigStatics.Clear();
        foreach (var e in _staticSolids)
        {
            int x0 = CellOf(e.Min.X), x1 = CellOf(e.Max.X), z0 = CellOf(e.Min.Z), z1 = CellOf(e.Max.Z);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider) { _bigStatics.Add(e); continue; }
            for (var x = x0; x <= x1; x++)
                for (var z = z0; z <= z1; z++)
                {
                    var key = Cell(x, z);
                    if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<ColliderEntry>();
                    list.Add(e);
                }
        }
    }

    /// <summary>
    /// The nearest solid collider that overlaps any of the pieces (pieces in path order), ignoring the
    /// colliders of <paramref name="self"/>.
    /// </summary>
    internal ProbeHit? Probe(ReadOnlySpan<ProbePiece> pieces, RigidBody? self)
    {
        if (pieces.Length == 0) return null;
        pieces[0].Box.Bounds(out var min, out var max);
        for (var i = 1; i < pieces.Length; i++)
        {
            pieces[i].Box.Bounds(out var a, out var b);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        ProbeHit? best = null;
        var selfEntry = self?.Handle;
        int x0 = CellOf(min.X), x1 = CellOf(max.X), z0 = CellOf(min.Z), z1 = CellOf(max.Z);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                if (_grid.TryGetValue(Cell(x, z), out var list))
                    foreach (var e in list) Test(e, pieces, min, max, ref best);
        foreach (var e in _bigStatics) Test(e, pieces, min, max, ref best);
        foreach (var e in _bodyColliders)
            if (!e.IsTrigger && e.Body != selfEntry) Test(e, pieces, min, max, ref best);
        return best;
    }

    private static void Test(ColliderEntry e, ReadOnlySpan<ProbePiece> pieces, Vector3 min, Vector3 max, ref ProbeHit? best)
    {
        if (e.Min.X > max.X || e.Max.X < min.X || e.Min.Y > max.Y || e.Max.Y < min.Y || e.Min.Z > max.Z || e.Max.Z < min.Z) return;
        if (!e.Collider.IsLive) return;
        for (var i = 0; i < pieces.Length; i++)
        {
            ref readonly var p = ref pieces[i];
            if (best is { } b && p.Start >= b.Distance) return;
            if (!Obb.Overlap(p.Box, e.World)) continue;
            var d = p.Start + MathF.Max(0, e.World.NearestAlong(p.Origin, p.Direction));
            if (best is not { } cur || d < cur.Distance) best = new ProbeHit(d, e.Collider, e.Body?.Body);
            return;
        }
    }
}
