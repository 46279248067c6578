using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Lets the audio source on its object be heard only while another object is active in the scene,
/// fading over <see cref="FadeSeconds"/>. It only sets volume and mute, never the enabled flag.
/// </summary>
public sealed class AudioGate : Component, IFrameUpdate
{
    private float _level;

    public SceneObject? While { get; set; }
    public float Volume { get; set; } = 1f;
    public float FadeSeconds { get; set; } = 1f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FrameUpdate(float dt)
    {
        if (Object.GetComponent<AudioSource>() is not { } source) return;
        var open = While is { ActiveInHierarchy: true };
        var step = dt / MathF.Max(FadeSeconds, 0.001f);
        _level = open ? MathF.Min(1f, _level + step) : MathF.Max(0f, _level - step);
        source.Volume = Volume * _level;
        source.Muted = _level <= 0f;
    }
}
