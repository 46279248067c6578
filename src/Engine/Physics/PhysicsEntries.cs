using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CityBus.Engine;

/// <summary>What the world keeps for a rigid body taking part: its Jitter body (none while on rails) and the pose last synced.</summary>
internal sealed class BodyEntry(RigidBody body)
{
    public readonly RigidBody Body = body;
    public JBody? J;
    public readonly List<ColliderEntry> Colliders = new();
    /// <summary>World pose of the body's object as last written by the world (or placed by game code).</summary>
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public bool Kinematic;
    public bool Upright;
    public float Mass;
    public bool ShapesDirty;
    public bool Seen;
    /// <summary>Out of the Jitter world (no <see cref="J"/>), moved by the world itself with the velocity and turn rate below (set each step).</summary>
    public bool OnRails;
    public Vector3 RailVelocity;
    public Vector3 RailTurn;
    /// <summary>The body coasted since Jitter last stepped: its Jitter pose is to be brought up to date first.</summary>
    public bool SolverBehind;
    /// <summary>The body moved in the last solved step.</summary>
    public bool MovedOnSolve;
    /// <summary>Steps left in which a body game code placed keeps its place against what it landed in.</summary>
    public int PlacedSteps;
}

/// <summary>What the world keeps for a box collider taking part: its shape (solid) and world box.</summary>
internal sealed class ColliderEntry(BoxCollider collider)
{
    public readonly BoxCollider Collider = collider;
    public BodyEntry? Body;
    public bool IsTrigger;
    /// <summary>Solid collider on a body: its shape on the body's Jitter body.</summary>
    public RigidBodyShape? Shape;
    /// <summary>Solid collider without a body: a static Jitter body of its own.</summary>
    public JBody? Static;
    /// <summary>The box in the body's space (body colliders), fixed when the collider joined.</summary>
    public Obb Local;
    public Obb World;
    public Vector3 Min, Max;
    public ITriggerHandler[] TriggerHandlers = [];
    public ICollisionHandler[] CollisionHandlers = [];
    /// <summary>The scene's structure version the handlers were found at (-1: not yet).</summary>
    public int HandlersFound = -1;
    public bool Seen;
    /// <summary>A static solid's place in the world's list of them (events keep that order).</summary>
    public int StaticIndex;

    public SceneObject? BodyObject => Body?.Body.Object;

    // The body pose the world box was last made for: a body that stands still keeps its box.
    private Vector3 _posedAt;
    private Quaternion _posedRot;
    private bool _posed;

    public void SetWorld(in Obb box)
    {
        World = box;
        box.Bounds(out Min, out Max);
    }

    /// <summary>Places the body's collider for the body at this pose (nothing to do if it has not moved).</summary>
    public void PoseOn(Vector3 position, Quaternion rotation)
    {
        if (_posed && position == _posedAt && rotation == _posedRot) return;
        _posed = true;
        _posedAt = position;
        _posedRot = rotation;
        SetWorld(Local.Transformed(position, rotation));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool BoundsOverlap(ColliderEntry o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Overlaps(ColliderEntry o) => BoundsOverlap(o) && Obb.Overlap(World, o.World);
}
