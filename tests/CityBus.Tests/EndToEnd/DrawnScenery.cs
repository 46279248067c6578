using System.Numerics;
using CityBus.Engine;

namespace CityBus.Tests.EndToEnd;

/// <summary>
/// The scenery as it is drawn, for asking whether a point stands inside any of it: every mesh of the scene
/// that never moves (no body, no walker, no animation, no vehicle above it), as triangles sorted into ground
/// cells. A point is inside a shape when the first of its faces straight above it is seen from behind: the
/// top of a box, wall or roof looked at from within. Under a canopy or an awning the first face above is the
/// underside, seen from in front, so the point is outside. Only faces that are not upright count.
/// </summary>
internal sealed class DrawnScenery
{
    private const float Cell = 4f;
    private readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, bool FacesUp, MeshRenderer Owner);

    private readonly Dictionary<(int, int), List<Face>> _cells = new();

    public DrawnScenery(Scene scene)
    {
        foreach (var r in scene.AllComponents<MeshRenderer>())
        {
            if (Moves(r.Object)) continue;
            var world = r.Offset * r.Object.Transform.WorldMatrix;
            var (vertices, normals, indices) = Triangles(r.Mesh);
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                var a = Vector3.Transform(vertices[indices[t]], world);
                var b = Vector3.Transform(vertices[indices[t + 1]], world);
                var c = Vector3.Transform(vertices[indices[t + 2]], world);
                // Which way a face looks: the mesh's own normals where it has them, else its winding.
                var n = normals.Length > 0
                    ? Vector3.TransformNormal(normals[indices[t]] + normals[indices[t + 1]] + normals[indices[t + 2]], world)
                    : Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(n);
                if (MathF.Abs(n.Y) < 0.05f) continue;
                var face = new Face(a, b, c, n.Y > 0, r);
                var min = Vector3.Min(a, Vector3.Min(b, c));
                var max = Vector3.Max(a, Vector3.Max(b, c));
                for (var x = CellOf(min.X); x <= CellOf(max.X); x++)
                    for (var z = CellOf(min.Z); z <= CellOf(max.Z); z++)
                    {
                        if (!_cells.TryGetValue((x, z), out var list)) _cells[(x, z)] = list = new List<Face>();
                        list.Add(face);
                    }
            }
        }
    }

    /// <summary>The renderer of the shape <paramref name="p"/> stands inside, or null.</summary>
    public MeshRenderer? Around(Vector3 p)
    {
        if (!_cells.TryGetValue((CellOf(p.X), CellOf(p.Z)), out var list)) return null;
        var best = float.MaxValue;
        Face? first = null;
        foreach (var f in list)
        {
            if (!f.Owner.IsLive) continue;
            if (HeightAbove(f, p) is { } h && h < best) (best, first) = (h, f);
        }
        return first is { FacesUp: true } face ? face.Owner : null;
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    /// <summary>How far above <paramref name="p"/> the face crosses the vertical through it, or null where it does not.</summary>
    private static float? HeightAbove(Face f, Vector3 p)
    {
        Vector2 a = new(f.A.X, f.A.Z), b = new(f.B.X, f.B.Z), c = new(f.C.X, f.C.Z), q = new(p.X, p.Z);
        var d = Cross(b - a, c - a);
        if (MathF.Abs(d) < 1e-9f) return null;
        var u = Cross(q - a, c - a) / d;
        var v = Cross(b - a, q - a) / d;
        if (u < 0 || v < 0 || u + v > 1) return null;
        var y = f.A.Y + u * (f.B.Y - f.A.Y) + v * (f.C.Y - f.A.Y);
        return y > p.Y ? y - p.Y : null;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Whether the object or one above it moves: a body, a vehicle, a walker, an animation.</summary>
    private static bool Moves(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is RigidBody or VehicleController or TrafficCar or PathFollower or Animator) return true;
        return false;
    }

    private static readonly Vector3[] BoxCorners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    // The unit box's top (+Y) and bottom (-Y), wound to face out; its sides are upright and never count.
    private static readonly ushort[] BoxCaps = [3, 7, 6, 3, 6, 2, 0, 1, 5, 0, 5, 4];

    private static (Vector3[] Vertices, Vector3[] Normals, ushort[] Indices) Triangles(Mesh mesh) => mesh.Kind switch
    {
        MeshKind.Custom => (mesh.Vertices, mesh.Normals, mesh.Indices),
        MeshKind.Box => (BoxCorners, [], BoxCaps),
        _ => ([], [], []),
    };
}
