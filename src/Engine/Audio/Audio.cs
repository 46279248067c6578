namespace CityBus.Engine;

/// <summary>
/// A sound made in code: mono 16-bit samples at <see cref="SampleRate"/>, generated on first use, once,
/// whichever thread asks first (the window makes them ahead on a worker while the menu opens).
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 48000;
    private readonly Func<short[]> _generate;
    private readonly object _making = new();
    private short[]? _samples;

    public AudioClip(string name, Func<short[]> generate)
    {
        Name = name;
        _generate = generate;
    }

    public string Name { get; }
    public short[] Samples()
    {
        if (Volatile.Read(ref _samples) is { } made) return made;
        lock (_making) return _samples ??= _generate();
    }
    public float Seconds => Samples().Length / (float)SampleRate;
    /// <summary>Whether the samples are made already, so asking for them does not wait.</summary>
    public bool Made => Volatile.Read(ref _samples) is not null;
}

/// <summary>Which part of the mix a source belongs to; each part has its own loudness.</summary>
public enum AudioGroup { Effect, Music, Ambience }

/// <summary>
/// Plays its clip while enabled and active in the scene. A one-shot starts from the beginning each
/// time it becomes so; a loop carries on from where it stopped, so music resumes after a pause.
/// </summary>
public sealed class AudioSource : Component
{
    protected override string? TraceKind => "audio";
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public AudioGroup Group { get; set; }
    /// <summary>The music dips while this plays (chimes, the fanfare).</summary>
    public bool DucksMusic { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>Playback speed; the engine hum follows the bus's speed through this.</summary>
    public float Pitch { get; set; } = 1f;
    /// <summary>Silent without touching the enabled flag the game manages (and traces); a loop keeps its place.</summary>
    public bool Muted { get; set; }
    /// <summary>Bumped each time it starts anew, so the player knows to restart the sound.</summary>
    public int PlayCount { get; private set; }
    /// <summary>Bumped each time it stops being live (hidden or disabled), so the player can tell a restart from a replay.</summary>
    public int StopCount { get; private set; }

    public bool IsPlaying => IsLive && Clip is not null;

    /// <summary>A level at or below this is not heard: the source is muted rather than mixed at next to nothing.</summary>
    public const float Inaudible = 0.005f;

    /// <summary>Sets the volume, muted while it is <see cref="Inaudible"/> (a layer faded out).</summary>
    public void SetLevel(float volume)
    {
        Volume = volume;
        Muted = volume <= Inaudible;
    }

    /// <summary>Plays a one-shot again from its top without touching the enabled flag (a relay's click).</summary>
    public void Replay() => PlayCount++;

    protected override void OnEnabledChanged()
    {
        if (Enabled) PlayCount++;
        else StopCount++;
    }

    protected override void OnShown() { if (Enabled) PlayCount++; }
    protected override void OnHidden() { if (Enabled) StopCount++; }
}

/// <summary>The global listener volume (0..1).</summary>
public sealed class AudioListener
{
    private readonly Host _host;
    private float _volume = 1f;
    internal AudioListener(Host host) => _host = host;

    /// <summary>Counts every button press but a held one's (the horn sounds for itself), so the sound output can click for each.</summary>
    public int ButtonPresses { get; internal set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _host.Trace.Record("volume", "listener", value);
            _volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Sets the volume without tracing it: a replay putting back where a run started.</summary>
    internal void Restore(float volume) => _volume = volume;
}
