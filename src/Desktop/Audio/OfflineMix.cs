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
    private float[] _music = new float[Mixer.Rate * 4];
    private double _owed;

    /// <summary><paramref name="around"/> may put something between the mirror and the mixer (a test that listens in).</summary>
    public OfflineMix(Func<Mixer, IAudioBackend>? around = null)
    {
        Mixer = new Mixer();
        _mirror = new AudioMirror(around?.Invoke(Mixer) ?? Mixer);
    }

    public Mixer Mixer { get; }
    public int Count { get; private set; }
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, Count);
    /// <summary>The music's share of <see cref="Samples"/>, before the limiter.</summary>
    public ReadOnlySpan<float> Music => _music.AsSpan(0, Count);
    public double Seconds => Count / (double)Mixer.Rate;

    /// <summary>Plays what the host's scene holds now and mixes the <paramref name="dt"/> seconds that follow.</summary>
    public void Frame(Host host, float dt, float masterVolume = 1f)
    {
        _mirror.Sync(host.Scenes.Current, host.Audio.Volume * masterVolume, dt);
        _mirror.Click(Sounds.Click, host.Audio.ButtonPresses, masterVolume);
        _owed += dt * Mixer.Rate;
        var n = (int)_owed;
        _owed -= n;
        if (Count + n > _samples.Length)
        {
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, Count + n));
            Array.Resize(ref _music, _samples.Length);
        }
        Mixer.Render(_samples.AsSpan(Count, n), _music.AsSpan(Count, n));
        Count += n;
    }

    /// <summary>Writes what was mixed as a 16-bit WAV file.</summary>
    public void Save(string path)
    {
        var pcm = new short[Count];
        for (var i = 0; i < Count; i++) pcm[i] = (short)Math.Clamp(MathF.Round(_samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        File.WriteAllBytes(path, WavFile.FromSamples(pcm, Mixer.Rate));
    }
}
