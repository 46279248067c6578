using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// Sound through raylib: each clip is turned into WAV bytes and loaded once, and each voice is an
/// alias of it, so two sources can play the same clip at once. With no sound device it stays silent.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> _voices = new();
    private int _next;

    private RaylibAudio(bool ready) => Ready = ready;

    public bool Ready { get; }

    /// <summary>Opens the sound device; says once on standard error when there is none.</summary>
    public static RaylibAudio Open(Log log)
    {
        // Asking a machine with no sound at all for a device fills the terminal with driver errors.
        var ready = SoundProbe.MightHaveSound();
        if (ready)
        {
            InitAudioDevice();
            ready = IsAudioDeviceReady();
        }
        if (!ready) log.Once("citybus: no sound device was found; playing without sound");
        return new RaylibAudio(ready);
    }

    public int CreateVoice(AudioClip clip)
    {
        var id = ++_next;
        if (!Ready) return id;
        if (!_clips.TryGetValue(clip, out var sound))
        {
            var wave = LoadWaveFromMemory(".wav", WavFile.FromSamples(clip.Samples(), AudioClip.SampleRate));
            sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            _clips[clip] = sound;
        }
        _voices[id] = LoadSoundAlias(sound);
        return id;
    }

    public void Play(int voice) { if (_voices.TryGetValue(voice, out var s)) PlaySound(s); }
    public void Stop(int voice) { if (_voices.TryGetValue(voice, out var s)) StopSound(s); }
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var s) && IsSoundPlaying(s);

    public void Set(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var s)) return;
        SetSoundVolume(s, volume);
        SetSoundPitch(s, Math.Clamp(pitch, 0.1f, 4f));
    }

    public void DestroyVoice(int voice)
    {
        if (!_voices.Remove(voice, out var s)) return;
        StopSound(s);
        UnloadSoundAlias(s);
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToList()) DestroyVoice(id);
        foreach (var s in _clips.Values) UnloadSound(s);
        _clips.Clear();
        if (Ready) CloseAudioDevice();
    }
}
