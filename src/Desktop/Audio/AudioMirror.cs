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
}

/// <summary>
/// Keeps the sound output in step with the scene's audio sources: a source starts when it becomes
/// playing or its play count changes (a one-shot from the top, a loop where it left off), stops when
/// it stops playing, and follows its volume (times the listener's), pitch and mute.
/// </summary>
internal sealed class AudioMirror(IAudioBackend backend)
{
    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public int PlayCount;
        public bool Playing;
        public int SeenFrame;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _gone = new();
    private int _frame;
    private int _clickVoice, _presses;

    public int VoiceCount => _voices.Count;

    public void Sync(Scene? scene, float listenerVolume)
    {
        _frame++;
        _sources.Clear();
        if (scene is not null) SceneScan.Collect(scene, _sources);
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
        var playing = source.IsPlaying;
        if (!_voices.TryGetValue(source, out var voice))
        {
            if (!playing) return;
            voice = new Voice { Id = backend.CreateVoice(source.Clip!, VoiceStyle.Of(source)), Clip = source.Clip!, PlayCount = source.PlayCount };
            _voices[source] = voice;
            Start(voice, source, listenerVolume, fromStart: true);
        }
        voice.SeenFrame = _frame;
        if (playing && !ReferenceEquals(voice.Clip, source.Clip))
        {
            // A new clip needs a new voice.
            backend.Stop(voice.Id);
            backend.DestroyVoice(voice.Id);
            voice.Id = backend.CreateVoice(source.Clip!, VoiceStyle.Of(source));
            voice.Clip = source.Clip!;
            Start(voice, source, listenerVolume, fromStart: true);
        }
        else if (playing && (!voice.Playing || voice.PlayCount != source.PlayCount))
        {
            Start(voice, source, listenerVolume, fromStart: !source.Loop);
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
    }

    private void Start(Voice voice, AudioSource source, float listenerVolume, bool fromStart)
    {
        backend.Set(voice.Id, Volume(source, listenerVolume), source.Pitch);
        backend.Play(voice.Id, fromStart);
        voice.Playing = true;
        voice.PlayCount = source.PlayCount;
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
