using System.Numerics;

namespace CityBus.Game;

/// <summary>
/// Pure pursuit on the ground plane (X, Z): the steering that puts the vehicle on a circle through a
/// point ahead. Positive steer turns right; forward at zero yaw is -Z and right is +X.
/// </summary>
public static class PurePursuit
{
    /// <summary>Steer input in -1..1 for a vehicle at <paramref name="position"/> facing <paramref name="forward"/>.</summary>
    public static float Steer(Vector2 position, Vector2 forward, Vector2 target, float wheelbase, float steerLock)
    {
        if (forward.LengthSquared() < 1e-8f || steerLock <= 0) return 0;
        forward = Vector2.Normalize(forward);
        var right = RightOf(forward);
        var d = target - position;
        var dist2 = d.LengthSquared();
        if (dist2 < 1e-6f) return 0;
        var lateral = Vector2.Dot(d, right);
        var ahead = Vector2.Dot(d, forward);
        // A point behind is reached by turning as hard as possible towards its side.
        if (ahead <= 0) return lateral < 0 ? -1 : 1;
        var curvature = 2f * lateral / dist2;
        var angle = MathF.Atan(wheelbase * curvature);
        return Math.Clamp(angle / steerLock, -1f, 1f);
    }

    /// <summary>The right-hand direction of a ground-plane heading (+X for a heading of -Z).</summary>
    public static Vector2 RightOf(Vector2 forward) => new(-forward.Y, forward.X);

    /// <summary>A transform's heading on the ground plane.</summary>
    public static Vector2 Heading(CityBus.Engine.Transform t)
    {
        var f = t.Forward;
        var h = new Vector2(f.X, f.Z);
        return h.LengthSquared() < 1e-8f ? new Vector2(0, -1) : Vector2.Normalize(h);
    }
}
