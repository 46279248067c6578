using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Upright bodies that overlap deeply (placed into one another, or squeezed together) are parted in
/// the ground plane. The solver parts bodies along the axis of least overlap, and once two upright
/// bodies overlap sideways by more than they overlap in height that axis is vertical, where upright
/// bodies cannot move: they would stay stuck in each other for good. A body game code has just placed
/// keeps its place and whatever it landed in makes room, even a held (kinematic) one.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Overlaps shallower than this are left to the solver.</summary>
    private const float DeepOverlap = 0.25f;
    /// <summary>How fast overlapping bodies are moved apart, m/s: quick, yet no jump.</summary>
    private const float PartingSpeed = 4f;
    /// <summary>Steps after a placement during which the placed body keeps its place.</summary>
    private const int PlacedSteps = 60;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SeparateUpright(float dt)
    {
        var solids = _bodySolids;
        for (var i = 0; i < solids.Count; i++)
        {
            var a = solids[i];
            if (a.Body is not { J: not null, Upright: true } ba) continue;
            for (var k = i + 1; k < solids.Count; k++)
            {
                var b = solids[k];
                if (b.Body is not { J: not null, Upright: true } bb || bb == ba || !a.BoundsOverlap(b)) continue;
                var placedA = ba.PlacedSteps > 0;
                var placedB = bb.PlacedSteps > 0;
                var placed = placedA != placedB;
                var depth = Obb.GroundPenetration(a.World, b.World, out var apart);
                if (depth <= (placed ? 0.01f : DeepOverlap)) continue;
                // Who gives way: the one not just placed; else the free (dynamic) ones, the lighter more.
                float shareA, shareB;
                if (placed) (shareA, shareB) = placedA ? (0f, 1f) : (1f, 0f);
                else if (ba.Kinematic && bb.Kinematic) continue;
                else if (ba.Kinematic) (shareA, shareB) = (0f, 1f);
                else if (bb.Kinematic) (shareA, shareB) = (1f, 0f);
                else
                {
                    shareA = bb.Mass / (ba.Mass + bb.Mass);
                    shareB = 1f - shareA;
                }
                // The solver pushed the placed body off what it landed in: it goes as it would have gone.
                if (placed) KeepCourse(placedA ? ba : bb, dt);
                var move = MathF.Min(depth - (placed ? 0f : DeepOverlap * 0.5f), PartingSpeed * dt);
                if (shareA > 0) Shift(ba, -apart * (move * shareA));
                if (shareB > 0) Shift(bb, apart * (move * shareB));
            }
        }
    }

    /// <summary>
    /// A placement's grace runs out by steps, coasted or solved alike: counted by solved steps only, a
    /// body placed long ago would still shove a held car aside after a quiet stretch of coasting.
    /// </summary>
    private void CountDownPlacements()
    {
        foreach (var e in _bodies)
            if (e.PlacedSteps > 0) e.PlacedSteps--;
    }

    private static void KeepCourse(BodyEntry e, float dt)
    {
        if (e.Kinematic) return;
        var j = e.J!;
        j.Position = e.Position + e.RailVelocity * dt;
        j.Velocity = e.RailVelocity;
    }

    /// <summary>Moves a body on the ground; a held (kinematic) body's object moves with it at once.</summary>
    private static void Shift(BodyEntry e, Vector3 by)
    {
        var j = e.J!;
        if (e.Kinematic)
        {
            var t = e.Body.Object.Transform;
            t.Position = e.Position + by;
            e.Position = t.Position;
            j.Position = e.Position;
            foreach (var c in e.Colliders) c.PoseOn(e.Position, e.Rotation);
        }
        else j.Position = (Vector3)j.Position + by;
    }
}
