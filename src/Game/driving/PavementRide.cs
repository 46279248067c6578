using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// Vehicles drive on the road's plane everywhere, so a bus that cuts a corner would sink its wheels
/// into the raised paving. This lifts what is drawn instead: each wheel rises to the ground under it,
/// quickly enough to read as a bump, and the body rises and tilts to sit on its wheels. Only drawing
/// sees it: the bus's pose, its colliders and how it drives do not change.
/// </summary>
public sealed class PavementRide : Component, IFrameUpdate
{
    /// <summary>How long a wheel takes to climb the kerb, s.</summary>
    public const float RiseTime = 0.1f;
    private const float RisePerSecond = CityData.PavementTop / RiseTime;

    private WheelSet[]? _sets;

    public void FrameUpdate(float dt)
    {
        if (Scene is null) return;
        _sets ??= Scene.AllComponents<WheelSet>().ToArray();
        foreach (var set in _sets)
            if (set.Object.ActiveInHierarchy) Ride(set, dt);
    }

    private static void Ride(WheelSet set, float dt)
    {
        var t = set.Object.Transform;
        var pose = t.WorldMatrix;
        var lift = set.Lift;
        var step = RisePerSecond * dt;
        var level = true;
        for (var k = 0; k < lift.Length; k++)
        {
            var c = set.Contacts[k];
            var at = Vector3.Transform(new Vector3(c.X, 0, c.Y), pose);
            var ground = CityData.GroundHeight(new Vector2(at.X, at.Z));
            lift[k] = Math.Clamp(ground, lift[k] - step, lift[k] + step);
            level &= lift[k] == 0f;
        }
        if (level)
        {
            if (!t.DrawOffset.IsIdentity) Settle(set);
            return;
        }
        var body = Fit(set.Contacts, lift);
        t.DrawOffset = body;
        for (var k = 0; k < lift.Length; k++)
        {
            if (set.Parts[k] is not { } wheel) continue;
            // What the body's tilt leaves between this wheel and its ground, taken up by the wheel.
            var c = set.Contacts[k];
            var carried = Vector3.Transform(new Vector3(c.X, 0, c.Y), body).Y;
            wheel.Transform.DrawOffset = Matrix4x4.CreateTranslation(0, (lift[k] - carried) / body.M22, 0);
        }
    }

    private static void Settle(WheelSet set)
    {
        set.Object.Transform.DrawOffset = Matrix4x4.Identity;
        foreach (var wheel in set.Parts)
            if (wheel is not null) wheel.Transform.DrawOffset = Matrix4x4.Identity;
    }

    /// <summary>
    /// The body's rise and tilt over its wheels' lifts: the plane that fits them best, by least squares,
    /// as a rise at the middle of the wheels and a pitch and a roll about it.
    /// </summary>
    public static Matrix4x4 Fit(IReadOnlyList<Vector2> contacts, ReadOnlySpan<float> lift)
    {
        var n = contacts.Count;
        Vector2 mid = default;
        var rise = 0f;
        for (var k = 0; k < n; k++)
        {
            mid += contacts[k];
            rise += lift[k];
        }
        mid /= n;
        rise /= n;
        float xx = 0, xz = 0, zz = 0, xh = 0, zh = 0;
        for (var k = 0; k < n; k++)
        {
            var d = contacts[k] - mid;
            var h = lift[k] - rise;
            xx += d.X * d.X; xz += d.X * d.Y; zz += d.Y * d.Y;
            xh += d.X * h; zh += d.Y * h;
        }
        var det = xx * zz - xz * xz;
        var (across, along) = MathF.Abs(det) < 1e-6f ? (0f, 0f) : ((xh * zz - zh * xz) / det, (zh * xx - xh * xz) / det);
        // Right side up rolls about the length (Z); back up pitches about the width (X).
        var tilt = Matrix4x4.CreateRotationZ(MathF.Atan(across)) * Matrix4x4.CreateRotationX(-MathF.Atan(along));
        var pivot = new Vector3(mid.X, 0, mid.Y);
        return Matrix4x4.CreateTranslation(-pivot) * tilt * Matrix4x4.CreateTranslation(pivot + new Vector3(0, rise, 0));
    }
}
