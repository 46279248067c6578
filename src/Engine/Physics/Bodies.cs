using System.Numerics;

namespace CityBus.Engine;

/// <summary>
/// Makes its object a physics body. Dynamic bodies move under forces and collisions; kinematic ones
/// stay where game code puts them and push dynamic bodies aside. The body's shape is the solid box
/// colliders on the same object.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _kinematic;
    private float _drag;

    public float Mass { get; set; } = 1000f;
    /// <summary>Each physics step: v *= 1 / (1 + drag * dt).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (HasHost) Host.Trace.Record("drag", Object.TraceTarget, value);
            _drag = value;
        }
    }

    /// <summary>How many times <see cref="IsKinematic"/> has been set: a pause tells by it whether a sequence froze or released the body behind its panel.</summary>
    public int KinematicWrites { get; private set; }

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (HasHost) Host.Trace.Record("kinematic", Object.TraceTarget, value);
            _kinematic = value;
            KinematicWrites++;
            if (value) { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
        }
    }

    public bool UseGravity { get; set; } = true;
    /// <summary>Keeps the body upright and turning only about Y (vehicles on a flat city).</summary>
    public bool Upright { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>
    /// The body leaves the physics world and moves by its own velocity and turn rate, touching nothing;
    /// its colliders still meet triggers and probes. Traffic far from the player's vehicle drives so:
    /// a body in the world costs a share of every step.
    /// </summary>
    internal bool OnRails { get; set; }

    /// <summary>Force in newtons applied over the next physics step.</summary>
    public void AddForce(Vector3 force) => PendingForce += force;
    public void AddTorque(Vector3 torque) => PendingTorque += torque;

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    /// <summary>The physics world's own record of this body (set by the world).</summary>
    internal BodyEntry? Handle;

    protected override void OnShown() => MarkPhysics();
    protected override void OnHidden() => MarkPhysics();
    protected override void OnEnabledChanged() => MarkPhysics();
    private void MarkPhysics() { if (HasHost) Host.Physics.MarkStateDirty(); }
}

/// <summary>
/// A box in the object's local space. Solid boxes block; trigger boxes report what enters, stays in
/// and leaves them. A disabled collider takes part in nothing.
/// </summary>
public sealed class BoxCollider : Component
{
    protected override string? TraceKind => "collider";
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider belongs to: on its own object or the nearest ancestor.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            for (var o = Object; o is not null; o = o.Parent)
                if (o.GetComponent<RigidBody>() is { } body) return body;
            return null;
        }
    }

    internal ColliderEntry? Handle;

    protected override void OnShown() => MarkPhysics();
    protected override void OnHidden() => MarkPhysics();
    protected override void OnEnabledChanged() => MarkPhysics();
    private void MarkPhysics() { if (HasHost) Host.Physics.MarkStateDirty(); }
}

/// <summary>Receives trigger events of the trigger colliders on its object (and, for a body, of its children's).</summary>
public interface ITriggerHandler
{
    /// <summary><paramref name="other"/> is the collider that entered; its object's tag is what reactions test.</summary>
    void OnTriggerEnter(BoxCollider other) { }
    void OnTriggerStay(BoxCollider other) { }
    void OnTriggerExit(BoxCollider other) { }
}

/// <summary>Receives the start of a collision between its object's body (or static collider) and another.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>
/// The other party of a collision. <see cref="Tagged"/> is the object reactions test: the object that
/// carries the other party's rigid body, or its collider where it has none.
/// </summary>
public readonly record struct Collision(BoxCollider Collider, RigidBody? Body)
{
    public SceneObject Tagged => Body?.Object ?? Collider.Object;
}
