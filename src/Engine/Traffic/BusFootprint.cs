using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Where the player's vehicle will be over the next couple of seconds, as a driver in traffic reads it:
/// its whole body carried along its speed and the turn its wheels are set to, widened for the swing of
/// a long body through a turn. Worked out once per physics step and shared by every car.
/// </summary>
internal sealed class BusFootprint
{
    /// <summary>Boxes at these many seconds ahead (0: where it stands).</summary>
    private static readonly float[] Ahead = [0f, 0.5f, 1f, 1.5f, 2f, 2.5f];
    /// <summary>Room kept beside the body, and more while it turns (its ends swing out).</summary>
    private const float Side = 0.4f, TurnSide = 1.2f;

    public readonly Obb[] Boxes = new Obb[Ahead.Length];
    public int Count;
    public Vector3 Min, Max;
    private double _stamp = double.NaN;
    private VehicleController? _of;

    /// <summary>The footprint of <paramref name="v"/> for the step at game time <paramref name="time"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public BusFootprint For(VehicleController v, double time)
    {
        if (_of == v && _stamp == time) return this;
        _of = v;
        _stamp = time;
        Count = 0;
        var body = v.Object.GetComponent<BoxCollider>() is { IsTrigger: false } b ? b : FirstSolid(v.Object);
        if (body is null) return this;
        var t = v.Object.Transform;
        var half = body.Size * 0.5f;
        var speed = v.ForwardSpeed;
        var yawRate = -speed * MathF.Tan(v.SteerAngle) / MathF.Max(v.Wheelbase, 0.5f);
        var turning = MathF.Abs(v.SteerAngle) > 0.08f && MathF.Abs(speed) > 0.3f;
        var side = turning ? TurnSide : Side;
        var yaw = MathF.Atan2(-t.Forward.X, -t.Forward.Z);
        var pos = t.Position;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
        // Step the bicycle model forward in small steps, keeping a box at each of the times asked for.
        const float dt = 0.1f;
        var elapsed = 0f;
        for (var k = 0; k < Ahead.Length; k++)
        {
            while (elapsed + 1e-4f < Ahead[k])
            {
                var f = new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw));
                pos += f * speed * dt;
                yaw += yawRate * dt;
                elapsed += dt;
            }
            if (k > 0 && MathF.Abs(speed) < 0.3f) break;
            var rot = Transform.FromYaw(yaw);
            var box = new Obb
            {
                Center = pos + Vector3.Transform(body.Center, rot),
                X = Vector3.Transform(Vector3.UnitX, rot),
                Y = Vector3.UnitY,
                Z = Vector3.Transform(Vector3.UnitZ, rot),
                Half = new Vector3(half.X + side, half.Y, half.Z + Side),
            };
            Boxes[Count++] = box;
            box.Bounds(out var lo, out var hi);
            Min = Vector3.Min(Min, lo);
            Max = Vector3.Max(Max, hi);
        }
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static BoxCollider? FirstSolid(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is BoxCollider { IsTrigger: false } box) return box;
        return null;
    }
}
