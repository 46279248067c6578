using System.Numerics;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>A mesh as a plain triangle list in its own space, ready to be transformed into a batch.</summary>
internal sealed class Geometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs)
{
    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;
    public Vector2[] Uvs { get; } = uvs;
    public int VertexCount => Positions.Length;

    /// <summary>One geometry per mesh, made on first use: primitives are generated, custom meshes unrolled.</summary>
    public sealed class Cache
    {
        private readonly Dictionary<Mesh, Geometry> _byMesh = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<(MeshKind, Vector2), Geometry> _primitives = new();

        public int Count => _byMesh.Count;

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
            var n = mesh.Indices.Length;
            var p = new Vector3[n];
            var nr = new Vector3[n];
            var uv = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                int k = mesh.Indices[i];
                p[i] = mesh.Vertices[k];
                nr[i] = mesh.Normals[k];
                uv[i] = mesh.UVs[k] * mesh.UvScale;
            }
            return new Geometry(p, nr, uv);
        }
    }
}

/// <summary>The unit primitives: box 1x1x1 centred, cylinder radius 0.5 height 1 about Y, sphere diameter 1, plane 1x1 facing up.</summary>
internal static class Shapes
{
    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ta, Vector2 tb, Vector2 tc)
        {
            P.Add(a); P.Add(b); P.Add(c);
            N.Add(na); N.Add(nb); N.Add(nc);
            T.Add(ta); T.Add(tb); T.Add(tc);
        }

        /// <summary>A quad a-b-c-d counter-clockwise seen from outside.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 uvScale)
        {
            Vector2 ta = new(0, uvScale.Y), tb = new(uvScale.X, uvScale.Y), tc = new(uvScale.X, 0), td = new(0, 0);
            Tri(a, b, c, n, n, n, ta, tb, tc);
            Tri(a, c, d, n, n, n, ta, tc, td);
        }

        public Geometry Build() => new(P.ToArray(), N.ToArray(), T.ToArray());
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
            Vector3 d0 = new(MathF.Cos(a0), 0, -MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, -MathF.Sin(a1));
            Vector3 p0 = d0 * r, p1 = d1 * r;
            float u0 = uv.X * i / sides, u1 = uv.X * (i + 1) / sides;
            Vector3 bot0 = p0 - Vector3.UnitY * h, bot1 = p1 - Vector3.UnitY * h, top0 = p0 + Vector3.UnitY * h, top1 = p1 + Vector3.UnitY * h;
            b.Tri(bot0, bot1, top1, d0, d1, d1, new(u0, uv.Y), new(u1, uv.Y), new(u1, 0));
            b.Tri(bot0, top1, top0, d0, d1, d0, new(u0, uv.Y), new(u1, 0), new(u0, 0));
            var c = new Vector2(0.5f, 0.5f);
            Vector2 t0 = c + new Vector2(d0.X, d0.Z) * 0.5f, t1 = c + new Vector2(d1.X, d1.Z) * 0.5f;
            b.Tri(Vector3.UnitY * h, top0, top1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, c, t0, t1);
            b.Tri(-Vector3.UnitY * h, bot1, bot0, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, c, t1, t0);
        }
        return b.Build();
    }

    public static Geometry Sphere(Vector2 uv, int rings, int segments)
    {
        var b = new Builder();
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
                if (r > 0) b.Tri(a * 0.5f, c * 0.5f, e * 0.5f, a, c, e, Uv(r, s), Uv(r + 1, s), Uv(r, s + 1));
                if (r < rings - 1) b.Tri(e * 0.5f, c * 0.5f, d * 0.5f, e, c, d, Uv(r, s + 1), Uv(r + 1, s), Uv(r + 1, s + 1));
            }
        return b.Build();
    }
}
