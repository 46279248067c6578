using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>An oriented box in world space: centre, three unit axes and half extents along them.</summary>
internal struct Obb
{
    public Vector3 Center;
    public Vector3 X, Y, Z;
    public Vector3 Half;

    /// <summary>The box of <paramref name="size"/> at <paramref name="center"/> in the space of <paramref name="m"/> (scale and rotation included).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Obb FromMatrix(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
        return new Obb
        {
            Center = Vector3.Transform(center, m),
            X = lx > 1e-6f ? ax / lx : Vector3.UnitX,
            Y = ly > 1e-6f ? ay / ly : Vector3.UnitY,
            Z = lz > 1e-6f ? az / lz : Vector3.UnitZ,
            Half = Vector3.Abs(size) * 0.5f * new Vector3(lx, ly, lz),
        };
    }

    /// <summary>This box moved by a rigid pose (the box is given in the pose's local space).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly Obb Transformed(Vector3 position, Quaternion rotation) => new()
    {
        Center = position + Vector3.Transform(Center, rotation),
        X = Vector3.Transform(X, rotation),
        Y = Vector3.Transform(Y, rotation),
        Z = Vector3.Transform(Z, rotation),
        Half = Half,
    };

    /// <summary>The box in the local space of a rigid pose.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly Obb InverseTransformed(Vector3 position, Quaternion rotation)
    {
        var inv = Quaternion.Conjugate(rotation);
        return new Obb
        {
            Center = Vector3.Transform(Center - position, inv),
            X = Vector3.Transform(X, inv),
            Y = Vector3.Transform(Y, inv),
            Z = Vector3.Transform(Z, inv),
            Half = Half,
        };
    }

    public readonly Quaternion Rotation =>
        Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            X.X, X.Y, X.Z, 0, Y.X, Y.Y, Y.Z, 0, Z.X, Z.Y, Z.Z, 0, 0, 0, 0, 1)));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly void Bounds(out Vector3 min, out Vector3 max)
    {
        var e = Vector3.Abs(X) * Half.X + Vector3.Abs(Y) * Half.Y + Vector3.Abs(Z) * Half.Z;
        min = Center - e;
        max = Center + e;
    }

    /// <summary>Separating-axis test of two oriented boxes (touching counts as overlapping).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Overlap(in Obb a, in Obb b)
    {
        const float eps = 1e-5f;
        Span<Vector3> aa = stackalloc Vector3[3] { a.X, a.Y, a.Z };
        Span<Vector3> ba = stackalloc Vector3[3] { b.X, b.Y, b.Z };
        Span<float> ah = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> bh = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(aa[i], ba[j]);
                abs[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a.X), Vector3.Dot(d, a.Y), Vector3.Dot(d, a.Z) };
        for (var i = 0; i < 3; i++)
        {
            var rb = bh[0] * abs[i * 3] + bh[1] * abs[i * 3 + 1] + bh[2] * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > ah[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ah[0] * abs[j] + ah[1] * abs[3 + j] + ah[2] * abs[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + bh[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ah[i1] * abs[i2 * 3 + j] + ah[i2] * abs[i1 * 3 + j];
                var rb = bh[j1] * abs[i * 3 + j2] + bh[j2] * abs[i * 3 + j1];
                var tv = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tv) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>How far along <paramref name="axis"/> (unit) from <paramref name="origin"/> the box begins.</summary>
    /// <summary>
    /// Where the segment from <paramref name="from"/> to <paramref name="to"/> first enters the box, as a
    /// fraction of its length (0 when it starts inside); null when it misses.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly float? SegmentEnter(Vector3 from, Vector3 to)
    {
        var o = from - Center;
        var d = to - from;
        float lo = 0, hi = 1;
        for (var k = 0; k < 3; k++)
        {
            var axis = k == 0 ? X : k == 1 ? Y : Z;
            var half = k == 0 ? Half.X : k == 1 ? Half.Y : Half.Z;
            var start = Vector3.Dot(o, axis);
            var step = Vector3.Dot(d, axis);
            if (MathF.Abs(step) < 1e-9f)
            {
                if (MathF.Abs(start) > half) return null;
                continue;
            }
            var t1 = (-half - start) / step;
            var t2 = (half - start) / step;
            if (t1 > t2) (t1, t2) = (t2, t1);
            lo = MathF.Max(lo, t1);
            hi = MathF.Min(hi, t2);
            if (lo > hi) return null;
        }
        return lo;
    }

    /// <summary>
    /// Where a sphere of <paramref name="radius"/> moved along the segment first touches the box, as a
    /// fraction (the box grown by the radius: exact on the faces, a little early at the edges); a segment
    /// that starts within the radius of the box meets it where the bare segment would.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly float? SphereEnter(Vector3 from, Vector3 to, float radius)
    {
        if (radius <= 0) return SegmentEnter(from, to);
        var grown = this;
        grown.Half += new Vector3(radius);
        var t = grown.SegmentEnter(from, to);
        return t is 0 ? SegmentEnter(from, to) : t;
    }

    public readonly float NearestAlong(Vector3 origin, Vector3 axis)
    {
        var c = Vector3.Dot(Center - origin, axis);
        var e = MathF.Abs(Vector3.Dot(X, axis)) * Half.X + MathF.Abs(Vector3.Dot(Y, axis)) * Half.Y + MathF.Abs(Vector3.Dot(Z, axis)) * Half.Z;
        return c - e;
    }

    /// <summary>
    /// How deep two boxes overlap on the ground plane, and the ground direction that parts them soonest
    /// (from <paramref name="a"/> towards <paramref name="b"/>); 0 where their footprints do not meet or
    /// they are apart in height. Upright boxes only: their X and Z axes lie on the ground.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float GroundPenetration(in Obb a, in Obb b, out Vector3 direction)
    {
        direction = Vector3.Zero;
        var ay = MathF.Abs(Vector3.Dot(a.Y, Vector3.UnitY)) * a.Half.Y;
        var by = MathF.Abs(Vector3.Dot(b.Y, Vector3.UnitY)) * b.Half.Y;
        if (MathF.Abs(b.Center.Y - a.Center.Y) >= ay + by) return 0;
        var d = b.Center - a.Center;
        d.Y = 0;
        var best = float.MaxValue;
        Span<Vector3> axes = stackalloc Vector3[4] { Flat(a.X), Flat(a.Z), Flat(b.X), Flat(b.Z) };
        foreach (var axis in axes)
        {
            if (axis == Vector3.Zero) continue;
            var ra = FootprintRadius(a, axis);
            var rb = FootprintRadius(b, axis);
            var t = Vector3.Dot(d, axis);
            var overlap = ra + rb - MathF.Abs(t);
            if (overlap <= 0) return 0;
            if (overlap < best)
            {
                best = overlap;
                direction = t < 0 ? -axis : axis;
            }
        }
        return best == float.MaxValue ? 0 : best;

        static Vector3 Flat(Vector3 v)
        {
            v.Y = 0;
            var l = v.Length();
            return l > 1e-4f ? v / l : Vector3.Zero;
        }

        static float FootprintRadius(in Obb o, Vector3 axis) =>
            MathF.Abs(Vector3.Dot(o.X, axis)) * o.Half.X + MathF.Abs(Vector3.Dot(o.Y, axis)) * o.Half.Y + MathF.Abs(Vector3.Dot(o.Z, axis)) * o.Half.Z;
    }
}
