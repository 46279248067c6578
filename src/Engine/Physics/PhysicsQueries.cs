using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _proxies = new();

    /// <summary>
    /// The nearest solid collider that overlaps any of the pieces (pieces in path order), ignoring the
    /// colliders of <paramref name="self"/>. Uses the broad phase over the pieces' joint bounds first,
    /// so an empty road costs one tree query.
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
        _proxies.Clear();
        var box = new JBoundingBox(min, max);
        _world.DynamicTree.Query(_proxies, in box);
        ProbeHit? best = null;
        var selfEntry = self?.Handle;
        foreach (var proxy in _proxies)
        {
            if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var e)) continue;
            if (e.Body is not null && e.Body == selfEntry) continue;
            if (!e.Collider.IsLive) continue;
            for (var i = 0; i < pieces.Length; i++)
            {
                ref readonly var p = ref pieces[i];
                if (best is { } b && p.Start >= b.Distance) break;
                if (!Obb.Overlap(p.Box, e.World)) continue;
                var d = p.Start + MathF.Max(0, e.World.NearestAlong(p.Origin, p.Direction));
                if (best is not { } cur || d < cur.Distance) best = new ProbeHit(d, e.Collider, e.Body?.Body);
                break;
            }
        }
        return best;
    }
}
