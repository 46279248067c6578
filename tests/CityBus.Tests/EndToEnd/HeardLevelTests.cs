using CityBus.Desktop;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.EndToEnd;

/// <summary>A level played into the window's own mirror and mixer with no device: what a player would hear.</summary>
[Collection("statics")]
public class HeardLevelTests
{
    /// <summary>Passes every call on to the mixer and notes each start and stop by the clip of its voice.</summary>
    private sealed class Listening(Mixer mixer) : IAudioBackend
    {
        public readonly Dictionary<int, string> Clips = new();
        public readonly List<string> Calls = new();
        public int CreateVoice(AudioClip clip, VoiceStyle style) { var id = mixer.CreateVoice(clip, style); Clips[id] = clip.Name; return id; }
        public void Play(int voice, bool fromStart) { Calls.Add($"play {Clips[voice]}"); mixer.Play(voice, fromStart); }
        public void Stop(int voice) { Calls.Add($"stop {Clips[voice]}"); mixer.Stop(voice); }
        public bool IsPlaying(int voice) => mixer.IsPlaying(voice);
        public void Set(int voice, float volume, float pitch) => mixer.Set(voice, volume, pitch);
        public void DestroyVoice(int voice) => mixer.DestroyVoice(voice);
        public bool Sounding(string clip) => Clips.Any(c => c.Value == clip && mixer.IsPlaying(c.Key));
    }

    [Fact]
    public void A_car_held_against_the_bus_honks_one_unbroken_horn_until_it_is_let_go()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 1;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var mixer = new Mixer();
        var heard = new Listening(mixer);
        var mix = new OfflineMix(heard);
        void Play(double seconds) { for (var t = 0.0; t < seconds; t += 1 / 60.0) { run.Host.Frame(1 / 60f); mix.Frame(run.Host, 1 / 60f); } }
        Gameplay.Instance!.Skip();
        Play(3);
        run.Host.Input.Tap(Key.Enter);
        Play(2);

        // A car stands against the front of the standing bus, inside its contact volume.
        var bus = run.Host.Vehicles.Active!.Object;
        var car = run.Host.Scenes.Current!.AllComponents<WheelDriver>().First(w => w.IsLive && w.Object.Tag == CarBuilder.Tag).Object;
        car.Transform.Position = bus.Transform.Position + bus.Transform.Forward * 6.5f;
        var first = -1;
        var at = 0;
        for (; at < 60 * 12; at++)
        {
            Play(1 / 60.0);
            if (first < 0 && heard.Sounding(Sounds.CarHorn.Name)) first = at;
            if (first >= 0 && at > first + 6) Assert.True(heard.Sounding(Sounds.CarHorn.Name), $"the horn broke off {(at - first) / 60f:0.00} s in");
        }
        Assert.True(first >= 0 && first < 30, "the horn never sounded");
        // The game switched the horn off and on at every step meanwhile; the player heard one horn.
        Assert.InRange(run.Host.Trace.Memory!.Count(l => l.Contains("\"op\":\"hide\",\"target\":\"carhorn\"")), 300, 1000);
        Assert.Single(heard.Calls, c => c == $"play {Sounds.CarHorn.Name}");
        Assert.DoesNotContain($"stop {Sounds.CarHorn.Name}", heard.Calls);

        // Taken away, the car is let go and the horn ends a few seconds later.
        car.Transform.Position += bus.Transform.Forward * 40f;
        Play(8);
        Assert.False(heard.Sounding(Sounds.CarHorn.Name));
    }
}
