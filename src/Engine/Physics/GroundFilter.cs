using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CityBus.Engine;

/// <summary>
/// Upright bodies are held at their height, so the ground under them needs no contacts: skipping
/// them saves the main cost of a step and keeps ground friction off vehicles that set their own speed.
/// "Under" means a static shape lying wholly at or below the body's bottom.
/// </summary>
internal sealed class GroundFilter : IBroadPhaseFilter
{
    private const float Tolerance = 0.05f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        return !(Beneath(sa, sb) || Beneath(sb, sa));
    }

    private static bool Beneath(RigidBodyShape body, RigidBodyShape ground) =>
        body.RigidBody?.Tag is BodyEntry { Upright: true } &&
        ground.RigidBody is { MotionType: MotionType.Static } &&
        ground.WorldBoundingBox.Max.Y <= body.WorldBoundingBox.Min.Y + Tolerance;
}
