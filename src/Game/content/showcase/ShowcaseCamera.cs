using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The view of an upgrade while any of <see cref="Watch"/> is shown (its work), held a moment after so
/// the finished work (the new bus, the lights on) is seen, until the bus moves off: a close, slowly
/// circling view of the active bus, or, for a bus swap, a wider one along the road that holds both
/// buses. The lens is kept where it sees the bus: when a wall, a canopy or a tree stands in the way it
/// moves round to where nothing does. It takes over by priority alone, so no camera's enabled flag
/// changes: the drive's own cameras are exactly as the scenes left them; while it has the screen the
/// driving controls are not drawn.
/// </summary>
public sealed class ShowcaseCamera : Component, IFrameUpdate
{
    public const int OnPriority = 9;
    public const int OffPriority = -100;
    /// <summary>Seconds between looks at whether the lens still sees the bus.</summary>
    public const float LookEvery = 0.2f;

    public SceneObject[] Buses { get; set; } = [];
    public SceneObject[] Watch { get; set; } = [];
    /// <summary>While one of these is shown the showcase gives way (the garage has its own camera).</summary>
    public SceneObject[] GiveWayTo { get; set; } = [];
    /// <summary>A bus swap being staged: while it is, the view holds both buses.</summary>
    public BusArrival? Arrival { get; set; }
    public float LingerSeconds { get; set; } = 3f;
    public float Radius { get; set; } = 12f;
    public float Height { get; set; } = 3.2f;
    /// <summary>Radians a second round the bus.</summary>
    public float Rate { get; set; } = 0.22f;

    private float _angle;
    private float _linger;
    private float _sinceLook = LookEvery;
    private bool _on;
    private float _turn, _lift;
    private ViewBlockers? _blockers;

    protected override void Start()
    {
        foreach (var b in Object.Scene!.AllComponents<ViewBlockers>()) { _blockers = b; break; }
    }

    public void FrameUpdate(float dt)
    {
        var camera = Object.GetComponent<Camera>();
        var bus = SceneObject.FirstActive(Buses);
        if (camera is null) return;
        var working = SceneObject.FirstActive(Watch) is not null;
        var moving = bus?.GetComponent<RigidBody>() is { } body && body.Velocity.LengthSquared() > 1f;
        if (working)
        {
            if (!_on) { _angle = 0; _turn = _lift = 0; _sinceLook = LookEvery; }
            _on = true;
            _linger = LingerSeconds;
        }
        else if (_on && (moving || (_linger -= dt) <= 0)) _on = false;

        var live = _on && bus is not null && SceneObject.FirstActive(GiveWayTo) is null;
        camera.Priority = live ? OnPriority : OffPriority;
        if (Object.Scene is { } scene) scene.DrivingControlsOutOfView = _on && bus is not null;
        if (!live) return;
        _angle += Rate * dt;
        var t = bus!.Transform;
        Vector3 subject, eye;
        if (Arrival is { Staging: true } a)
        {
            // Ahead of the pair and out over the road, looking back along them; drifting a little.
            var left = Vector3.Cross(Vector3.UnitY, a.Forward);
            subject = a.Focus + new Vector3(0, 1.5f, 0);
            eye = a.Focus + a.Forward * 20f + left * (13f + 1.5f * MathF.Sin(_angle)) + new Vector3(0, 8f, 0);
        }
        else
        {
            // From in front and to the road side (the kerb side has shelters and lamp posts), circling back.
            var an = -0.6f - _angle;
            subject = t.Position + new Vector3(0, 1.5f, 0);
            eye = t.Position + (t.Forward * MathF.Cos(an) + t.Right * MathF.Sin(an)) * Radius + new Vector3(0, Height, 0);
        }
        eye = Clear(subject, eye, dt);
        Object.Transform.Position = eye;
        Object.Transform.Rotation = Look.At(eye, subject);
    }

    /// <summary>
    /// The lens moved as the last look said; every <see cref="LookEvery"/> s, when it would not see the
    /// bus, it moves on round to where it does (a cut, as a camera operator would make), and keeps
    /// circling from there.
    /// </summary>
    private Vector3 Clear(Vector3 subject, Vector3 eye, float dt)
    {
        var moved = ClearShot.Moved(subject, eye, _turn, _lift);
        if ((_sinceLook += dt) < LookEvery) return moved;
        _sinceLook = 0;
        if (!ClearShot.Find(Host, _blockers, subject, moved, out var turn, out var lift)) return moved;
        _turn += turn;
        _lift += lift;
        return ClearShot.Moved(subject, eye, _turn, _lift);
    }
}
