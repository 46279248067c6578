using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>How a voice plays: once or looping, its part of the mix, and whether the music dips under it.</summary>
internal readonly record struct VoiceStyle(bool Loop = false, AudioGroup Group = AudioGroup.Effect, bool DucksMusic = false)
{
    public static VoiceStyle Of(AudioSource source) => new(source.Loop, source.Group, source.DucksMusic);
}

/// <summary>
/// Mixes every voice into one mono stream at 48 kHz. Loops wrap at the sample; starts, stops, resumes and
/// volume changes ramp so nothing steps: effects over <see cref="FadeSeconds"/>, music and ambience over
/// <see cref="BedFadeSeconds"/>, so a cut to a scene or an announcement eases them out rather than
/// chopping them. Each part of the mix is brought to its loudness (<see cref="MixLevels"/>); the music dips
/// under chimes, fanfares and the horn; the sum passes a soft limiter that keeps every sample at or
/// under <see cref="Ceiling"/> and leaves a mix at its written levels alone. The game thread calls
/// the control methods, the sound device's thread calls <see cref="Render"/>; one lock keeps them apart.
/// </summary>
internal sealed class Mixer : IAudioBackend
{
    public const int Rate = AudioClip.SampleRate;
    public const float FadeSeconds = 0.015f;
    /// <summary>How long music and ambience take to fade out or in when they stop or start.</summary>
    public const float BedFadeSeconds = 0.2f;
    /// <summary>The sum never goes above this (-1 dBFS).</summary>
    public const float Ceiling = 0.89f;
    /// <summary>Below this (-3.1 dBFS) the limiter leaves the sum alone.</summary>
    public const float Knee = 0.7f;
    /// <summary>The music's level while a chime, a fanfare or the horn sounds (about -9 dB).</summary>
    public const float DuckLevel = 0.35f;
    private const float LimiterReleaseSeconds = 0.15f;
    /// <summary>A voice set at or under this is not heard.</summary>
    private const float Audible = 0.01f;
    private const float DuckAttackSeconds = 0.08f;
    private const float DuckReleaseSeconds = 0.5f;
    /// <summary>A one-shot's loudness is that of its loudest stretch of this length; a loop's is that of the whole loop.</summary>
    private const float LoudnessWindowSeconds = 0.25f;
    /// <summary>One voice alone peaks at most here (-7.5 dBFS), leaving the rest of the headroom to the sum.</summary>
    private const float VoicePeak = 0.42f;

    /// <summary>RMS level each part of the mix is brought to, in dBFS, at a source volume of 1.</summary>
    public static float TargetDb(AudioGroup group) => MixLevels.TargetDb(group);

    private sealed class Voice
    {
        public required float[] Data;
        public required float Normal;
        public required float FadeStep;
        public VoiceStyle Style;
        public double Position;
        public float Pitch = 1f;
        public float Volume = 1f;
        public float CurrentVolume;
        public float Envelope;
        public bool Playing;
        public bool Freed;
    }

    private sealed record Prepared(float[] Data, float Peak, float LoopRms, float ShotRms);

    private readonly object _lock = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<AudioClip, Prepared> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _finished = new();
    private readonly List<AudioClip> _idleClips = new();
    private readonly float _fadeStep = 1f / (FadeSeconds * Rate);
    private readonly float _limiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * Rate));
    private readonly float _duckAttack = 1f / (DuckAttackSeconds * Rate);
    private readonly float _duckRelease = 1f / (DuckReleaseSeconds * Rate);
    private int _next;
    private float _limiterGain = 1f;
    private float _duck = 1f;
    private float[] _duckCurve = new float[4096];

    public int VoiceCount { get { lock (_lock) return _voices.Count; } }
    /// <summary>Clips made ready for mixing and kept for the voices that play them.</summary>
    public int ClipCount { get { lock (_clips) return _clips.Count; } }

    public int CreateVoice(AudioClip clip, VoiceStyle style)
    {
        var prepared = Prepare(clip);
        lock (_lock)
        {
            var id = ++_next;
            var fade = style.Group == AudioGroup.Effect ? FadeSeconds : BedFadeSeconds;
            _voices[id] = new Voice { Data = prepared.Data, Normal = Normalising(prepared, style), FadeStep = 1f / (fade * Rate), Style = style };
            return id;
        }
    }

    /// <summary>Starts the voice: a one-shot from its beginning, a loop from where it last stopped (faded in).</summary>
    public void Play(int id, bool fromStart)
    {
        lock (_lock)
        {
            if (!_voices.TryGetValue(id, out var v) || v.Freed) return;
            if (fromStart) v.Position = 0;
            if (v.Envelope == 0)
            {
                v.CurrentVolume = v.Volume;
                // A one-shot's own attack is part of its sound; anything that starts mid-wave fades in.
                if (fromStart && !v.Style.Loop) v.Envelope = 1;
            }
            v.Playing = true;
        }
    }

    /// <summary>Fades the voice out; it keeps its place for a later <see cref="Play"/>.</summary>
    public void Stop(int id)
    {
        lock (_lock) if (_voices.TryGetValue(id, out var v)) v.Playing = false;
    }

    public bool IsPlaying(int id)
    {
        lock (_lock) return _voices.TryGetValue(id, out var v) && v.Playing;
    }

    public void Set(int id, float volume, float pitch)
    {
        lock (_lock)
        {
            if (!_voices.TryGetValue(id, out var v)) return;
            v.Volume = Math.Clamp(volume, 0f, 1f);
            v.Pitch = Math.Clamp(pitch, 0.1f, 4f);
        }
    }

    /// <summary>
    /// Fades the voice out and forgets it. With <paramref name="fade"/> off it goes at once: where no
    /// device renders the mix, nothing would ever finish the fade and the voice would stay for good.
    /// </summary>
    public void Free(int id, bool fade = true)
    {
        lock (_lock)
        {
            if (!_voices.TryGetValue(id, out var v)) return;
            v.Playing = false;
            v.Freed = true;
            if (v.Envelope == 0 || !fade) _voices.Remove(id);
        }
    }

    /// <summary>Fades the voice out and forgets it once it is silent (something renders this mixer).</summary>
    public void DestroyVoice(int id) => Free(id);

    /// <summary>Forgets the clips no voice plays any more (their scene is gone); one played again is made ready again.</summary>
    public void ReleaseIdleClips()
    {
        lock (_clips)
            lock (_lock)
            {
                foreach (var (clip, prepared) in _clips)
                    if (!_voices.Values.Any(v => ReferenceEquals(v.Data, prepared.Data))) _idleClips.Add(clip);
                foreach (var clip in _idleClips) _clips.Remove(clip);
                _idleClips.Clear();
            }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output) => Render(output, default);

    /// <summary>
    /// Fills <paramref name="output"/> with the next samples of the mix and, when it is given, <paramref name="music"/>
    /// (as long) with the music's share of them before the limiter: what a measure of the mix reads apart.
    /// </summary>
    public void Render(Span<float> output, Span<float> music)
    {
        output.Clear();
        music.Clear();
        lock (_lock)
        {
            var ducking = false;
            foreach (var v in _voices.Values)
                // A muted loop (the horn between presses) keeps playing unheard and does not dip the music.
                if (v.Style.DucksMusic && v.Playing && v.Volume > Audible) ducking = true;
            if (_duckCurve.Length < output.Length) _duckCurve = new float[output.Length];
            for (var i = 0; i < output.Length; i++)
                _duckCurve[i] = _duck = ducking ? Toward(_duck, DuckLevel, _duckAttack) : Toward(_duck, 1f, _duckRelease);
            foreach (var (id, v) in _voices)
            {
                var alone = v.Style.Group == AudioGroup.Music && music.Length == output.Length ? music : default;
                if (MixVoice(v, output, alone)) _finished.Add(id);
            }
            foreach (var id in _finished) _voices.Remove(id);
            _finished.Clear();
            for (var i = 0; i < output.Length; i++) output[i] = Limit(output[i]);
        }
    }

    /// <summary>Adds one voice into the buffer (and into <paramref name="alone"/> when given); true when it is done for good.</summary>
    private bool MixVoice(Voice v, Span<float> output, Span<float> alone)
    {
        var data = v.Data;
        var length = data.Length;
        var music = v.Style.Group == AudioGroup.Music;
        var apart = alone.Length > 0;
        for (var i = 0; i < output.Length; i++)
        {
            v.Envelope = Toward(v.Envelope, v.Playing ? 1f : 0f, v.FadeStep);
            if (v.Envelope == 0f && !v.Playing) break;
            v.CurrentVolume = Toward(v.CurrentVolume, v.Volume, _fadeStep);
            var at = (int)v.Position;
            var frac = (float)(v.Position - at);
            var next = at + 1 < length ? data[at + 1] : v.Style.Loop ? data[0] : 0f;
            var sample = (data[at] + (next - data[at]) * frac) * v.Normal * v.Envelope * v.CurrentVolume * (music ? _duckCurve[i] : 1f);
            output[i] += sample;
            if (apart) alone[i] += sample;
            v.Position += v.Pitch;
            if (v.Position < length) continue;
            if (v.Style.Loop)
            {
                v.Position %= length;
                continue;
            }
            // A one-shot that ran out is over; it starts from the top next time.
            v.Position = 0;
            v.Playing = false;
            v.Envelope = 0;
            break;
        }
        return v.Freed && v.Envelope == 0f;
    }

    /// <summary>How hard the limiter is pulling the sum down now: 1 at rest.</summary>
    public float LimiterGain { get { lock (_lock) return _limiterGain; } }

    private float Limit(float x)
    {
        var a = MathF.Abs(x);
        var wanted = 1f;
        if (a > Knee)
        {
            // Soft shoulder from the knee up to the ceiling, which it only approaches.
            var span = Ceiling - Knee;
            wanted = (Knee + span * MathF.Tanh((a - Knee) / span)) / a;
        }
        _limiterGain += (1f - _limiterGain) * _limiterRelease;
        if (wanted < _limiterGain) _limiterGain = wanted;
        return x * _limiterGain;
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private Prepared Prepare(AudioClip clip)
    {
        lock (_clips)
        {
            if (_clips.TryGetValue(clip, out var p)) return p;
            var pcm = clip.Samples();
            var data = new float[Math.Max(1, pcm.Length)];
            for (var i = 0; i < pcm.Length; i++) data[i] = pcm[i] / 32768f;
            p = new Prepared(data, Peak(data), LoudestRms(data, data.Length), LoudestRms(data, (int)(LoudnessWindowSeconds * Rate)));
            _clips[clip] = p;
            return p;
        }
    }

    /// <summary>The gain that brings a clip to its group's loudness without one voice passing <see cref="VoicePeak"/>.</summary>
    private static float Normalising(Prepared p, VoiceStyle style)
    {
        var rms = style.Loop ? p.LoopRms : p.ShotRms;
        if (rms <= 1e-6f) return 0f;
        var gain = MathF.Pow(10f, TargetDb(style.Group) / 20f) / rms;
        return MathF.Min(gain, VoicePeak / MathF.Max(p.Peak, 1e-6f));
    }

    private static float Peak(float[] data)
    {
        var peak = 0f;
        foreach (var s in data) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    internal static float LoudestRms(ReadOnlySpan<float> data, int window)
    {
        window = Math.Clamp(window, 1, data.Length);
        double sum = 0, best = 0;
        for (var i = 0; i < data.Length; i++)
        {
            sum += data[i] * (double)data[i];
            if (i >= window) sum -= data[i - window] * (double)data[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(Math.Max(best, 0) / window);
    }
}
