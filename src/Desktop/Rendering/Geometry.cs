/*
 * Turns engine meshes into indexed triangle lists with a bounding sphere, keeping one result per
 * mesh so repeated lookups cost a dictionary read. Cache.Get is the way in: on a miss it wraps a
 * custom mesh's data directly, or asks for a primitive from a second table shared by all meshes of
 * the same kind and texture repeat. The primitives come from Shapes, whose private Builder merges
 * identical corners while triangles are added and then hands its lists to a new Geometry.
 */
using System.Numerics;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// A mesh as an indexed triangle list in its own space, ready to be transformed into a batch. Shared
/// corners are kept shared: the software renderer shades each distinct vertex of a draw only once.
/// </summary>
internal sealed class Geometry
{
    public Geometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        // The arrays are kept, not copied. The sphere below is worked out once, so moving a
        // position afterwards would leave Center and Radius stale.
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        // With no vertices there is no first position to start the box from; Center and Radius
        // stay zero.
        if (positions.Length == 0) return;
        Vector3 min = positions[0], max = positions[0];
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Center = (min + max) / 2;
        // Half the diagonal of the bounding box, so it holds every vertex but need not be the
        // tightest sphere: the unit box and the sphere of diameter 1 both get about 0.866.
        Radius = (max - min).Length() / 2;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length;
    /// <summary>Centre and radius of a sphere round every vertex, in the mesh's own space.</summary>
    public Vector3 Center { get; }
    public float Radius { get; }

    /// <summary>One geometry per mesh, made on first use: primitives are generated (once per shape and texture repeat), custom meshes unrolled.</summary>
    public sealed class Cache
    {
        /// <summary>
        /// Meshes are matched by identity, not content. A mesh whose Kind or UvScale changes after
        /// its first Get keeps its old geometry until ReleaseMeshes.
        /// </summary>
        private readonly Dictionary<Mesh, Geometry> _byMesh = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<(MeshKind, Vector2), Geometry> _primitives = new();

        /// <summary>
        /// Counts meshes, not distinct geometries: ten box meshes with one UvScale count as ten but
        /// share one Geometry.
        /// </summary>
        public int Count => _byMesh.Count;

        /// <summary>Forgets the scene's own meshes; the primitives, made from their shape alone, stay for the next scene.</summary>
        public void ReleaseMeshes() => _byMesh.Clear();

        public Geometry Get(Mesh mesh)
        {
            if (_byMesh.TryGetValue(mesh, out var g)) return g;
            g = mesh.Kind == MeshKind.Custom ? FromCustom(mesh) : Primitive(mesh.Kind, mesh.UvScale);
            _byMesh[mesh] = g;
            return g;
        }

        private Geometry Primitive(MeshKind kind, Vector2 uvScale)
        {
            if (_primitives.TryGetValue((kind, uvScale), out var g)) return g;
            // Get sends custom meshes elsewhere, so the last arm serves the plane and any kind not
            // named above it.
            g = kind switch
            {
                MeshKind.Box => Shapes.Box(uvScale),
                MeshKind.Cylinder => Shapes.Cylinder(uvScale, 16),
                MeshKind.Sphere => Shapes.Sphere(uvScale, 12, 16),
                _ => Shapes.Plane(uvScale),
            };
            _primitives[(kind, uvScale)] = g;
            return g;
        }

        private static Geometry FromCustom(Mesh mesh)
        {
            var uv = new Vector2[mesh.UVs.Length];
            // The repeat is baked in here, as it is for primitives, into a new array so the mesh's
            // own UVs stay unscaled.
            for (var i = 0; i < uv.Length; i++) uv[i] = mesh.UVs[i] * mesh.UvScale;
            return new Geometry(mesh.Vertices, mesh.Normals, uv, mesh.Indices);
        }
    }
}

/// <summary>The unit primitives: box 1x1x1 centred, cylinder radius 0.5 height 1 about Y, sphere diameter 1, plane 1x1 facing up.</summary>
internal static class Shapes
{
    private sealed class Builder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _t = new();
        private readonly List<ushort> _i = new();
        private readonly Dictionary<(Vector3, Vector3, Vector2), ushort> _seen = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ta, Vector2 tb, Vector2 tc)
        {
            Corner(a, na, ta);
            Corner(b, nb, tb);
            Corner(c, nc, tc);
        }

        private void Corner(Vector3 p, Vector3 n, Vector2 t)
        {
            // Corners merge only when position, normal and UV all match exactly. A quad's two
            // triangles share two corners, giving 4 vertices for 6 indices, while a box keeps 24
            // vertices because its faces differ in normal.
            if (!_seen.TryGetValue((p, n, t), out var k))
            {
                // Indices are 16-bit: the last one that fits is 65535, and a further distinct
                // corner throws OverflowException instead of wrapping round to vertex 0.
                k = checked((ushort)_p.Count);
                _seen[(p, n, t)] = k;
                _p.Add(p);
                _n.Add(n);
                _t.Add(t);
            }
            _i.Add(k);
        }

        /// <summary>A quad a-b-c-d counter-clockwise seen from outside.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 uvScale)
        {
            // V runs downward: the a-b edge gets uvScale.Y and the c-d edge 0. A scale of 2 spans
            // two repeats of the texture.
            Vector2 ta = new(0, uvScale.Y), tb = new(uvScale.X, uvScale.Y), tc = new(uvScale.X, 0), td = new(0, 0);
            Tri(a, b, c, n, n, n, ta, tb, tc);
            Tri(a, c, d, n, n, n, ta, tc, td);
        }

        public Geometry Build() => new(_p.ToArray(), _n.ToArray(), _t.ToArray(), _i.ToArray());
    }

    public static Geometry Box(Vector2 uv)
    {
        var b = new Builder();
        const float h = 0.5f;
        // +Z, -Z, +X, -X, +Y, -Y faces, each wound counter-clockwise from outside.
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ, uv);
        b.Quad(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), -Vector3.UnitZ, uv);
        b.Quad(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h), Vector3.UnitX, uv);
        b.Quad(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h), -Vector3.UnitX, uv);
        b.Quad(new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h), Vector3.UnitY, uv);
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY, uv);
        return b.Build();
    }

    public static Geometry Plane(Vector2 uv)
    {
        var b = new Builder();
        const float h = 0.5f;
        b.Quad(new(-h, 0, h), new(h, 0, h), new(h, 0, -h), new(-h, 0, -h), Vector3.UnitY, uv);
        return b.Build();
    }

    public static Geometry Cylinder(Vector2 uv, int sides)
    {
        var b = new Builder();
        const float r = 0.5f, h = 0.5f;
        for (var i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            // Z is negated so that growing angles run counter-clockwise seen from above, which
            // makes the windings below face outward.
            Vector3 d0 = new(MathF.Cos(a0), 0, -MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, -MathF.Sin(a1));
            Vector3 p0 = d0 * r, p1 = d1 * r;
            float u0 = uv.X * i / sides, u1 = uv.X * (i + 1) / sides;
            Vector3 bot0 = p0 - Vector3.UnitY * h, bot1 = p1 - Vector3.UnitY * h, top0 = p0 + Vector3.UnitY * h, top1 = p1 + Vector3.UnitY * h;
            // Normals point straight out from the axis, so neighbouring sides share their edge
            // corners and shade smoothly.
            b.Tri(bot0, bot1, top1, d0, d1, d1, new(u0, uv.Y), new(u1, uv.Y), new(u1, 0));
            b.Tri(bot0, top1, top0, d0, d1, d0, new(u0, uv.Y), new(u1, 0), new(u0, 0));
            var c = new Vector2(0.5f, 0.5f);
            // Caps map a disc centred on 0.5 into the 0 to 1 square and ignore the texture repeat.
            Vector2 t0 = c + new Vector2(d0.X, d0.Z) * 0.5f, t1 = c + new Vector2(d1.X, d1.Z) * 0.5f;
            b.Tri(Vector3.UnitY * h, top0, top1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, c, t0, t1);
            // The rim corners are swapped compared with the top cap, since this one is seen from
            // below.
            b.Tri(-Vector3.UnitY * h, bot1, bot0, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, c, t1, t0);
        }
        return b.Build();
    }

    public static Geometry Sphere(Vector2 uv, int rings, int segments)
    {
        var b = new Builder();
        // Ring 0 is the top pole and the last ring the bottom one. The point has length 1, so it
        // serves as the normal, and half of it as the position.
        Vector3 At(int ring, int seg)
        {
            var theta = MathF.PI * ring / rings;
            var phi = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Sin(phi));
        }
        Vector2 Uv(int ring, int seg) => new(uv.X * seg / segments, uv.Y * ring / rings);
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                Vector3 a = At(r, s), c = At(r + 1, s), d = At(r + 1, s + 1), e = At(r, s + 1);
                // At the top pole a and e coincide, and at the bottom pole c and d do, so the
                // triangle using both would have no area and is left out. With 12 rings and 16
                // segments that leaves 352 triangles of 384.
                if (r > 0) b.Tri(a * 0.5f, c * 0.5f, e * 0.5f, a, c, e, Uv(r, s), Uv(r + 1, s), Uv(r, s + 1));
                if (r < rings - 1) b.Tri(e * 0.5f, c * 0.5f, d * 0.5f, e, c, d, Uv(r, s + 1), Uv(r + 1, s), Uv(r + 1, s + 1));
            }
        return b.Build();
    }
}
