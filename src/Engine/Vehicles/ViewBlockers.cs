using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Upright boxes, in world space, that the chase camera must not sit in or look through though nothing
/// collides with them (tree crowns over a pavement). Solid colliders block the camera without this.
/// </summary>
public sealed class ViewBlockers : Component
{
    public List<(Vector3 Center, Vector3 Size)> Boxes { get; } = new();

    /// <summary>How far a sphere of <paramref name="radius"/> along the segment gets before it meets one of the boxes, as a fraction (1: clear).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Clearance(Vector3 from, Vector3 to, float radius = 0f)
    {
        var best = 1f;
        var grow = new Vector3(MathF.Max(0, radius));
        var min = Vector3.Min(from, to) - grow;
        var max = Vector3.Max(from, to) + grow;
        foreach (var (c, size) in Boxes)
        {
            var half = size * 0.5f;
            if (c.X - half.X > max.X || c.X + half.X < min.X || c.Z - half.Z > max.Z || c.Z + half.Z < min.Z || c.Y - half.Y > max.Y || c.Y + half.Y < min.Y) continue;
            var box = new Obb { Center = c, X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ, Half = half };
            if (box.SphereEnter(from, to, radius) is { } t && t < best) best = t;
        }
        return best;
    }
}
