using BenchmarkDotNet.Attributes;
using CityBus.Desktop;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Bench;

/// <summary>
/// One buffer of the sound device (900 samples, what it asks for every 18.75 ms at 48 kHz) mixed from the voices a
/// level keeps going: music, street and traffic, the engine's two layers, the muted horn, and N more.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    private readonly Mixer _mixer = new();
    private readonly float[] _buffer = new float[900];

    [Params(0, 8)]
    public int Extra;

    [GlobalSetup]
    public void Setup()
    {
        (AudioClip Clip, VoiceStyle Style, float Volume)[] level =
        [
            (Sounds.LevelMusic, new(true, AudioGroup.Music), 1f), (Sounds.Street, new(true, AudioGroup.Ambience), 1f),
            (Sounds.Traffic, new(true, AudioGroup.Ambience), 0.9f), (Sounds.EngineHum, new(true), 0.4f),
            (Sounds.EngineLoad, new(true), 0.3f), (Sounds.Horn, new(true), 0f),
        ];
        foreach (var (clip, style, volume) in level) Start(clip, style, volume);
        for (var i = 0; i < Extra; i++) Start(Sounds.Chime, new VoiceStyle(Loop: true, DucksMusic: true), 0.5f);
        for (var i = 0; i < 100; i++) Fill();
    }

    private void Start(AudioClip clip, VoiceStyle style, float volume)
    {
        var v = _mixer.CreateVoice(clip, style);
        _mixer.Set(v, volume, 1.3f);
        _mixer.Play(v, fromStart: true);
    }

    [Benchmark]
    public void Fill() => _mixer.Render(_buffer);
}
