using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

public enum SignalLight { Green, Amber, Red }

/// <summary>
/// A traffic light at the junction centred on its object: the streets along X and along Z take turns,
/// each green, then amber, then red while the other goes (with a short all-red between). Traffic asks
/// it before claiming the junction, so signals add to the claims and never replace them.
/// </summary>
public sealed class TrafficSignal : Component
{
    public float Green { get; set; } = 12f;
    public float Amber { get; set; } = 3f;
    public float AllRed { get; set; } = 1.5f;
    /// <summary>Seconds into the cycle at scene start, so neighbouring junctions do not all change at once.</summary>
    public float Offset { get; set; }
    /// <summary>How far from its centre the junction it controls reaches on the ground.</summary>
    public float Radius { get; set; } = 7f;

    public float Cycle => 2f * (Green + Amber + AllRed);

    /// <summary>The light shown to traffic heading along <paramref name="heading"/> (its larger ground axis), <paramref name="time"/> seconds into the scene.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SignalLight LightFor(Vector3 heading, double time)
    {
        var alongX = AlongX(heading);
        var cycle = Cycle;
        if (cycle <= 0) return SignalLight.Green;
        var t = (float)((time + Offset) % cycle);
        if (t < 0) t += cycle;
        // The X street's half of the cycle comes first.
        return alongX ? LightAt(t) : LightAt((t + cycle / 2f) % cycle);
    }

    /// <summary>The lights shown along the X street and along the Z street now, worked out together.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (SignalLight AlongX, SignalLight AlongZ) Lights()
    {
        var cycle = Cycle;
        if (cycle <= 0) return (SignalLight.Green, SignalLight.Green);
        var t = (float)(((HasHost ? Host.Clock.SceneTime : 0) + Offset) % cycle);
        if (t < 0) t += cycle;
        return (LightAt(t), LightAt((t + cycle / 2f) % cycle));
    }

    /// <summary>Whether traffic heading so drives along the X street (its larger ground axis).</summary>
    public static bool AlongX(Vector3 heading) => MathF.Abs(heading.X) >= MathF.Abs(heading.Z);

    private SignalLight LightAt(float t) => t < Green ? SignalLight.Green : t < Green + Amber ? SignalLight.Amber : SignalLight.Red;

    /// <summary>The light now, by the scene's clock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SignalLight LightFor(Vector3 heading) => LightFor(heading, HasHost ? Host.Clock.SceneTime : 0);

    // Shown and started both come as the scene begins: the signal is listed once.
    protected override void Start() => Register();
    protected override void OnShown() => Register();
    protected override void OnHidden() => Scene?.Signals.Remove(this);

    private void Register()
    {
        if (Scene is { } s && !s.Signals.Contains(this)) s.Signals.Add(this);
    }

    /// <summary>
    /// How far ahead of <paramref name="point"/> along <paramref name="heading"/> (flat, of unit length) the
    /// junction's centre lies; null when it is not straight ahead: behind, or off to the side by more than its radius.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float? AheadOf(Vector2 point, Vector2 heading)
    {
        var c = Object.Transform.Position;
        var to = new Vector2(c.X, c.Z) - point;
        var ahead = Vector2.Dot(to, heading);
        var aside = MathF.Abs(heading.X * to.Y - heading.Y * to.X);
        return ahead > 0 && aside <= Radius ? ahead : null;
    }

    /// <summary>The signal whose junction holds <paramref name="point"/>, if any.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static TrafficSignal? Near(Scene? scene, Vector3 point)
    {
        if (scene is null) return null;
        foreach (var s in scene.Signals)
            if (s.IsLive && Flat(s.Object.Transform.Position - point).Length() <= s.Radius) return s;
        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The signal standing in a junction of this centre and radius, if any.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static TrafficSignal? At(Scene? scene, Vector3 centre, float radius)
    {
        if (scene is null) return null;
        foreach (var s in scene.Signals)
        {
            if (s.IsLive && Flat(s.Object.Transform.Position - centre).Length() <= radius) return s;
        }
        return null;
    }
}
