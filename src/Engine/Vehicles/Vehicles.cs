using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

public enum EngineAudioMode { Normal, Off }
public enum ControlScheme { Wheel, Touch }

/// <summary>
/// Drives a vehicle's rigid body from the input state: throttle, brake, reverse and steering.
/// With the engine off there is no drive force; a kinematic body does not move at all. A new vehicle's
/// engine is off: game code starts it when it hands the vehicle to the driver.
/// </summary>
public sealed class VehicleController : Component, IFixedStep
{
    private bool _engineRunning;
    private EngineAudioMode _audio = EngineAudioMode.Normal;

    public int FixedOrder => -10;

    /// <summary>Top speed in m/s (about 60 km/h for a city bus).</summary>
    public float TopSpeed { get; set; } = 16.7f;
    /// <summary>Forward drive force at full throttle, newtons.</summary>
    public float DriveForce { get; set; } = 36000f;
    public float BrakeForce { get; set; } = 96000f;
    /// <summary>Front wheel lock in radians at a crawl; it falls with speed (<see cref="Steering"/>).</summary>
    public float SteerLock { get; set; } = Steering.MaxLock;
    /// <summary>Distance between the axles, metres; longer turns wider.</summary>
    public float Wheelbase { get; set; } = 6.5f;
    /// <summary>When set, this vehicle reads the host's input state; otherwise something else drives it.</summary>
    public bool PlayerControlled
    {
        get => _playerControlled;
        set
        {
            if (_playerControlled == value) return;
            _playerControlled = value;
            // Who is the active vehicle changes with it: those who keep the answer by the scene's versions ask again.
            Object?.Scene?.ActivityChanged();
        }
    }

    private bool _playerControlled = true;

    /// <summary>Extra rolling resistance from what the wheels are on (m/s² of slowing); the game sets it.</summary>
    public float SurfaceDrag { get; set; }
    /// <summary>Seconds left of a bump the driver feels (a kerb), and how hard, in metres of camera jolt.</summary>
    public float BumpLeft { get; internal set; }
    public float BumpSize { get; internal set; }

    /// <summary>A short jolt, as a wheel going over a kerb gives.</summary>
    public void Bump(float size = 0.25f)
    {
        BumpLeft = BumpSeconds;
        BumpSize = size;
    }

    public const float BumpSeconds = 0.3f;

    /// <summary>The front wheel lock at the speed the vehicle goes now, radians.</summary>
    public float LockNow => Steering.LockAt(ForwardSpeed, Wheelbase, SteerLock);

    /// <summary>Current front wheel angle, radians, positive to the right.</summary>
    public float SteerAngle { get; internal set; }
    /// <summary>Signed speed along the vehicle's forward axis, m/s.</summary>
    public float ForwardSpeed { get; internal set; }
    public float ThrottleApplied { get; internal set; }
    /// <summary>
    /// Seconds the driver has asked to drive hard and the bus has not moved (something solid at the nose,
    /// or behind it when reversing), while nothing but that holds it; 0 once it moves or the ask ends.
    /// </summary>
    public float BlockedFor { get; internal set; }
    /// <summary>Which end the bus is blocked at: the front when driving on, the back when reversing.</summary>
    public bool BlockedAhead { get; internal set; }
    /// <summary>The yaw rate the steering gave the body last step; what the body turns beyond it, a knock gave.</summary>
    internal float YawAsked;
    /// <summary>0 .. 1: how hard the brakes hold this step (the brake asked, or throttle asked against the motion); lights the brake lamps.</summary>
    public float BrakeApplied { get; internal set; }
    /// <summary>Driving backwards under power this step; lights the reversing lamps.</summary>
    public bool Reversing { get; internal set; }

    /// <summary>How many times the engine-running flag has been set, so a caller can tell whether anyone set it since it looked.</summary>
    public int EngineWrites { get; private set; }

    public bool EngineRunning
    {
        get => _engineRunning;
        set
        {
            if (HasHost) Host.Trace.Record("engine", Object.TraceTarget, value);
            _engineRunning = value;
            EngineWrites++;
        }
    }

    public EngineAudioMode EngineAudio
    {
        get => _audio;
        set
        {
            if (HasHost) Host.Trace.Record("engine.audio", Object.TraceTarget, value == EngineAudioMode.Normal ? "normal" : "off");
            _audio = value;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FixedStep(float dt) => VehicleDynamics.Step(this, dt);
}

/// <summary>Follows the active vehicle from behind at <see cref="Distance"/>, smoothly.</summary>
public sealed class ChaseCameraRig : Component, IFrameUpdate
{
    private float _distance = 13f;

    public float Distance
    {
        get => _distance;
        set
        {
            if (HasHost) Host.Trace.Record("distance", Object.TraceTarget, value);
            _distance = value;
        }
    }

    public float Height { get; set; } = 5f;
    /// <summary>The object that carries the camera that is moved.</summary>
    public SceneObject? CameraObject { get; set; }
    /// <summary>Vehicle to follow; when null, the host's active vehicle.</summary>
    public VehicleController? Target { get; set; }
    public float Smoothing { get; set; } = 4f;

    // Who the rig followed last frame: a new target (or the first frame) puts the camera in place at once.
    internal VehicleController? Followed;
    // How far the view leads a turn (radians) and rises over a reversing bus, eased frame to frame.
    internal float Lead, Rise;
    // 0 .. 1: how far the view has turned to look past the nose from over the roof, eased.
    internal float RoofLook;
    internal ViewBlockers? Blockers;
    internal int BlockersVersion = -1;
    // The followed vehicle's body and solid box, taken when the rig starts following it.
    internal RigidBody? FollowedBody;
    internal BoxCollider? FollowedBox;

    /// <summary>
    /// 0 .. 1: how far the followed bus is drawn see-through, because something stands just ahead of its
    /// nose where its body would hide it from this camera. Eased, so it fades in and out.
    /// </summary>
    public float SeeThrough { get; internal set; }

    /// <summary>The body the drawing fades by <see cref="SeeThrough"/> (with all it carries), or null while none is.</summary>
    public SceneObject? FadedBody => SeeThrough > 0.01f ? Followed?.Object : null;

    /// <summary>The middle of the followed vehicle's solid body in the world, or null while the rig follows none.</summary>
    public System.Numerics.Vector3? FollowedCentre
    {
        get
        {
            if (Followed is not { } v) return null;
            var t = v.Object.Transform;
            return FollowedBox is { } box ? t.Position + System.Numerics.Vector3.Transform(box.Center, t.Rotation) : t.Position;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FrameUpdate(float dt) => ChaseCamera.Follow(this, dt);
}

/// <summary>The vehicle package's shared state: the control scheme and which vehicle is active.</summary>
public sealed class VehicleSystem
{
    private readonly Host _host;
    private ControlScheme _scheme;

    internal VehicleSystem(Host host) => _host = host;

    /// <summary>The active vehicle's swept path over the next seconds, which traffic gives way to.</summary>
    internal BusFootprint Footprint { get; } = new();

    public ControlScheme Scheme
    {
        get => _scheme;
        set
        {
            _host.Trace.Record("scheme", "vehicles", value == ControlScheme.Wheel ? "wheel" : "touch");
            _scheme = value;
        }
    }

    /// <summary>Sets the scheme without tracing it: a replay putting back where a run started.</summary>
    internal void RestoreScheme(ControlScheme scheme) => _scheme = scheme;

    /// <summary>The live player-controlled vehicle of the running scene (the bus being driven), first in scene order.</summary>
    public VehicleController? Active
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var scene = _host.Scenes.Current;
            if (scene is null) return null;
            // Asked many times a step (every traffic car asks): worked out again only once something in the
            // scene came, went, was shown or hidden, or took or gave up the controls.
            if (scene == _activeIn && scene.StructureVersion == _activeStructure && scene.ActivityVersion == _activeActivity) return _active;
            (_activeIn, _activeStructure, _activeActivity) = (scene, scene.StructureVersion, scene.ActivityVersion);
            _active = null;
            // The scene keeps its vehicles as components come and go.
            var all = scene.VehicleControllers;
            for (var i = 0; i < all.Count; i++)
                if (all[i].PlayerControlled && all[i].Object.ActiveInHierarchy)
                {
                    _active = all[i];
                    break;
                }
            return _active;
        }
    }

    private Scene? _activeIn;
    private int _activeStructure, _activeActivity;
    private VehicleController? _active;
}
