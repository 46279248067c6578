using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>What the mirror asks of a sound output; one voice per audio source.</summary>
internal interface IAudioBackend
{
    int CreateVoice(AudioClip clip, VoiceStyle style);
    /// <summary>Starts a voice: from its beginning, or from where it last stopped.</summary>
    void Play(int voice, bool fromStart);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void Set(int voice, float volume, float pitch);
    void DestroyVoice(int voice);
    /// <summary>Whether a voice of the clip can start now without waiting for the clip to be made.</summary>
    bool CanStart(AudioClip clip) => true;
}

/// <summary>
/// Keeps the sound output in step with the scene's audio sources. It plays what each source has been
/// over the last <see cref="HoldSeconds"/>, not each change: a source is heard while it was live at any
/// look in that window or was started since the last look, so one the game switches off and on again
/// every physics step (the car horn while a car is held) plays on from where it was, as one sound. A
/// one-shot starts from the top when it starts after being off for longer, when it had run out, or when
/// it is replayed while on (a relay's click); a loop when it is replayed (the reversing beep, each time
/// the bus starts backing). Each voice follows its source's volume (times the
/// listener's), pitch and mute.
/// </summary>
internal sealed class AudioMirror(IAudioBackend backend)
{
    /// <summary>How long a source that went off is still heard, in case it comes back: a few physics steps.</summary>
    public const float HoldSeconds = 0.06f;

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public int PlayCount;
        public int StopCount;
        public bool Playing;
        public int SeenFrame;
        /// <summary>When it was last seen live or started since the look before (mirror seconds).</summary>
        public double LiveAt;
        public bool LiveAtLook;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _gone = new();
    private int _frame;
    private double _now;
    private int _clickVoice, _presses;

    public int VoiceCount => _voices.Count;

    /// <summary>Plays the scene's sound state; <paramref name="dt"/> is the time since the last call.</summary>
    public void Sync(Scene? scene, float listenerVolume, float dt = 1f / 60f)
    {
        _frame++;
        _now += dt;
        _sources.Clear();
        if (scene is not null) scene.CollectComponents(_sources);
        foreach (var source in _sources)
            if (!source.Object.IsDestroyed) SyncSource(source, listenerVolume);
        // Sources that left the scene (an unloaded scene, a destroyed object) fall silent.
        _gone.Clear();
        foreach (var (source, voice) in _voices)
            if (voice.SeenFrame != _frame) _gone.Add(source);
        foreach (var source in _gone) Drop(source);
    }

    private void SyncSource(AudioSource source, float listenerVolume)
    {
        var live = source.IsPlaying;
        if (!_voices.TryGetValue(source, out var voice))
        {
            // A clip still being made starts a frame or two late rather than hold up the frame.
            if (!live || !backend.CanStart(source.Clip!)) return;
            voice = new Voice { Id = backend.CreateVoice(source.Clip!, VoiceStyle.Of(source)), Clip = source.Clip!, PlayCount = source.PlayCount, StopCount = source.StopCount, LiveAt = _now };
            _voices[source] = voice;
            Start(voice, source, listenerVolume, fromStart: true);
        }
        voice.SeenFrame = _frame;
        var restarted = voice.PlayCount != source.PlayCount;
        // Off and on again since the last look, rather than replayed while it stayed on.
        var reshown = restarted && (voice.StopCount != source.StopCount || !voice.LiveAtLook);
        if (live || restarted) voice.LiveAt = _now;
        voice.LiveAtLook = live;
        var playing = source.Clip is not null && _now - voice.LiveAt <= HoldSeconds;
        if (playing && !ReferenceEquals(voice.Clip, source.Clip))
        {
            // A new clip needs a new voice.
            backend.Stop(voice.Id);
            backend.DestroyVoice(voice.Id);
            voice.Id = backend.CreateVoice(source.Clip!, VoiceStyle.Of(source));
            voice.Clip = source.Clip!;
            Start(voice, source, listenerVolume, fromStart: true);
        }
        else if (playing && !voice.Playing)
        {
            Start(voice, source, listenerVolume, fromStart: !source.Loop);
        }
        else if (playing && restarted && (source.Loop ? !reshown : !reshown || !backend.IsPlaying(voice.Id)))
        {
            // A replay (a one-shot, or a loop asked to begin again), or a one-shot that had run out: from the top.
            Start(voice, source, listenerVolume, fromStart: true);
        }
        else if (!playing && voice.Playing)
        {
            backend.Stop(voice.Id);
            voice.Playing = false;
        }
        else if (playing)
        {
            if (source.Loop && !backend.IsPlaying(voice.Id)) backend.Play(voice.Id, fromStart: false);
            backend.Set(voice.Id, Volume(source, listenerVolume), source.Pitch);
        }
        voice.PlayCount = source.PlayCount;
        voice.StopCount = source.StopCount;
    }

    private void Start(Voice voice, AudioSource source, float listenerVolume, bool fromStart)
    {
        backend.Set(voice.Id, Volume(source, listenerVolume), source.Pitch);
        backend.Play(voice.Id, fromStart);
        voice.Playing = true;
    }

    private static float Volume(AudioSource source, float listener) =>
        source.Muted ? 0 : Math.Clamp(source.Volume, 0, 1) * Math.Clamp(listener, 0, 1);

    private void Drop(AudioSource source)
    {
        var voice = _voices[source];
        backend.Stop(voice.Id);
        backend.DestroyVoice(voice.Id);
        _voices.Remove(source);
    }

    /// <summary>Clicks once more whenever the count of button presses has moved on.</summary>
    public void Click(AudioClip click, int presses, float listenerVolume)
    {
        if (presses == _presses) return;
        _presses = presses;
        if (_clickVoice == 0) _clickVoice = backend.CreateVoice(click, new VoiceStyle());
        backend.Set(_clickVoice, ClickVolume * Math.Clamp(listenerVolume, 0, 1), 1f);
        backend.Play(_clickVoice, fromStart: true);
    }

    private const float ClickVolume = 0.5f;

    public void Clear()
    {
        foreach (var source in _voices.Keys.ToList()) Drop(source);
        if (_clickVoice != 0) backend.DestroyVoice(_clickVoice);
        _clickVoice = 0;
    }
}
