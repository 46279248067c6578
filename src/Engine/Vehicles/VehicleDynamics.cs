using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// The bus's drive model: a bicycle model on the ground plane. Engine force tapers off towards top
/// speed, brakes and rolling resistance pull towards a stop, the front wheels turn at a limited rate
/// and the body turns at speed * tan(steer) / wheelbase. The tyres grip: sideways slip (after a knock)
/// dies away quickly. Speed is read back from the body each step, so walls and other bodies stop it.
/// </summary>
internal static class VehicleDynamics
{
    /// <summary>Reverse is a crawl: m/s.</summary>
    public const float ReverseTopSpeed = 4f;
    private const float RollingDecel = 0.25f;
    private const float CoastDecel = 0.6f;
    private const float Grip = 12f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Step(VehicleController v, float dt)
    {
        if (!v.IsLive || v.Object.GetComponent<RigidBody>() is not { } body) return;
        if (body.IsKinematic)
        {
            v.ForwardSpeed = 0;
            v.ThrottleApplied = 0;
            v.BrakeApplied = 0;
            v.Reversing = false;
            return;
        }
        var fwd = Vector3.Transform(-Vector3.UnitZ, v.Object.Transform.Rotation);
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : -Vector3.UnitZ;
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var vel = body.Velocity;
        var speed = Vector3.Dot(vel, fwd);
        var lateral = Vector3.Dot(vel, right);

        float steer = 0, throttle = 0, brake = 0;
        var reverse = false;
        if (v.PlayerControlled && v.Host.Vehicles.Active == v)
        {
            var input = v.Host.Input;
            steer = Math.Clamp(input.Steer, -1f, 1f);
            throttle = Math.Clamp(input.Throttle, 0f, 1f);
            brake = Math.Clamp(input.Brake, 0f, 1f);
            reverse = input.Reverse;
        }

        // Less lock at speed keeps a fast bus from snapping round.
        var lockNow = v.SteerLock * (1f - 0.5f * MathF.Min(1f, MathF.Abs(speed) / MathF.Max(v.TopSpeed, 0.1f)));
        v.SteerAngle = MoveTowards(v.SteerAngle, steer * lockNow, v.SteerRate * dt);

        var mass = MathF.Max(body.Mass, 1f);
        var drive = v.EngineRunning ? throttle : 0f;
        var dir = reverse ? -1f : 1f;
        var top = reverse ? ReverseTopSpeed : v.TopSpeed;
        var push = 0f;
        var hold = RollingDecel + (drive > 0 ? 0 : CoastDecel) + v.BrakeForce * brake / mass;
        var braking = brake;
        var reversing = false;
        if (drive > 0)
        {
            if (speed * dir < -0.5f)
            {
                hold += v.BrakeForce * drive / mass; // asked the other way: brake first
                braking = MathF.Max(braking, drive);
            }
            else
            {
                push = dir * v.DriveForce * drive / mass * Taper(speed * dir / MathF.Max(top, 0.1f));
                reversing = reverse;
            }
        }
        v.BrakeApplied = braking;
        v.Reversing = reversing;
        var slow = hold * dt;
        speed = MathF.Abs(speed) <= slow ? 0f : speed - MathF.Sign(speed) * slow;
        speed = Math.Clamp(speed + push * dt, -ReverseTopSpeed, v.TopSpeed);

        v.ThrottleApplied = drive;
        v.ForwardSpeed = speed;
        var yawRate = -speed * MathF.Tan(v.SteerAngle) / MathF.Max(v.Wheelbase, 0.5f);
        lateral *= MathF.Exp(-Grip * dt);
        body.Velocity = fwd * speed + right * lateral + new Vector3(0, body.Upright ? 0 : vel.Y, 0);
        var w = body.AngularVelocity;
        body.AngularVelocity = body.Upright ? new Vector3(0, yawRate, 0) : new Vector3(w.X, yawRate, w.Z);
    }

    /// <summary>Full force up to three quarters of top speed, then down to none at top speed.</summary>
    private static float Taper(float fraction) => Math.Clamp(4f * (1f - fraction), 0f, 1f);

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}

/// <summary>Puts the camera behind and above the followed vehicle at the rig's distance, easing after it.</summary>
internal static class ChaseCamera
{
    /// <summary>Height above the vehicle's origin the camera looks at.</summary>
    private const float LookHeight = 1.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Follow(ChaseCameraRig rig, float dt)
    {
        if (!rig.IsLive) return;
        var target = rig.Target ?? rig.Host.Vehicles.Active;
        if (target is null || !target.Object.ActiveInHierarchy) return;
        var cam = (rig.CameraObject ?? rig.Object).Transform;
        var tt = target.Object.Transform;
        var fwd = tt.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : -Vector3.UnitZ;
        var focus = tt.Position + new Vector3(0, LookHeight, 0);
        var desired = tt.Position - fwd * rig.Distance + new Vector3(0, rig.Height, 0);
        var pos = cam.Position;
        // A new target, or a vehicle placed far away (a stop, a bus swap): cut rather than fly there.
        if (rig.Followed != target || Vector3.Distance(pos, desired) > 4f * MathF.Max(rig.Distance, 1f))
            pos = desired;
        else
            pos = Vector3.Lerp(pos, desired, 1f - MathF.Exp(-rig.Smoothing * dt));
        rig.Followed = target;
        cam.Position = pos;
        cam.Rotation = LookRotation(focus - pos);
    }

    /// <summary>The rotation whose forward (-Z) points along <paramref name="d"/>, with no roll.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Quaternion LookRotation(Vector3 d)
    {
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 1e-6f && MathF.Abs(d.Y) < 1e-6f) return Quaternion.Identity;
        var yaw = MathF.Atan2(-d.X, -d.Z);
        var pitch = MathF.Atan2(d.Y, flat);
        return Transform.FromYaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
    }
}
