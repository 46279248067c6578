using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// What a pause found and takes away, to give back at the resume: whether the engine ran, how each
/// bus was moving (making a body kinematic stops it dead), and which buses a stop or a scene camera
/// held frozen. A sequence that runs behind the pause panel can change any of these meanwhile (stop the
/// engine, set a bus down at a marker, release a bus at the end of its stop); what it did then stands.
/// </summary>
internal sealed class PauseHold
{
    private readonly VehicleController? _vehicle;
    private readonly bool _engine;
    private readonly (Vector3 Velocity, Vector3 Spin, Vector3 At, Quaternion Facing)[] _buses;
    private readonly bool[] _frozen;
    private int[] _frozenWrites = [];
    private int _writes;

    /// <summary>Scene time at which the pause began.</summary>
    public double At { get; }

    private PauseHold(VehicleController? vehicle, (Vector3, Vector3, Vector3, Quaternion)[] buses, bool[] frozen, double at)
    {
        _vehicle = vehicle;
        _frozen = frozen;
        _engine = vehicle?.EngineRunning ?? false;
        _buses = buses;
        At = at;
    }

    /// <summary>Taken before the pause stops anything.</summary>
    public static PauseHold Take(Gameplay g) =>
        new(g.Host.Vehicles.Active, g.Player.Select(Motion).ToArray(), g.Player.Select(b => b.Require<RigidBody>().IsKinematic).ToArray(), g.Host.Clock.SceneTime);

    /// <summary>Notes the engine as the pause left it, so a later change behind the panel can be told apart.</summary>
    public PauseHold AfterPause(VehicleController? active, SceneObject[] buses)
    {
        if (active == _vehicle && active is not null) _writes = active.EngineWrites;
        _frozenWrites = buses.Select(b => b.Require<RigidBody>().KinematicWrites).ToArray();
        return this;
    }

    /// <summary>
    /// Whether a bus stays frozen at the resume: it does when a stop or a scene camera held it frozen as
    /// the pause began and nothing behind the panel has frozen or released it since (the sequence's own
    /// step releases it at its end). Released, a bus held for a scene would drive off in the middle of it.
    /// </summary>
    public bool KeepsFrozen(int bus, RigidBody body)
    {
        // A bus the pause did not see is released, as every bus used to be.
        if (bus >= _frozen.Length || bus >= _frozenWrites.Length) return false;
        return body.KinematicWrites == _frozenWrites[bus] ? _frozen[bus] : body.IsKinematic;
    }

    /// <summary>The engine flag to resume with: as the pause found it, unless something set it since or another bus drives now.</summary>
    public bool EngineAfter(VehicleController? active)
    {
        if (active is null) return false;
        return active == _vehicle && active.EngineWrites == _writes ? _engine : active.EngineRunning;
    }

    /// <summary>Gives each bus its speed and turn back, if it still stands where the pause held it.</summary>
    public void GiveBackMotion(SceneObject[] buses)
    {
        for (var i = 0; i < buses.Length && i < _buses.Length; i++)
        {
            var (velocity, spin, at, facing) = _buses[i];
            var t = buses[i].Transform;
            if (t.Position != at || t.Rotation != facing) continue;
            var body = buses[i].Require<RigidBody>();
            body.Velocity = velocity;
            body.AngularVelocity = spin;
        }
    }

    private static (Vector3, Vector3, Vector3, Quaternion) Motion(SceneObject bus)
    {
        var body = bus.Require<RigidBody>();
        return (body.Velocity, body.AngularVelocity, bus.Transform.Position, bus.Transform.Rotation);
    }
}
