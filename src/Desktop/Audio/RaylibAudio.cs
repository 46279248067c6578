using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// Sound through raylib: one audio stream whose samples the <see cref="Mixer"/> makes on the sound
/// device's own thread, so loops join at the sample and a slow frame never leaves a gap. With no
/// sound device it stays silent (the mixer still keeps every voice's state).
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>The device calls a plain function, which reaches the one open mixer through this.</summary>
    private static Mixer? s_playing;

    private readonly Mixer _mixer = new();
    private readonly LiveResources _resources;
    private AudioStream _stream;

    private RaylibAudio(LiveResources resources, bool ready)
    {
        _resources = resources;
        Ready = ready;
    }

    public bool Ready { get; }
    /// <summary>Voices the mixer holds: one per live audio source of the scene, and those still fading out.</summary>
    public int Voices => _mixer.VoiceCount;
    /// <summary>Clips made ready for mixing.</summary>
    public int Clips => _mixer.ClipCount;

    /// <summary>Opens the sound device; says once on standard error when there is none.</summary>
    public static RaylibAudio Open(LiveResources resources, Log log)
    {
        // Asking a machine with no sound at all for a device fills the terminal with driver errors.
        var ready = SoundProbe.MightHaveSound();
        if (ready)
        {
            InitAudioDevice();
            ready = IsAudioDeviceReady();
        }
        if (!ready) log.Once("citybus: no sound device was found; playing without sound");
        var audio = new RaylibAudio(resources, ready);
        if (ready) audio.OpenStream();
        return audio;
    }

    private void OpenStream()
    {
        // 32-bit float mono at the clips' rate; the device converts to its own.
        _stream = _resources.LoadStream((uint)Mixer.Rate, 32, 1);
        s_playing = _mixer;
        SetAudioStreamCallback(_stream, &Fill);
        PlayAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (s_playing is { } mixer) mixer.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the device's thread; a fault there is heard as silence.
            output.Clear();
        }
    }

    /// <summary>Makes the clips on a worker; until a clip is made, its sources wait rather than the frame.</summary>
    public void MakeAhead(Action make)
    {
        _makingAhead = true;
        _ = Task.Run(make);
    }

    private volatile bool _makingAhead;

    public bool CanStart(AudioClip clip) => !_makingAhead || clip.Made;

    public int CreateVoice(AudioClip clip, VoiceStyle style) => _mixer.CreateVoice(clip, style);
    public void Play(int voice, bool fromStart) => _mixer.Play(voice, fromStart);
    public void Stop(int voice) => _mixer.Stop(voice);
    public bool IsPlaying(int voice) => _mixer.IsPlaying(voice);
    public void Set(int voice, float volume, float pitch) => _mixer.Set(voice, volume, pitch);
    // With no device nothing renders, so nothing would finish a fade-out.
    public void DestroyVoice(int voice) => _mixer.Free(voice, fade: Ready);

    /// <summary>Once a scene is gone: its clips are let go, and the next scene's are made ready as they start.</summary>
    public void ReleaseIdleClips() => _mixer.ReleaseIdleClips();

    public void Dispose()
    {
        if (!Ready) return;
        StopAudioStream(_stream);
        _resources.Unload(_stream);
        s_playing = null;
        CloseAudioDevice();
    }
}
