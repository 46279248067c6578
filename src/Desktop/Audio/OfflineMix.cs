using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Desktop;

/// <summary>
/// The game's sound with no device: after each frame of a host the mirror plays its scene into a mixer,
/// and the mixer renders that frame's share of samples, as the device would ask for them. What it
/// holds is what a player would hear, to measure (loudness, clipping) or to write out as a WAV.
/// </summary>
internal sealed class OfflineMix
{
    private readonly AudioMirror _mirror;
    private float[] _samples = new float[Mixer.Rate * 4];
    private double _owed;

    public OfflineMix(IAudioBackend? around = null)
    {
        Mixer = new Mixer();
        _mirror = new AudioMirror(around ?? Mixer);
    }

    public Mixer Mixer { get; }
    public int Count { get; private set; }
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, Count);
    public double Seconds => Count / (double)Mixer.Rate;

    /// <summary>Plays what the host's scene holds now and mixes the <paramref name="dt"/> seconds that follow.</summary>
    public void Frame(Host host, float dt, float masterVolume = 1f)
    {
        _mirror.Sync(host.Scenes.Current, host.Audio.Volume * masterVolume, dt);
        _mirror.Click(Sounds.Click, host.Audio.ButtonPresses, masterVolume);
        _owed += dt * Mixer.Rate;
        var n = (int)_owed;
        _owed -= n;
        if (Count + n > _samples.Length) Array.Resize(ref _samples, Math.Max(_samples.Length * 2, Count + n));
        Mixer.Render(_samples.AsSpan(Count, n));
        Count += n;
    }

    /// <summary>The samples from <paramref name="from"/> seconds on (to the end, or for <paramref name="seconds"/>).</summary>
    public ReadOnlySpan<float> Between(double from, double seconds = double.PositiveInfinity)
    {
        var start = Math.Clamp((int)(from * Mixer.Rate), 0, Count);
        var length = Math.Clamp(double.IsPositiveInfinity(seconds) ? Count - start : (int)(seconds * Mixer.Rate), 0, Count - start);
        return _samples.AsSpan(start, length);
    }
}
