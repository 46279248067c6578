using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>A gentle breathing scale while shown: paint mist, work lights, fireworks.</summary>
public sealed class Pulse : Component, IFrameUpdate
{
    private float _t;
    public float Rate { get; set; } = 3f;
    public float Amount { get; set; } = 0.08f;

    public void FrameUpdate(float dt)
    {
        _t += dt;
        var s = 1f + MathF.Sin(_t * Rate) * Amount;
        Object.Transform.LocalScale = new Vector3(s, s, s);
    }
}

/// <summary>Turns its object about Y (arrows, the checkpoint rings' inner part).</summary>
public sealed class Spin : Component, IFrameUpdate
{
    public float Rate { get; set; } = 1.5f;
    public void FrameUpdate(float dt) => Object.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rate * dt);
}

/// <summary>Bobs its object up and down (floating arrows).</summary>
public sealed class Bob : Component, IFrameUpdate
{
    private float _t;
    private float? _baseY;
    public float Height { get; set; } = 0.4f;

    public void FrameUpdate(float dt)
    {
        _t += dt;
        var p = Object.Transform.LocalPosition;
        _baseY ??= p.Y;
        Object.Transform.LocalPosition = new Vector3(p.X, _baseY.Value + MathF.Sin(_t * 2.2f) * Height, p.Z);
    }

    protected override void OnCloned() { _t = 0; _baseY = null; }
}

/// <summary>A burst that grows and then leaves the view (a passed checkpoint), without touching the active flag game code owns.</summary>
public sealed class Burst : Component, IFrameUpdate
{
    private float _t;
    public float Seconds { get; set; } = 1.5f;

    public void FrameUpdate(float dt)
    {
        if (_t > Seconds) return;
        _t += dt;
        var s = 0.5f + 2f * _t / Seconds;
        Object.Transform.LocalScale = new Vector3(s, s, s);
        if (_t > Seconds)
            foreach (var r in Object.SelfAndDescendants().SelectMany(o => o.GetComponents<MeshRenderer>())) r.Enabled = false;
    }
}

/// <summary>Walks a figure once along local points at walking pace while it is shown (the level-0 boarding crowd).</summary>
public sealed class WalkOnce : Component, IFrameUpdate
{
    private int _next;
    public List<Vector3> Points { get; set; } = new();
    public float Speed { get; set; } = 1.3f;

    public void FrameUpdate(float dt)
    {
        if (_next >= Points.Count) return;
        var t = Object.Transform;
        var to = Points[_next] - t.Position;
        to.Y = 0;
        var dist = to.Length();
        var step = Speed * dt;
        if (dist <= step)
        {
            t.Position = new Vector3(Points[_next].X, t.Position.Y, Points[_next].Z);
            if (++_next >= Points.Count)
                foreach (var r in Object.SelfAndDescendants().SelectMany(o => o.GetComponents<MeshRenderer>())) r.Enabled = false;
            return;
        }
        var dir = to / dist;
        t.Position += dir * step;
        t.Rotation = Transform.FromYaw(MathF.Atan2(-dir.X, -dir.Z));
    }

    protected override void OnCloned() { _next = 0; Points = Points.ToList(); }
}

/// <summary>Circles a camera slowly round a point, looking at it (the station intro).</summary>
public sealed class Orbit : Component, IFrameUpdate
{
    private float _t;
    public System.Numerics.Vector3 Center { get; set; }
    public float Radius { get; set; } = 30f;
    public float Height { get; set; } = 12f;
    public float Rate { get; set; } = 0.12f;
    public float StartAngle { get; set; }

    public void FrameUpdate(float dt)
    {
        _t += dt;
        var a = StartAngle + _t * Rate;
        var eye = Center + new Vector3(MathF.Cos(a) * Radius, Height, MathF.Sin(a) * Radius);
        Object.Transform.Position = eye;
        Object.Transform.Rotation = Look.At(eye, Center);
    }

    protected override void OnCloned() => _t = 0;
}

/// <summary>Flashes its object on and off (hazard lights) by its scale, so whatever draws or hides it stays in charge of that.</summary>
public sealed class Blink : Component, IFrameUpdate
{
    private float _t;
    /// <summary>Flashes a second.</summary>
    public float Rate { get; set; } = 1.5f;

    public void FrameUpdate(float dt)
    {
        _t += dt;
        var on = _t * Rate % 1f < 0.5f;
        Object.Transform.LocalScale = on ? Vector3.One : Vector3.Zero;
    }
}

/// <summary>
/// A plume of smoke or steam from its children: each puff rises from the object, grows and drifts with
/// the wind, then starts again, each a little after the one before.
/// </summary>
public sealed class Plume : Component, IFrameUpdate
{
    private float _t;
    /// <summary>Seconds a puff takes to rise.</summary>
    public float Life { get; set; } = 2.6f;
    public float Rise { get; set; } = 3.5f;
    public Vector3 Drift { get; set; } = new(0.8f, 0, -0.5f);

    public void FrameUpdate(float dt)
    {
        _t += dt;
        var puffs = Object.Children;
        for (var k = 0; k < puffs.Count; k++)
        {
            var age = (_t / Life + k / (float)puffs.Count) % 1f;
            var t = puffs[k].Transform;
            t.LocalPosition = new Vector3(0.3f * MathF.Sin(k * 2.1f), age * Rise, 0.3f * MathF.Cos(k * 1.7f)) + Drift * age;
            // Grows as it rises and shrinks away at the top, so no puff simply vanishes.
            var size = (0.5f + 1.3f * age) * MathF.Min(1f, (1 - age) * 4f);
            t.LocalScale = new Vector3(size, size * 0.8f, size);
        }
    }
}
