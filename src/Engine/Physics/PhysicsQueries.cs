using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityBus.Engine;

/// <summary>A box swept along part of a path: the box, the box round it, and where along the path it begins.</summary>
internal readonly struct ProbePiece
{
    public readonly Obb Box;
    /// <summary>Path distance at the piece's back face.</summary>
    public readonly float Start;
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    // The box round the piece, made once: the probe and the look for the bus both ask for it.
    public readonly Vector3 Min, Max;

    public ProbePiece(in Obb box, float start, Vector3 origin, Vector3 direction)
    {
        Box = box;
        Start = start;
        Origin = origin;
        Direction = direction;
        box.Bounds(out Min, out Max);
    }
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
    // Static solids by ground cell: a flat array over the cells they cover (null: an empty cell).
    private List<ColliderEntry>?[] _cells = [];
    private int _cellX0, _cellZ0, _cellsX, _cellsZ;
    private readonly List<ColliderEntry> _bigStatics = new();

    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RebuildGrid()
    {
        _bigStatics.Clear();
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (var e in _staticSolids)
        {
            if (IsBig(e)) continue;
            x0 = Math.Min(x0, CellOf(e.Min.X));
            z0 = Math.Min(z0, CellOf(e.Min.Z));
            x1 = Math.Max(x1, CellOf(e.Max.X));
            z1 = Math.Max(z1, CellOf(e.Max.Z));
        }
        _cellX0 = x0;
        _cellZ0 = z0;
        _cellsX = x1 >= x0 ? x1 - x0 + 1 : 0;
        _cellsZ = z1 >= z0 ? z1 - z0 + 1 : 0;
        // Obstacles shown or hidden while a level runs rebuild the grid: its cell lists are kept and refilled.
        if (_cells.Length != _cellsX * _cellsZ) _cells = new List<ColliderEntry>?[_cellsX * _cellsZ];
        else foreach (var list in _cells) list?.Clear();
        foreach (var e in _staticSolids)
        {
            if (IsBig(e)) { _bigStatics.Add(e); continue; }
            for (var x = CellOf(e.Min.X); x <= CellOf(e.Max.X); x++)
                for (var z = CellOf(e.Min.Z); z <= CellOf(e.Max.Z); z++)
                    (_cells[(x - x0) * _cellsZ + (z - z0)] ??= new List<ColliderEntry>()).Add(e);
        }
    }

    private void ClearGrid()
    {
        _cells = [];
        _cellsX = _cellsZ = 0;
    }

    private static bool IsBig(ColliderEntry e) =>
        (long)(CellOf(e.Max.X) - CellOf(e.Min.X) + 1) * (CellOf(e.Max.Z) - CellOf(e.Min.Z) + 1) > MaxCellsPerCollider;

    /// <summary>The static solids in a ground cell, or null.</summary>
    private List<ColliderEntry>? CellAt(int x, int z)
    {
        x -= _cellX0;
        z -= _cellZ0;
        return (uint)x < (uint)_cellsX && (uint)z < (uint)_cellsZ ? _cells[x * _cellsZ + z] : null;
    }

    /// <summary>
    /// The nearest solid collider that overlaps any of the pieces (pieces in path order), ignoring the
    /// colliders of <paramref name="self"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal ProbeHit? Probe(ReadOnlySpan<ProbePiece> pieces, RigidBody? self)
    {
        if (pieces.Length == 0) return null;
        BoundsOf(pieces, out var min, out var max);
        ProbeHit? best = null;
        var selfEntry = self?.Handle;
        int x0 = CellOf(min.X), x1 = CellOf(max.X), z0 = CellOf(min.Z), z1 = CellOf(max.Z);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                if (CellAt(x, z) is { } list)
                    TestAll(CollectionsMarshal.AsSpan(list), false, null, pieces, min, max, ref best);
        TestAll(CollectionsMarshal.AsSpan(_bigStatics), false, null, pieces, min, max, ref best);
        TestAll(CollectionsMarshal.AsSpan(_bodySolids), true, selfEntry, pieces, min, max, ref best);
        return best;
    }

    /// <summary>The box round every piece of a probe.</summary>
    private static void BoundsOf(ReadOnlySpan<ProbePiece> pieces, out Vector3 min, out Vector3 max)
    {
        min = pieces[0].Min;
        max = pieces[0].Max;
        for (var i = 1; i < pieces.Length; i++)
        {
            min = Vector3.Min(min, pieces[i].Min);
            max = Vector3.Max(max, pieces[i].Max);
        }
    }

    /// <summary>The nearest body's solid collider (a vehicle, a moving part) that overlaps any of the pieces, ignoring <paramref name="self"/>'s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal ProbeHit? ProbeBodies(ReadOnlySpan<ProbePiece> pieces, RigidBody? self)
    {
        if (pieces.Length == 0) return null;
        BoundsOf(pieces, out var min, out var max);
        ProbeHit? best = null;
        var selfEntry = self?.Handle;
        TestAll(CollectionsMarshal.AsSpan(_bodySolids), true, selfEntry, pieces, min, max, ref best);
        return best;
    }

    /// <summary>
    /// How far the segment from <paramref name="from"/> to <paramref name="to"/> gets before it meets a
    /// static solid, as a fraction of its length (1: clear all the way).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float StaticClearance(Vector3 from, Vector3 to) => StaticClearance(from, to, 0f);

    /// <summary>
    /// How far a sphere of <paramref name="radius"/> moved from <paramref name="from"/> to
    /// <paramref name="to"/> gets before it touches a static solid, as a fraction of the way (1: clear).
    /// With <paramref name="thinnerThan"/> it looks past posts and poles: solids whose footprint is narrower
    /// than that every way across the ground.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float StaticClearance(Vector3 from, Vector3 to, float radius, float thinnerThan = 0f)
    {
        var grow = new Vector3(MathF.Max(0, radius));
        var min = Vector3.Min(from, to) - grow;
        var max = Vector3.Max(from, to) + grow;
        var best = 1f;
        int x0 = CellOf(min.X), x1 = CellOf(max.X), z0 = CellOf(min.Z), z1 = CellOf(max.Z);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                if (CellAt(x, z) is { } list)
                    foreach (var e in list) Clear(e, from, to, radius, thinnerThan, min, max, ref best);
        foreach (var e in _bigStatics) Clear(e, from, to, radius, thinnerThan, min, max, ref best);
        return best;
    }

    private static void Clear(ColliderEntry e, Vector3 from, Vector3 to, float radius, float thinnerThan, Vector3 min, Vector3 max, ref float best)
    {
        if (e.Min.X > max.X || e.Max.X < min.X || e.Min.Y > max.Y || e.Max.Y < min.Y || e.Min.Z > max.Z || e.Max.Z < min.Z) return;
        if (e.Max.X - e.Min.X < thinnerThan && e.Max.Z - e.Min.Z < thinnerThan) return;
        if (!e.Collider.IsLive) return;
        if (e.World.SphereEnter(from, to, radius) is { } t && t < best) best = t;
    }

    /// <summary>
    /// How far ahead of <paramref name="origin"/> along <paramref name="direction"/> (unit, on the ground)
    /// the nearest solid stands within a box <paramref name="width"/> wide, <paramref name="height"/> high
    /// and <paramref name="reach"/> long, not counting <paramref name="self"/>; null when nothing does.
    /// </summary>
    public float? SolidAhead(Vector3 origin, Vector3 direction, float width, float height, float reach, RigidBody? self)
    {
        var side = new Vector3(-direction.Z, 0, direction.X);
        var box = new Obb
        {
            Center = origin + direction * (reach * 0.5f),
            X = side, Y = Vector3.UnitY, Z = direction,
            Half = new Vector3(width * 0.5f, height * 0.5f, reach * 0.5f),
        };
        ReadOnlySpan<ProbePiece> piece = [new ProbePiece(box, 0, origin, direction)];
        return Probe(piece, self) is { } hit ? hit.Distance : null;
    }

    /// <summary>
    /// Tests the entries in order (the first of equally near ones is kept), skipping <paramref name="self"/>'s when asked.
    /// Most entries lie outside the probe's bounds, so that cheap check is made here, before the call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TestAll(ReadOnlySpan<ColliderEntry> entries, bool skipSelf, BodyEntry? self, ReadOnlySpan<ProbePiece> pieces, Vector3 min, Vector3 max, ref ProbeHit? best)
    {
        foreach (var e in entries)
        {
            if (e.Min.X > max.X || e.Max.X < min.X || e.Min.Z > max.Z || e.Max.Z < min.Z) continue;
            if (skipSelf && e.Body == self) continue;
            Test(e, pieces, min, max, ref best);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>
    /// Whether a body's solid collider stands where <paramref name="box"/> does (enabled or not), so
    /// that switching it on would shut something inside it.
    /// </summary>
    public bool Occupied(BoxCollider box)
    {
        var world = Obb.FromMatrix(box.Object.Transform.WorldMatrix, box.Center, box.Size);
        var self = box.AttachedBody?.Handle;
        foreach (var e in _bodySolids)
            if (e.Body != self && e.Collider.IsLive && Obb.Overlap(world, e.World)) return true;
        return false;
    }
}
