using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// A box collider seen from above: a rotated rectangle on the ground plane plus its height range.
/// Good enough for a city of upright boxes, which is all the autopilot needs to look ahead.
/// </summary>
public readonly record struct GroundBox(Vector2 Center, Vector2 AxisU, Vector2 AxisV, float HalfU, float HalfV, float MinY, float MaxY)
{
    public static GroundBox Of(BoxCollider collider)
    {
        var m = collider.Object.Transform.WorldMatrix;
        var c = Vector3.Transform(collider.Center, m);
        var ex = Vector3.TransformNormal(new Vector3(collider.Size.X / 2, 0, 0), m);
        var ey = Vector3.TransformNormal(new Vector3(0, collider.Size.Y / 2, 0), m);
        var ez = Vector3.TransformNormal(new Vector3(0, 0, collider.Size.Z / 2), m);
        var u = new Vector2(ex.X, ex.Z);
        var v = new Vector2(ez.X, ez.Z);
        var hu = u.Length();
        var hv = v.Length();
        var au = hu > 1e-6f ? u / hu : Vector2.UnitX;
        var av = hv > 1e-6f ? v / hv : new Vector2(-au.Y, au.X);
        var halfY = MathF.Abs(ex.Y) + MathF.Abs(ey.Y) + MathF.Abs(ez.Y);
        return new GroundBox(new Vector2(c.X, c.Z), au, av, hu, hv, c.Y - halfY, c.Y + halfY);
    }

    /// <summary>A rectangle centred at <paramref name="center"/> with its length along <paramref name="forward"/>.</summary>
    public static GroundBox Along(Vector2 center, Vector2 forward, float halfWidth, float halfLength, float minY, float maxY)
    {
        var f = Vector2.Normalize(forward);
        return new GroundBox(center, PurePursuit.RightOf(f), f, halfWidth, halfLength, minY, maxY);
    }

    /// <summary>Radius of the circle that holds the rectangle.</summary>
    public float Radius => MathF.Sqrt(HalfU * HalfU + HalfV * HalfV);

    public bool Contains(Vector2 p)
    {
        var d = p - Center;
        return MathF.Abs(Vector2.Dot(d, AxisU)) <= HalfU && MathF.Abs(Vector2.Dot(d, AxisV)) <= HalfV;
    }

    public bool OverlapsHeight(float minY, float maxY) => MaxY > minY && MinY < maxY;

    /// <summary>Separating-axis test of two rectangles on the ground plane.</summary>
    public bool Overlaps(in GroundBox other)
    {
        var d = other.Center - Center;
        if (d.LengthSquared() > (Radius + other.Radius) * (Radius + other.Radius)) return false;
        return !Separates(AxisU, d, other) && !Separates(AxisV, d, other)
            && !Separates(other.AxisU, d, other) && !Separates(other.AxisV, d, other);
    }

    private bool Separates(Vector2 axis, Vector2 d, in GroundBox other)
    {
        var ra = HalfU * MathF.Abs(Vector2.Dot(AxisU, axis)) + HalfV * MathF.Abs(Vector2.Dot(AxisV, axis));
        var rb = other.HalfU * MathF.Abs(Vector2.Dot(other.AxisU, axis)) + other.HalfV * MathF.Abs(Vector2.Dot(other.AxisV, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }
}
