using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// The bus's drive model: a bicycle model on the ground plane. Engine force tapers off towards top
/// speed, brakes and rolling resistance pull towards a stop, the front wheels turn as
/// <see cref="Steering"/> says and the body turns at speed * tan(steer) / wheelbase. The tyres grip: sideways slip (after a knock)
/// dies away quickly. Speed is read back from the body each step, so walls and other bodies stop it.
/// </summary>
internal static class VehicleDynamics
{
    /// <summary>Reverse is a crawl: m/s.</summary>
    public const float ReverseTopSpeed = 4f;
    private const float RollingDecel = 0.25f;
    private const float CoastDecel = 0.6f;
    private const float Grip = 12f;
    /// <summary>What counts as going nowhere with the pedal held: the throttle asked, the most speed (m/s), and the most drag on the body (a stop's hold is more).</summary>
    private const float BlockedThrottle = 0.5f, BlockedSpeed = 0.3f, BlockedMaxDrag = 1f;
    /// <summary>How quickly a turn a knock gave the body dies away, per second.</summary>
    private const float SpinGrip = 3f;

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

        v.SteerAngle = Steering.Towards(v.SteerAngle, steer * Steering.LockAt(speed, v.Wheelbase, v.SteerLock), dt);

        var mass = MathF.Max(body.Mass, 1f);
        var drive = v.EngineRunning ? throttle : 0f;
        var dir = reverse ? -1f : 1f;
        var top = reverse ? ReverseTopSpeed : v.TopSpeed;
        var push = 0f;
        var hold = RollingDecel + MathF.Max(0, v.SurfaceDrag) + (drive > 0 ? 0 : CoastDecel) + v.BrakeForce * brake / mass;
        if (v.BumpLeft > 0) v.BumpLeft = MathF.Max(0, v.BumpLeft - dt);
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
        // Held hard on the pedal and going nowhere, with no brake or mission hold on the body: blocked.
        var pressing = push != 0 && drive >= BlockedThrottle && body.Drag <= BlockedMaxDrag && MathF.Abs(speed) < BlockedSpeed;
        v.BlockedFor = pressing ? v.BlockedFor + dt : 0f;
        if (pressing) v.BlockedAhead = !reverse;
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
        // A knock turns the body (a corner caught on a wall swings the bus along it): the turn the
        // contacts added to the last step's is kept and dies away as the tyres take over again.
        var knock = (w.Y - v.YawAsked) * MathF.Exp(-SpinGrip * dt);
        v.YawAsked = yawRate;
        body.AngularVelocity = body.Upright ? new Vector3(0, yawRate + knock, 0) : new Vector3(w.X, yawRate + knock, w.Z);
    }

    /// <summary>Full force up to three quarters of top speed, then down to none at top speed.</summary>
    private static float Taper(float fraction) => Math.Clamp(4f * (1f - fraction), 0f, 1f);
}

/// <summary>
/// Puts the camera behind and above the followed vehicle at the rig's distance, easing after it. It
/// swings into a turn as the wheels turn (leading the yaw the steering asks for), rises to show the road
/// behind a reversing bus, rises and fades the bus see-through while something stands at its nose, and
/// pulls in along its line to the bus rather than sit in, behind or against a solid or a view blocker, and
/// never so far that it would sit in the bus's own body: there it goes up over the roof.
/// </summary>
internal static class ChaseCamera
{
    /// <summary>Height above the vehicle's origin the camera looks at.</summary>
    private const float LookHeight = 1.5f;
    /// <summary>How far ahead in time the view leads the turn, and the most it swings.</summary>
    private const float LeadSeconds = 1.1f, MaxLead = 0.55f;
    /// <summary>
    /// Yaw rate, rad/s, the view does not lead: a tap that straightens the bus, or a crawl round a corner,
    /// keeps the camera behind the bus, so the driver sees the bus itself turn against the road.
    /// </summary>
    private const float LeadFrom = 0.2f;
    /// <summary>
    /// Below this yaw rate, rad/s, the camera follows up to this many times quicker than its rig's
    /// easing: going straight it settles behind the bus's heading within a few tenths of a second of a
    /// tap, so a heading a few degrees off shows against the road; in a turn it trails as before.
    /// </summary>
    private const float SettleBelow = 0.3f, SettleQuicker = 2.5f;
    /// <summary>How quickly, per second, the view swings into a turn, and back behind the bus once the turn eases.</summary>
    private const float LeadInRate = 3f, LeadBackRate = 8f;
    /// <summary>The view looks this far ahead of the vehicle's origin along its led heading.</summary>
    private const float LookAhead = 5f;
    private const float ReverseRise = 3f;
    /// <summary>The camera comes no closer to the focus than this when pulled in, and keeps this gap to what blocks it.</summary>
    private const float MinDistance = 4.5f, Gap = 0.6f;
    /// <summary>
    /// Something solid that would pull the camera in to less than this share of its distance (a tree or a
    /// wall just behind a stuck bus) makes it rise instead: pulled in that close it sees only the bus's roof.
    /// </summary>
    private const float KeepShare = 0.7f;
    /// <summary>Elevations tried above the usual one, lowest first, and the steepest the camera looks down.</summary>
    private static readonly float[] Lifts = [0.4f, 0.75f, 1.1f];
    private const float MaxElevation = 1.4f;
    /// <summary>
    /// The camera is a ball this big, m: it keeps this far from walls, poles and tree crowns as well as
    /// off the line to the bus, so nothing fills the view from right in front of the lens.
    /// </summary>
    private const float LensRadius = 0.5f;
    /// <summary>
    /// Something solid this near the nose (a car, a wall), m, is hidden by the bus's own body from behind:
    /// the bus fades to see-through and the camera rises this much, m, so the driver sees what holds it.
    /// </summary>
    private const float NoseReach = 5f, NoseRise = 2.5f;
    /// <summary>How quickly the bus fades out and back in, per second.</summary>
    private const float FadeRate = 4f;
    /// <summary>
    /// Put over the roof, the camera climbs up to this much higher where the way up is clear, m, and looks
    /// this far past the nose at roof height, m, so the road ahead fills the middle of the picture rather
    /// than the roof. The look eases over at <see cref="FadeRate"/>.
    /// </summary>
    private const float RoofClimb = 1.5f, RoofLookOn = 10f;
    /// <summary>
    /// A camera over the roof, or this close behind the rear, m, and lower than this over the roof, m, sees
    /// the roof alone: it looks past the nose as well.
    /// </summary>
    private const float CloseBehind = 2f, LookOverBelow = 4f;
    /// <summary>
    /// Posts and poles narrower than this across the ground, m, neither pull the camera in nor make it rise
    /// (doing so for every lamp post the line swept over would jerk the view about, or lift it to a view
    /// from above): the window draws one on the line faded. Only one within <see cref="PostReach"/> of the
    /// lens, m, pulls it in, so the lens never stands in or against a post.
    /// </summary>
    private const float Thin = 0.8f, PostReach = 1f;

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
        var reversing = target.ForwardSpeed < -0.5f;
        // The yaw the wheels ask for (right is negative yaw), eased so a tap of the keys does not jerk the view.
        var yawRate = reversing ? 0 : -target.ForwardSpeed * MathF.Tan(target.SteerAngle) / MathF.Max(target.Wheelbase, 0.5f);
        var lead = Math.Clamp(MathF.Sign(yawRate) * MathF.Max(0, MathF.Abs(yawRate) - LeadFrom) * LeadSeconds, -MaxLead, MaxLead);
        // Into a turn gently; back behind the bus quickly once it stops turning.
        rig.Lead += (lead - rig.Lead) * (1f - MathF.Exp(-(MathF.Abs(lead) < MathF.Abs(rig.Lead) ? LeadBackRate : LeadInRate) * dt));
        var look = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, rig.Lead));
        if (rig.Followed != target)
        {
            rig.FollowedBody = target.Object.GetComponent<RigidBody>();
            rig.FollowedBox = null;
            foreach (var c in target.Object.Components)
                if (c is BoxCollider { IsTrigger: false } box) { rig.FollowedBox = box; break; }
            rig.SeeThrough = 0;
        }
        var hidden = !reversing && SolidAtNose(rig, tt, fwd);
        rig.SeeThrough = Steps.Towards(rig.SeeThrough, hidden ? 1f : 0f, FadeRate * dt);
        var rise = rig.Rise += ((reversing ? ReverseRise : 0) + NoseRise * rig.SeeThrough - rig.Rise) * (1f - MathF.Exp(-2f * dt));
        var focus = tt.Position + new Vector3(0, LookHeight, 0) + look * LookAhead;
        var desired = Risen(rig, focus, tt.Position - look * rig.Distance + new Vector3(0, rig.Height + rise, 0));
        var pos = cam.Position;
        // A new target, or a vehicle placed far away (a stop, a bus swap): cut rather than fly there.
        if (rig.Followed != target || Vector3.Distance(pos, desired) > 4f * MathF.Max(rig.Distance, 1f))
            pos = desired;
        else
        {
            var settle = 1f + (SettleQuicker - 1f) * MathF.Max(0f, 1f - MathF.Abs(yawRate) / SettleBelow);
            pos = Vector3.Lerp(pos, desired, 1f - MathF.Exp(-rig.Smoothing * settle * dt));
        }
        pos = Unblocked(rig, focus, pos);
        // A kerb under a wheel: a short, fading shake.
        if (target.BumpLeft > 0)
        {
            var t = target.BumpLeft / VehicleController.BumpSeconds;
            pos.Y += target.BumpSize * t * MathF.Sin(target.BumpLeft * 60f);
        }
        pos = OverRoof(rig, tt, pos, out var overRoof);
        rig.RoofLook = Steps.Towards(rig.RoofLook, overRoof ? 1f : 0f, FadeRate * dt);
        if (rig.RoofLook > 0 && rig.FollowedBox is { } body)
        {
            var top = tt.Position + Vector3.Transform(body.Center + new Vector3(0, body.Size.Y / 2, body.Size.Z / -2), tt.Rotation);
            focus = Vector3.Lerp(focus, top with { Y = top.Y + LensRadius } + look * RoofLookOn, rig.RoofLook);
        }
        rig.Followed = target;
        cam.Position = pos;
        cam.Rotation = LookRotation(focus - pos);
    }

    /// <summary>Whether something solid stands within <see cref="NoseReach"/> ahead of the followed bus's nose, over its width.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SolidAtNose(ChaseCameraRig rig, Transform tt, Vector3 fwd)
    {
        if (rig.FollowedBox is not { } box) return false;
        var size = box.Size;
        var nose = tt.Position + Vector3.Transform(box.Center, tt.Rotation) + fwd * (size.Z * 0.5f - 0.2f);
        return rig.Host.Physics.SolidAhead(nose, fwd, size.X, size.Y * 0.8f, NoseReach, rig.FollowedBody) is not null;
    }

    /// <summary>
    /// Where the camera wants to be: its usual place, or, when a solid stands close behind the bus, the
    /// lowest of a few higher places on the same bearing that keeps its distance. The position easing
    /// carries it up and, once the way is clear, back down.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Risen(ChaseCameraRig rig, Vector3 focus, Vector3 desired)
    {
        var line = desired - focus;
        var length = line.Length();
        var across = MathF.Sqrt(line.X * line.X + line.Z * line.Z);
        if (length <= MinDistance || across < 1e-4f) return desired;
        var keep = KeepShare * length + Gap;
        var clear = Clearance(rig, focus, desired) * length;
        if (clear >= keep) return desired;
        var back = new Vector3(line.X / across, 0, line.Z / across);
        var elevation = MathF.Atan2(line.Y, across);
        var best = desired;
        foreach (var lift in Lifts)
        {
            var e = MathF.Min(elevation + lift, MaxElevation);
            var p = focus + (back * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e)) * length;
            var c = Clearance(rig, focus, p) * length;
            if (c >= keep) return p;
            if (c > clear) (best, clear) = (p, c);
        }
        return best;
    }

    /// <summary>
    /// A camera pulled in so close that its lens would be in the followed bus's own body (a tree crown or a
    /// roof low over the road behind, with no higher place clear, or a shelter it swung into) goes straight
    /// up over the roof, up to <see cref="RoofClimb"/> higher where nothing stands above, and the caller
    /// turns its view past the nose.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 OverRoof(ChaseCameraRig rig, Transform tt, Vector3 pos, out bool over)
    {
        over = false;
        if (rig.FollowedBox is not { } box) return pos;
        var local = Vector3.Transform(pos - tt.Position, Quaternion.Conjugate(tt.Rotation)) - box.Center;
        var half = box.Size / 2 + new Vector3(LensRadius);
        // Over the roof or just behind the rear, up to a few metres higher (pulled in under a low roof, or
        // down a steep line past a tree crown): the roof would fill the picture, so it looks past the nose too.
        over = MathF.Abs(local.X) < half.X && local.Z > -half.Z && local.Z < half.Z + CloseBehind && local.Y < half.Y + LookOverBelow;
        if (MathF.Abs(local.X) >= half.X || MathF.Abs(local.Z) >= half.Z || MathF.Abs(local.Y) >= half.Y) return pos;
        over = true;
        local.Y = half.Y;
        var low = tt.Position + Vector3.Transform(local + box.Center, tt.Rotation);
        var reach = RoofClimb + Gap;
        var climb = Math.Clamp(Clearance(rig, low, low + new Vector3(0, reach, 0)) * reach - Gap, 0f, RoofClimb);
        return low + new Vector3(0, climb, 0);
    }

    /// <summary>
    /// The camera position pulled in along its line to the focus until nothing solid but a post stands
    /// between, and in front of a post right at the lens.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Unblocked(ChaseCameraRig rig, Vector3 focus, Vector3 pos)
    {
        var line = pos - focus;
        var length = line.Length();
        if (length <= MinDistance) return pos;
        var dir = line / length;
        var clear = Clearance(rig, focus, pos);
        var reach = clear >= 1f ? length : MathF.Max(MinDistance, clear * length - Gap);
        var near = MathF.Max(MinDistance, reach - PostReach);
        if (reach > near)
        {
            var post = rig.Host.Physics.StaticClearance(focus + dir * near, focus + dir * reach, LensRadius);
            if (post < 1f) reach = MathF.Max(MinDistance, near + post * (reach - near) - Gap);
        }
        return reach >= length ? pos : focus + dir * reach;
    }

    /// <summary>How far from the focus towards the camera the line gets before a static solid (not a post) or a tree crown, as a fraction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Clearance(ChaseCameraRig rig, Vector3 focus, Vector3 pos)
    {
        var clear = rig.Host.Physics.StaticClearance(focus, pos, LensRadius, Thin);
        var blockers = rig.Blockers;
        if (blockers is null && rig.Scene is { } scene && rig.BlockersVersion != scene.StructureVersion)
        {
            rig.BlockersVersion = scene.StructureVersion;
            rig.Blockers = blockers = scene.AllComponents<ViewBlockers>().FirstOrDefault();
        }
        if (blockers is { IsLive: true }) clear = MathF.Min(clear, blockers.Clearance(focus, pos, LensRadius));
        return clear;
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
