using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CityBus.Engine;

/// <summary>
/// Rigid bodies, solid colliders, trigger volumes and collision events for the running scene.
/// Jitter2 moves the bodies and resolves contacts; trigger volumes are our own box tests, since
/// Jitter has no sensors. Upright bodies (vehicles) move in the ground plane and turn about Y only,
/// with no gravity, so the flat city needs no ground contacts at all.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Host _host;
    private World _world = NewWorld();
    private Scene? _scene;
    /// <summary>
    /// The scene's StructureVersion at the last Collect. A new version means the component lists
    /// are stale, while _stateDirty alone only rechecks who takes part among those already listed.
    /// </summary>
    private int _seenVersion = -1;
    private bool _stateDirty = true;

    // Every body and collider component of the scene, in scene order (refreshed when its structure changes).
    private readonly List<RigidBody> _rigidBodies = new();
    private readonly List<BoxCollider> _boxColliders = new();
    // Entries taking part now, in scene order so that events come in a repeatable order.
    private readonly List<BodyEntry> _bodies = new();
    private readonly List<ColliderEntry> _colliders = new();
    private readonly List<ColliderEntry> _bodyColliders = new();
    private readonly List<ColliderEntry> _bodySolids = new();
    private readonly List<ColliderEntry> _bodyTriggers = new();
    private readonly List<ColliderEntry> _staticTriggers = new();
    private readonly List<ColliderEntry> _staticSolids = new();
    private readonly Dictionary<ulong, ColliderEntry> _byShape = new();
    // Who takes part after a recheck, gathered before the lists above are replaced; kept to be refilled.
    private readonly List<BodyEntry> _nextBodies = new();
    private readonly List<ColliderEntry> _nextColliders = new();
    // One handler for every body: cars come back into the world often, and a method group is a new delegate each time.
    private Action<Arbiter>? _onBeginCollide;

    internal PhysicsWorld(Host host) => _host = host;

    /// <summary>Bodies and colliders taking part (tests and tools).</summary>
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    private static World NewWorld() => new() { Gravity = new JVector(0, -9.81f, 0), BroadPhaseFilter = new GroundFilter() };

    /// <summary>A fresh world for a freshly loaded scene.</summary>
    internal void Reset(Scene scene)
    {
        // SyncState reuses any entry it finds in Handle, so these must be cut, or the new world
        // would be given entries whose Jitter bodies belong to the disposed one.
        foreach (var b in _bodies) b.Body.Handle = null;
        foreach (var c in _colliders) c.Collider.Handle = null;
        _bodies.Clear();
        _colliders.Clear();
        _bodyColliders.Clear();
        _bodySolids.Clear();
        _bodyTriggers.Clear();
        _staticTriggers.Clear();
        _staticSolids.Clear();
        _byShape.Clear();
        ClearGrid();
        _bigStatics.Clear();
        _rigidBodies.Clear();
        _boxColliders.Clear();
        ClearEvents();
        _world.Dispose();
        _world = NewWorld();
        _scene = scene;
        _seenVersion = -1;
        _stateDirty = true;
    }

    /// <summary>Something was shown, hidden, enabled or disabled: recheck who takes part before the next step.</summary>
    internal void MarkStateDirty() => _stateDirty = true;

    /// <summary>One fixed step: forces, drag, integration, then trigger and collision events.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(Scene scene, float dt)
    {
        if (scene != _scene) Reset(scene);
        Sync(scene);
        // Comes after Sync, so that new entries are included, and before the coast decision, as it
        // may set _mustSolve and fills the velocities that a coasting step moves by.
        BeforeStep(dt);
        var coast = CanCoast(dt);
        if (coast) CoastedSteps++;
        else
        {
            CatchUpSolver();
            // The false keeps Jitter on this thread, so OnBeginCollide can fill its lists without
            // locking.
            _world.Step(dt, false);
            // Works on the solver's result before AfterStep reads it, so that the parted position
            // reaches the objects in the same step.
            SeparateUpright(dt);
            NoteSolvedMotion();
        }
        CountDownPlacements();
        AfterStep(dt, coast);
        // Needs the collider boxes that AfterStep has just posed. Handlers run last of all, so
        // whatever they switch or move is taken up by the next step's Sync and BeforeStep.
        DetectTriggers();
        Dispatch();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BeforeStep(float dt)
    {
        foreach (var e in _bodies)
        {
            var rb = e.Body;
            // Settled before anything else, because both calls replace e.J, which is read just
            // below.
            if (rb.OnRails != e.OnRails)
            {
                if (rb.OnRails) TakeOffWorld(e);
                else PutInWorld(e);
            }
            var j = e.J;
            var t = rb.Object.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // An exact comparison works because AfterStep stores the pose as the transform gives
            // it back; any difference is then a change made outside the step.
            if (pos != e.Position || rot != e.Rotation)
            {
                // Game code placed the object: the body jumps there, maybe into something.
                _mustSolve = true;
                e.PlacedSteps = PlacedSteps;
                if (rb.Upright && YawOnly(rot) is var yaw && yaw != rot)
                {
                    // The body turns about Y only: the object stands as the body does, or it would look
                    // placed again at every step.
                    t.Rotation = yaw;
                    // Read back rather than taken from yaw, so that the entry holds exactly what
                    // the transform will return at the next comparison.
                    rot = t.Rotation;
                }
                if (j is not null)
                {
                    j.Position = pos;
                    j.Orientation = rot;
                }
                e.Position = pos;
                e.Rotation = rot;
            }
            // On turning upright, pitch and roll are dropped from object and entry first, since
            // SetUpright copies the entry's rotation to the Jitter body.
            if (rb.Upright != e.Upright)
            {
                e.Upright = rb.Upright;
                if (e.Upright)
                {
                    t.Rotation = YawOnly(e.Rotation);
                    e.Rotation = t.Rotation;
                }
                if (j is not null) SetUpright(j, e, rb);
            }
            if (rb.IsKinematic != e.Kinematic)
            {
                _mustSolve = true;
                e.Kinematic = rb.IsKinematic;
                if (j is not null) j.MotionType = e.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
            }
            // The floor keeps the divisions below finite for a mass of zero or less.
            var mass = MathF.Max(rb.Mass, 0.001f);
            // Shapes are added and removed with Preserve, which leaves the inertia alone, so it is
            // worked out here once after a batch of changes. On rails the flag stays set until
            // there is a Jitter body to apply it to.
            if (mass != e.Mass || e.ShapesDirty)
            {
                e.Mass = mass;
                if (j is not null)
                {
                    e.ShapesDirty = false;
                    j.SetMassInertia(mass);
                }
            }
            if (e.Kinematic)
            {
                // A kinematic body stays where game code puts it; contacts still push dynamic bodies off it.
                if (j is not null)
                {
                    j.Velocity = JVector.Zero;
                    j.AngularVelocity = JVector.Zero;
                }
                // Forces on a held body are dropped, not saved up, so it does not shoot off when
                // it is released.
                rb.PendingForce = rb.PendingTorque = Vector3.Zero;
                continue;
            }
            // Pending force acts for this one step: 1000 on a mass of 500 over 0.02 s adds 0.04 to
            // the velocity. Torque is scaled by the mass in the same way.
            var v = rb.Velocity + rb.PendingForce * (dt / mass);
            var w = rb.AngularVelocity + rb.PendingTorque * (dt / mass);
            rb.PendingForce = rb.PendingTorque = Vector3.Zero;
            // Dividing, rather than subtracting a share, means that even a huge drag only slows
            // the body and cannot reverse it. Drag 0.5 at a step of 0.02 s gives 1 / 1.01, about
            // 0.99.
            if (rb.Drag > 0) v *= 1f / (1f + rb.Drag * dt);
            if (rb.Upright)
            {
                v.Y = 0;
                w = new Vector3(0, w.Y, 0);
            }
            // Only for bodies without a Jitter body; the others get gravity from the solver
            // through AffectedByGravity and would otherwise fall twice as fast.
            if (j is null && rb.UseGravity && !rb.Upright) v += new Vector3(0, -9.81f, 0) * dt;
            // Kept for bodies in the Jitter world too: AfterStep moves them by it when coasting,
            // and KeepCourse restores it for a placed body.
            e.RailVelocity = v;
            e.RailTurn = w;
            if (j is null) continue;
            j.Velocity = v;
            j.AngularVelocity = w;
            // Jitter leaves sleeping bodies out of its step, so one that is given motion must be
            // woken. A body with no motion may go on sleeping.
            if (!j.IsActive && (v != Vector3.Zero || w != Vector3.Zero)) j.SetActivationState(true);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AfterStep(float dt, bool coasted)
    {
        foreach (var e in _bodies)
        {
            var rb = e.Body;
            var j = e.J;
            // A held body's pose is not read back from Jitter, but its colliders are still posed
            // below, as game code may have moved it.
            if (!e.Kinematic)
            {
                var t = rb.Object.Transform;
                Vector3 pos;
                Quaternion rot;
                if (j is not null && !coasted)
                {
                    pos = j.Position;
                    rot = j.Orientation;
                    rb.Velocity = j.Velocity;
                    rb.AngularVelocity = j.AngularVelocity;
                }
                else
                {
                    // On rails, or coasting: what the solver would do with nothing in the way.
                    pos = e.Position + e.RailVelocity * dt;
                    rot = Turned(e.Rotation, e.RailTurn * dt);
                    rb.Velocity = e.RailVelocity;
                    rb.AngularVelocity = e.RailTurn;
                    // The Jitter body was not moved along, so it is marked for catching up before
                    // the next solve. A body that stood still needs no marking.
                    if (j is not null && (pos != e.Position || rot != e.Rotation)) e.SolverBehind = true;
                }
                if (pos != e.Position || rot != e.Rotation)
                {
                    t.Position = pos;
                    t.Rotation = rot;
                    // Stored as the transform returns it: if setting and reading back rounds the
                    // value, the next BeforeStep must not take that for a placement.
                    e.Position = t.Position;
                    e.Rotation = t.Rotation;
                }
            }
            foreach (var c in e.Colliders) c.PoseOn(e.Position, e.Rotation);
        }
    }

    /// <summary><paramref name="rotation"/> turned by the rotation vector <paramref name="by"/> (world axes).</summary>
    private static Quaternion Turned(Quaternion rotation, Vector3 by)
    {
        // The vector's length is the angle in radians and its direction the axis: (0, 0.02, 0)
        // turns by 0.02 about world Y. Near zero there is no usable axis and the division would
        // fail. Multiplying from the left makes the axes the world's, and normalizing stops
        // rounding from building up over many steps.
        var angle = by.Length();
        if (angle < 1e-9f) return rotation;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(by / angle, angle) * rotation);
    }

    /// <summary>Out of the Jitter world: no contacts, no share of the solver; triggers and probes still see its colliders.</summary>
    private void TakeOffWorld(BodyEntry e)
    {
        // The shape ids go before the body does, so no contact can resolve to them. A null Shape
        // is also what tells PutInWorld to make a new one; the colliders themselves stay in the
        // lists.
        foreach (var c in e.Colliders)
            if (c.Shape is { } shape)
            {
                _byShape.Remove(shape.ShapeId);
                c.Shape = null;
            }
        if (e.J is { } j) _world.Remove(j);
        e.J = null;
        e.OnRails = true;
    }

    /// <summary>Back into the Jitter world where the body stands, moving as it was.</summary>
    private void PutInWorld(BodyEntry e)
    {
        _mustSolve = true;
        e.OnRails = false;
        // The body must exist before its shapes can be added, and AddShape marks the mass for
        // recalculation later in the same BeforeStep.
        NewJitterBody(e);
        foreach (var c in e.Colliders)
            if (!c.IsTrigger && c.Shape is null) AddShape(c, e);
        e.J!.Velocity = e.RailVelocity;
        e.J.AngularVelocity = e.RailTurn;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Quaternion YawOnly(Quaternion q)
    {
        // Flattens the forward direction (-Z) onto the ground and takes its heading: forward (0,
        // 0, -1) gives 0, forward (-1, 0, 0) gives a quarter turn. Looking straight up or down
        // leaves no heading, so the result is identity.
        var f = Vector3.Transform(-Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-8f) return Quaternion.Identity;
        return Transform.FromYaw(MathF.Atan2(-f.X, -f.Z));
    }

    // ---- who takes part -------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Sync(Scene scene)
    {
        if (scene.StructureVersion != _seenVersion)
        {
            _seenVersion = scene.StructureVersion;
            _rigidBodies.Clear();
            _boxColliders.Clear();
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
            _stateDirty = true;
        }
        if (!_stateDirty) return;
        _stateDirty = false;
        _mustSolve = true;
        SyncState();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Collect(SceneObject o)
    {
        // Depth first, an object before its children. This order carries through to the entry
        // lists and so to the order of events.
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RigidBody rb) _rigidBodies.Add(rb);
            else if (comps[i] is BoxCollider bc) _boxColliders.Add(bc);
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncState()
    {
        foreach (var b in _bodies) b.Seen = false;
        foreach (var c in _colliders) c.Seen = false;
        var bodies = _nextBodies;
        bodies.Clear();
        foreach (var rb in _rigidBodies)
        {
            if (!rb.IsLive) continue;
            var e = rb.Handle ?? CreateBody(rb);
            e.Seen = true;
            bodies.Add(e);
        }
        var colliders = _nextColliders;
        colliders.Clear();
        foreach (var bc in _boxColliders)
        {
            if (!bc.IsLive) continue;
            var rb = bc.AttachedBody;
            var body = rb?.Handle;
            // A collider whose body takes no part takes no part either.
            if (rb is not null && body is not { Seen: true }) continue;
            var e = bc.Handle;
            if (e is not null && (e.Body != body || e.IsTrigger != bc.IsTrigger))
            {
                RemoveCollider(e);
                e = null;
            }
            e ??= CreateCollider(bc, body);
            e.Seen = true;
            // The handlers change only with the scene's components (or with a new entry).
            if (e.HandlersFound != _seenVersion)
            {
                e.TriggerHandlers = HandlersOf<ITriggerHandler>(e);
                e.CollisionHandlers = HandlersOf<ICollisionHandler>(e);
                e.HandlersFound = _seenVersion;
            }
            colliders.Add(e);
        }
        foreach (var c in _colliders) if (!c.Seen) RemoveCollider(c);
        foreach (var b in _bodies)
            if (!b.Seen)
            {
                if (b.J is not null) _world.Remove(b.J);
                b.J = null;
                b.Colliders.Clear();
                b.Body.Handle = null;
            }
        _bodies.Clear();
        _bodies.AddRange(bodies);
        _colliders.Clear();
        _colliders.AddRange(colliders);
        _bodyColliders.Clear();
        _bodySolids.Clear();
        _bodyTriggers.Clear();
        _staticTriggers.Clear();
        _staticSolids.Clear();
        foreach (var b in _bodies) b.Colliders.Clear();
        foreach (var c in _colliders)
        {
            if (c.Body is { } b)
            {
                b.Colliders.Add(c);
                _bodyColliders.Add(c);
                (c.IsTrigger ? _bodyTriggers : _bodySolids).Add(c);
            }
            else if (c.IsTrigger) _staticTriggers.Add(c);
            else
            {
                c.StaticIndex = _staticSolids.Count;
                _staticSolids.Add(c);
            }
        }
        RebuildGrid();
    }

    private BodyEntry CreateBody(RigidBody rb)
    {
        var t = rb.Object.Transform;
        // A tilted upright object differs from this pose, so the next BeforeStep treats it as
        // placed and straightens it.
        var e = new BodyEntry(rb) { Position = t.Position, Rotation = rb.Upright ? YawOnly(t.Rotation) : t.Rotation };
        e.Upright = rb.Upright;
        e.Kinematic = rb.IsKinematic;
        e.Mass = MathF.Max(rb.Mass, 0.001f);
        NewJitterBody(e);
        e.J!.Velocity = rb.Velocity;
        rb.Handle = e;
        return e;
    }

    /// <summary>The Jitter body of an entry, as the entry stands (pose, motion, mass), not yet with its shapes.</summary>
    private void NewJitterBody(BodyEntry e)
    {
        var rb = e.Body;
        var j = _world.CreateRigidBody();
        j.Tag = e;
        j.Position = e.Position;
        j.Orientation = e.Rotation;
        // Our drag is the only damping: Jitter's own would slow every vehicle a little.
        j.Damping = (0f, 0f);
        SetUpright(j, e, rb);
        j.MotionType = e.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.SetMassInertia(e.Mass);
        j.BeginCollide += _onBeginCollide ??= OnBeginCollide;
        e.J = j;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SetUpright(JBody j, BodyEntry e, RigidBody rb)
    {
        j.AllowedMotion = e.Upright ? MotionAxes.PlaneXZ : MotionAxes.All;
        j.AffectedByGravity = rb.UseGravity && !e.Upright;
        if (e.Upright) j.Orientation = e.Rotation;
    }

    private ColliderEntry CreateCollider(BoxCollider bc, BodyEntry? body)
    {
        var e = new ColliderEntry(bc) { Body = body, IsTrigger = bc.IsTrigger };
        var world = Obb.FromMatrix(bc.Object.Transform.WorldMatrix, bc.Center, bc.Size);
        if (body is not null)
        {
            // Measured against the entry's pose, which for an upright body is yaw only, since
            // PoseOn carries the box along from that same pose.
            e.Local = world.InverseTransformed(body.Position, body.Rotation);
            e.PoseOn(body.Position, body.Rotation);
            // A body on rails has no Jitter body to hold the shape; PutInWorld adds it on the
            // return.
            if (!e.IsTrigger && body.J is not null) AddShape(e, body);
        }
        else
        {
            e.SetWorld(world);
            if (!e.IsTrigger)
            {
                var j = _world.CreateRigidBody();
                var shape = new BoxShape(SafeSize(world.Half));
                j.AddShape(shape);
                j.Position = world.Center;
                j.Orientation = world.Rotation;
                j.MotionType = MotionType.Static;
                j.Tag = e;
                e.Static = j;
                e.Shape = shape;
                _byShape[shape.ShapeId] = e;
            }
        }
        bc.Handle = e;
        return e;
    }

    /// <summary>A solid body collider's shape on its body's Jitter body, placed as the collider sits on the body.</summary>
    private void AddShape(ColliderEntry e, BodyEntry body)
    {
        var box = new BoxShape(SafeSize(e.Local.Half));
        var rot = e.Local.Rotation;
        // A box centred on the body (within 0.00001) and not turned needs no transform around it.
        // The absolute value is taken because a quaternion and its negative are the same rotation.
        var plain = e.Local.Center.LengthSquared() < 1e-10f && MathF.Abs(rot.W) > 0.99999f;
        e.Shape = plain ? box : new TransformedShape(box, e.Local.Center, JMatrix.CreateFromQuaternion(rot));
        body.J!.AddShape(e.Shape, MassInertiaUpdateMode.Preserve);
        body.ShapesDirty = true;
        _byShape[e.Shape.ShapeId] = e;
    }

    private void RemoveCollider(ColliderEntry e)
    {
        if (e.Shape is { } shape)
        {
            _byShape.Remove(shape.ShapeId);
            // A static body exists for this collider alone and goes whole. On a shared body only
            // the shape is taken off, and only if it still sits on the current Jitter body.
            if (e.Static is { } s) _world.Remove(s);
            else if (e.Body?.J is { } j && shape.RigidBody == j)
            {
                j.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                e.Body.ShapesDirty = true;
            }
        }
        e.Shape = null;
        e.Static = null;
        // When the entry was replaced, the handle already points at its successor and must be left
        // alone.
        if (e.Collider.Handle == e) e.Collider.Handle = null;
    }

    /// <summary>
    /// Full size from half extents, with no side under 0.001: half (0.5, 0, 2) becomes (1, 0.001,
    /// 4), so a flat box still has some thickness.
    /// </summary>
    private static JVector SafeSize(Vector3 half) => Vector3.Max(half * 2f, new Vector3(0.001f));

    /// <summary>Handlers on the collider's object, then on its body's object when that is another one.</summary>
    private static T[] HandlersOf<T>(ColliderEntry e) where T : class
    {
        List<T>? found = null;
        Gather(e.Collider.Object, ref found);
        // The check for the same object keeps a handler from being listed, and so called, twice.
        if (e.BodyObject is { } bo && bo != e.Collider.Object) Gather(bo, ref found);
        return found?.ToArray() ?? [];

        static void Gather(SceneObject o, ref List<T>? into)
        {
            foreach (var c in o.Components)
                if (c is T h) (into ??= new List<T>()).Add(h);
        }
    }
}
