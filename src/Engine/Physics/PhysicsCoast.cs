using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// A solver step with nothing in touch only moves each body by its velocity, yet it costs a fixed
/// share (Jitter scans its whole pair table every step). So while no contact is open and no moving
/// body is within reach of a solid, the world moves the bodies itself, as the solver would.
/// Only upright bodies coast: they move in the ground plane with no gravity.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How close, beyond one step's travel, a moving body may come to a solid and still coast.</summary>
    private const float CoastMargin = 0.02f;
    /// <summary>As <see cref="GroundFilter"/>: a static shape wholly at or below a body's bottom is the ground under it.</summary>
    private const float GroundTolerance = 0.05f;

    /// <summary>Steps that coasted (tests and tools).</summary>
    public long CoastedSteps { get; private set; }

    /// <summary>Off, the solver runs every step (tests compare runs with and without coasting).</summary>
    public bool Coasting { get; set; } = true;

    /// <summary>Something was placed, joined or changed its motion this step: the solver looks at it.</summary>
    private bool _mustSolve;

    /// <summary>The body that kept the world from coasting last step: most often it still does, so it is asked first.</summary>
    private BodyEntry? _keptSolving;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CanCoast(float dt)
    {
        if (_mustSolve || !Coasting)
        {
            _mustSolve = false;
            return false;
        }
        if (_world.RawData.ActiveContacts.Length > 0) return false;
        // A body near a solid stays near it for a while: asked first, it ends the check at once, so a check
        // that fails costs next to nothing beside the solve that follows.
        if (_keptSolving is { } first && first.Body.Handle == first && KeepsSolving(first, dt)) return false;
        foreach (var e in _bodies)
        {
            if (e == _keptSolving || !KeepsSolving(e, dt)) continue;
            _keptSolving = e;
            return false;
        }
        _keptSolving = null;
        return true;
    }

    /// <summary>Whether this body needs the solver this step: it lies or turns freely, has just stopped, or moves within reach of a solid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool KeepsSolving(BodyEntry e, float dt)
    {
        if (e.J is null || e.Kinematic) return false;
        if (!e.Upright) return true;
        var v = e.RailVelocity;
        var w = e.RailTurn;
        // It may have reached a solid and stopped in the last solved step: the solver opens that contact.
        if (v == Vector3.Zero && w == Vector3.Zero) return e.MovedOnSolve;
        foreach (var c in e.Colliders)
        {
            if (c.IsTrigger) continue;
            var radius = (c.Max - c.Min).Length() * 0.5f;
            var reach = CoastMargin + (v.Length() + w.Length() * radius) * dt;
            if (SolidNear(c, reach)) return true;
        }
        return false;
    }

    /// <summary>Whether a solid other than <paramref name="c"/>'s own body's comes within <paramref name="reach"/> of it in the ground plane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SolidNear(ColliderEntry c, float reach)
    {
        var min = c.Min - new Vector3(reach, 0, reach);
        var max = c.Max + new Vector3(reach, 0, reach);
        int x0 = CellOf(min.X), x1 = CellOf(max.X), z0 = CellOf(min.Z), z1 = CellOf(max.Z);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                if (CellAt(x, z) is { } list)
                    foreach (var s in list)
                        if (StaticNear(s, c, min, max)) return true;
        foreach (var s in _bigStatics)
            if (StaticNear(s, c, min, max)) return true;
        foreach (var o in _bodySolids)
            if (o.Body != c.Body && o.Body is { J: not null } && Within(o, min, max)) return true;
        return false;
    }

    private static bool StaticNear(ColliderEntry s, ColliderEntry c, Vector3 min, Vector3 max) =>
        s.Max.Y > c.Min.Y + GroundTolerance && Within(s, min, max);

    private static bool Within(ColliderEntry e, Vector3 min, Vector3 max) =>
        e.Min.X <= max.X && e.Max.X >= min.X && e.Min.Y <= max.Y && e.Max.Y >= min.Y && e.Min.Z <= max.Z && e.Max.Z >= min.Z;

    /// <summary>After a solved step: which bodies moved in it (they may have come to touch something).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NoteSolvedMotion()
    {
        foreach (var e in _bodies) e.MovedOnSolve = e.J is not null && !e.Kinematic && (e.RailVelocity != Vector3.Zero || e.RailTurn != Vector3.Zero);
    }

    /// <summary>Before Jitter steps again, the bodies that coasted take up where they are now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CatchUpSolver()
    {
        foreach (var e in _bodies)
        {
            if (!e.SolverBehind) continue;
            e.SolverBehind = false;
            if (e.J is not { } j) continue;
            j.Position = e.Position;
            j.Orientation = e.Rotation;
        }
    }
}
