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
    private Seen[] _seen = [];

    /// <summary>What is known of a wheel set between frames.</summary>
    private struct Seen
    {
        /// <summary>How far its wheels reach from its object's origin, m (NaN until first needed).</summary>
        public float Reach;
        /// <summary>Every wheel had reached the ground under it at <see cref="Pose"/>: until the vehicle moves, nothing changes.</summary>
        public bool Resting;
        public Matrix4x4 Pose;
    }

    protected override void OnCloned() => (_sets, _seen) = (null, []);

    public void FrameUpdate(float dt)
    {
        if (Scene is null) return;
        if (_sets is null)
        {
            _sets = Scene.AllComponents<WheelSet>().ToArray();
            _seen = new Seen[_sets.Length];
            for (var i = 0; i < _seen.Length; i++) _seen[i].Reach = float.NaN;
        }
        for (var i = 0; i < _sets.Length; i++)
        {
            var set = _sets[i];
            if (!set.Object.ActiveInHierarchy || OnTheRoad(set, ref _seen[i])) continue;
            ref var seen = ref _seen[i];
            var pose = set.Object.Transform.WorldMatrix;
            if (seen.Resting && pose == seen.Pose) continue;
            seen.Resting = Ride(set, pose, dt);
            seen.Pose = pose;
        }
    }

    /// <summary>
    /// A vehicle sitting level with all its wheels well inside the street has nothing to ride over, so
    /// its wheels are not looked at one by one: most traffic, most of the time.
    /// </summary>
    private static bool OnTheRoad(WheelSet set, ref Seen seen)
    {
        var t = set.Object.Transform;
        if (!t.DrawOffset.IsIdentity) return false;
        foreach (var l in set.Lift)
            if (l != 0f) return false;
        if (float.IsNaN(seen.Reach)) seen.Reach = Reach(set);
        var at = t.Position;
        return CityData.StreetClearance(new Vector2(at.X, at.Z)) > seen.Reach;
    }

    private static float Reach(WheelSet set)
    {
        var pose = set.Object.Transform.WorldMatrix;
        var reach = 0f;
        foreach (var c in set.Contacts)
            reach = MathF.Max(reach, (Vector3.Transform(new Vector3(c.X, 0, c.Y), pose) - pose.Translation).Length());
        return reach;
    }

    /// <summary>Moves each wheel towards the ground under it and fits the body over them; true when every wheel is on its ground.</summary>
    private static bool Ride(WheelSet set, Matrix4x4 pose, float dt)
    {
        var t = set.Object.Transform;
        var lift = set.Lift;
        var step = RisePerSecond * dt;
        var level = true;
        var resting = true;
        for (var k = 0; k < lift.Length; k++)
        {
            var c = set.Contacts[k];
            var at = Vector3.Transform(new Vector3(c.X, 0, c.Y), pose);
            var ground = CityData.GroundHeight(new Vector2(at.X, at.Z));
            lift[k] = Math.Clamp(ground, lift[k] - step, lift[k] + step);
            level &= lift[k] == 0f;
            resting &= lift[k] == ground;
        }
        if (level)
        {
            if (!t.DrawOffset.IsIdentity) Settle(set);
            return resting;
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
        return resting;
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
