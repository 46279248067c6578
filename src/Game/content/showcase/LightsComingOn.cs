using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The lights upgrade, seen: while the lights are being fitted the shot darkens as if the garage lights
/// went down, then the new lamps light on the bus one after another (the roof markers front to back,
/// then each skirt strip), and once the real lamps are on the light comes back. Before the lamps are
/// really switched on, what lights is a set of stand-in lamps in the same places; they go out as the
/// real ones come on. Only drawing, the scene's look and the stand-ins' transforms change.
/// </summary>
public sealed class LightsComingOn : Component, IFrameUpdate
{
    /// <summary>Seconds the shot takes to go dark, and to come back.</summary>
    public const float Fade = 1.2f;
    /// <summary>When the first lamp lights, and the gap to the next.</summary>
    public const float FirstLamp = 1.8f, NextLamp = 0.45f;
    /// <summary>Seconds the lit bus is shown in the dark after the real lamps come on.</summary>
    public const float ShowLit = 2.5f;

    public SceneObject[] Buses { get; set; } = [];
    /// <summary>The work light's notice: up while the lights are fitted.</summary>
    public SceneObject? While { get; set; }
    /// <summary>The real upgrade lamps (they ride on the active bus).</summary>
    public SceneObject[] Lamps { get; set; } = [];
    /// <summary>Per bus variant, the stand-in lamps in the order they light.</summary>
    public SceneObject[][] Steps { get; set; } = [];
    public SceneLook? Look { get; set; }
    /// <summary>While this is shown too (a repaint that fits the lights), the shot darkens only this far, so the new colours still show.</summary>
    public SceneObject? Dimmer { get; set; }
    public float DimmerDark { get; set; } = 0.55f;

    private readonly List<SubtreeRenderers> _drawn = new();
    private bool _fitting;
    private float _t, _dark, _afterLit = -1;
    private bool _dimmed;
    private int _variant = -1;
    private (Rgba Sky, Rgba Horizon, Rgba Sun, Rgba Ambient, Rgba Clouds)? _saved;

    /// <summary>How dark the shot is now, 0 (as the level looks) to 1.</summary>
    public float Dark => _dark;

    /// <summary>The stand-ins that are lit now, for the active variant (0 when none).</summary>
    public int Lit { get; private set; }

    public void FrameUpdate(float dt)
    {
        var working = While is { ActiveInHierarchy: true };
        if (working && !_fitting && !LampsOn())
        {
            _fitting = true;
            _t = 0;
            _afterLit = -1;
            _dimmed = false;
            _variant = SceneObject.IndexOfActive(Buses);
            Save();
        }
        if (!_fitting && _dark <= 0) return;
        _t += dt;
        if (_fitting && LampsOn() && _afterLit < 0) _afterLit = 0;
        if (_afterLit >= 0) _afterLit += dt;
        var moving = _variant >= 0 && Buses[_variant].GetComponent<RigidBody>() is { } body && body.Velocity.LengthSquared() > 1f;
        var over = _afterLit >= ShowLit || moving || (!working && _afterLit < 0);
        if (_fitting && over) _fitting = false;
        // A repaint's shot stays only half dark to the end, so its new colours are seen as it drives off.
        if (Dimmer is { ActiveInHierarchy: true }) _dimmed = true;
        var most = _dimmed ? DimmerDark : 1f;
        _dark = Math.Clamp(_fitting ? Math.Min(_dark + dt / Fade, most) : _dark - dt / (moving ? Fade / 3 : Fade), 0f, 1f);
        ApplyLook();
        var lit = _fitting && _afterLit < 0 ? Math.Clamp((int)MathF.Floor((_t - FirstLamp) / NextLamp) + 1, 0, StepsOf(_variant)) : 0;
        Light(lit);
    }

    private bool LampsOn()
    {
        for (var k = 0; k < Lamps.Length; k++)
            if (!Lamps[k].ActiveInHierarchy) return false;
        return Lamps.Length > 0;
    }

    private int StepsOf(int v) => v >= 0 && v < Steps.Length ? Steps[v].Length : 0;

    private void Light(int lit)
    {
        Lit = lit;
        for (var v = 0; v < Steps.Length; v++)
        {
            var steps = Steps[v];
            for (var k = 0; k < steps.Length; k++)
            {
                var on = v == _variant && k < lit;
                SubtreeRenderers.At(_drawn, v * 64 + k, steps[k]).SetEnabled(on);
            }
        }
        if (lit == 0 || _variant < 0) return;
        var bus = Buses[_variant].Transform;
        Object.Transform.Position = bus.Position;
        Object.Transform.Rotation = bus.Rotation;
    }

    // ---- the look ----

    private static readonly Rgba NightSky = Rgba.Hex(0x0b1230), NightHorizon = Rgba.Hex(0x1d2a4a);
    private static readonly Rgba NightSun = Rgba.Hex(0x2a2f45), NightAmbient = Rgba.Hex(0x1f2436), NightClouds = Rgba.Hex(0x2c3550, 160);

    private void Save()
    {
        if (Look is not { } l || _dark > 0) return;
        _saved = (l.SkyTop, l.SkyHorizon, l.SunColor, l.Ambient, l.CloudColor);
    }

    private void ApplyLook()
    {
        if (Look is not { } l || _saved is not { } s) return;
        var u = _dark * _dark * (3 - 2 * _dark);
        l.SkyTop = Mix(s.Sky, NightSky, u);
        l.SkyHorizon = Mix(s.Horizon, NightHorizon, u);
        l.SunColor = Mix(s.Sun, NightSun, u);
        l.Ambient = Mix(s.Ambient, NightAmbient, u);
        l.CloudColor = Mix(s.Clouds, NightClouds, u);
    }

    private static Rgba Mix(Rgba a, Rgba b, float u)
    {
        static byte L(byte x, byte y, float t) => (byte)MathF.Round(x + (y - x) * t);
        return new Rgba(L(a.R, b.R, u), L(a.G, b.G, u), L(a.B, b.B, u), L(a.A, b.A, u));
    }
}
