using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// A close, slowly circling view of the active bus while any of <see cref="Watch"/> is shown (the
/// work of an upgrade), held a moment after so the finished work (the new bus, the lights coming on)
/// is seen, until the bus moves off. It takes over by priority alone, so no camera's enabled flag
/// changes: the drive's own cameras are exactly as the scenes left them.
/// </summary>
public sealed class ShowcaseCamera : Component, IFrameUpdate
{
    public const int OnPriority = 9;
    public const int OffPriority = -100;

    public SceneObject[] Buses { get; set; } = [];
    public SceneObject[] Watch { get; set; } = [];
    /// <summary>While one of these is shown the showcase gives way (the garage has its own camera).</summary>
    public SceneObject[] GiveWayTo { get; set; } = [];
    public float LingerSeconds { get; set; } = 3f;
    public float Radius { get; set; } = 12f;
    public float Height { get; set; } = 3.2f;
    /// <summary>Radians a second round the bus.</summary>
    public float Rate { get; set; } = 0.22f;

    private float _angle;
    private float _linger;
    private bool _on;

    public void FrameUpdate(float dt)
    {
        var camera = Object.GetComponent<Camera>();
        var bus = Array.Find(Buses, b => b.ActiveInHierarchy);
        if (camera is null) return;
        var working = Array.Exists(Watch, w => w.ActiveInHierarchy);
        var moving = bus?.GetComponent<RigidBody>() is { } body && body.Velocity.LengthSquared() > 1f;
        if (working)
        {
            if (!_on) _angle = 0;
            _on = true;
            _linger = LingerSeconds;
        }
        else if (_on && (moving || (_linger -= dt) <= 0)) _on = false;

        var live = _on && bus is not null && !Array.Exists(GiveWayTo, g => g.ActiveInHierarchy);
        camera.Priority = live ? OnPriority : OffPriority;
        if (!live) return;
        _angle += Rate * dt;
        var t = bus!.Transform;
        // From in front and to the road side (the kerb side has shelters and lamp posts), circling back.
        var a = -0.6f - _angle;
        var eye = t.Position + (t.Forward * MathF.Cos(a) + t.Right * MathF.Sin(a)) * Radius + new Vector3(0, Height, 0);
        Object.Transform.Position = eye;
        Object.Transform.Rotation = Look.At(eye, t.Position + new Vector3(0, 1.5f, 0));
    }
}
