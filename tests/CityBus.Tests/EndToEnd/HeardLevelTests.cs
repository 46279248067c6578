/*
 * Plays a level with no sound device and judges the samples that come out, not the game's own
 * sound state. Each test sets the static LevelSelection.LevelNo before it loads the level scene,
 * then advances the host and the OfflineMix in step, one Host.Frame and one mix.Frame of the same
 * length. That lockstep lets a frame time or a sample count mark a stretch of the mix. One test
 * wraps the mixer in Listening to see the voice calls; the others compare loudness with the limits
 * in MixLevels.
 */
using CityBus.Desktop;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.EndToEnd;

/// <summary>A level played into the window's own mirror and mixer with no device: what a player would hear.</summary>
public class HeardLevelTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Passes every call on to the mixer and notes each start and stop by the clip of its voice.</summary>
    private sealed class Listening(Mixer mixer) : IAudioBackend
    {
        /// <summary>
        /// Filled by CreateVoice under the mixer's own id and not emptied by DestroyVoice, so a
        /// late call can still be named. Several ids may carry one clip name.
        /// </summary>
        public readonly Dictionary<int, string> Clips = new();
        public readonly List<string> Calls = new();
        public int CreateVoice(AudioClip clip, VoiceStyle style) { var id = mixer.CreateVoice(clip, style); Clips[id] = clip.Name; return id; }
        public void Play(int voice, bool fromStart) { Calls.Add($"play {Clips[voice]}"); mixer.Play(voice, fromStart); }
        public void Stop(int voice) { Calls.Add($"stop {Clips[voice]}"); mixer.Stop(voice); }
        public bool IsPlaying(int voice) => mixer.IsPlaying(voice);
        public void Set(int voice, float volume, float pitch) => mixer.Set(voice, volume, pitch);
        public void DestroyVoice(int voice) => mixer.DestroyVoice(voice);
        /// <summary>
        /// True while at least one voice of the clip plays, so a horn handed from one voice to
        /// another would still count as sounding.
        /// </summary>
        public bool Sounding(string clip) => Clips.Any(c => c.Value == clip && mixer.IsPlaying(c.Key));
    }

    [Fact]
    public void A_car_held_against_the_bus_honks_one_unbroken_horn_until_it_is_let_go()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 1;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        // Assigned by the factory passed to OfflineMix, so it must not be read before the mix has
        // built its backend.
        Listening heard = null!;
        var mix = new OfflineMix(mixer => heard = new Listening(mixer));
        void Play(double seconds) { for (var t = 0.0; t < seconds; t += 1 / 60.0) { run.Host.Frame(1 / 60f); mix.Frame(run.Host, 1 / 60f); } }
        Gameplay.Instance!.Skip();
        Play(3);
        run.Host.Input.Tap(Key.Enter);
        Play(2);

        // A car stands against the front of the standing bus, inside its contact volume.
        var bus = run.Host.Vehicles.Active!.Object;
        var car = run.Host.Scenes.Current!.AllComponents<WheelDriver>().First(w => w.IsLive && w.Object.Tag == CarBuilder.Tag).Object;
        // Placed once; the bus stands still, so the car stays in contact until it is moved away
        // below.
        car.Transform.Position = bus.Transform.Position + bus.Transform.Forward * 6.5f;
        var first = -1;
        var at = 0;
        // Up to 720 single frames, 12 s. The index of the first frame with the horn is kept in
        // first; from the seventh frame after it, every frame must still have the horn sounding.
        for (; at < 60 * 12; at++)
        {
            Play(1 / 60.0);
            if (first < 0 && heard.Sounding(Sounds.CarHorn.Name)) first = at;
            if (first >= 0 && at > first + 6) Assert.True(heard.Sounding(Sounds.CarHorn.Name), $"the horn broke off {(at - first) / 60f:0.00} s in");
        }
        Assert.True(first >= 0 && first < 30, "the horn never sounded");
        // The game switched the horn off and on at every step meanwhile; the player heard one horn.
        Assert.InRange(run.Host.Trace.Memory!.Count(l => l.Contains("\"op\":\"hide\",\"target\":\"carhorn\"")), 300, 1000);
        // Calls covers the whole run so far, so this has to be checked before the car is moved and
        // the horn is allowed to end.
        Assert.Single(heard.Calls, c => c == $"play {Sounds.CarHorn.Name}");
        Assert.DoesNotContain($"stop {Sounds.CarHorn.Name}", heard.Calls);

        // Taken away, the car is let go and the horn ends a few seconds later.
        car.Transform.Position += bus.Transform.Forward * 40f;
        Play(8);
        Assert.False(heard.Sounding(Sounds.CarHorn.Name));
        // What came out: the car horn's lowest note, steady over the held seconds (a Goertzel bin at 420 Hz).
        var tone = Enumerable.Range(0, 10).Select(k => Level(mix.Samples.Slice((int)((first / 60.0 + 6 + 0.5 * k) * Mixer.Rate), Mixer.Rate / 4), 420)).ToArray();
        // The reference is a quarter second starting 1 s into the mix, before Enter and before the
        // car. The ten windows above start at first / 60 + 6 s because 5 s were played before the
        // loop, which puts the earliest one second into the horn.
        var elsewhere = Level(mix.Samples.Slice(Mixer.Rate, Mixer.Rate / 4), 420);
        Assert.All(tone, t => Assert.True(t > elsewhere * 4, $"420 Hz at {t:0.0000} against {elsewhere:0.0000} before the car"));
    }

    /// <summary>The amplitude of one frequency in the samples.</summary>
    private static double Level(ReadOnlySpan<float> samples, double hz)
    {
        // Correlating with both cosine and sine makes the result independent of the tone's phase.
        // At 420 Hz a quarter-second window holds 105 whole cycles, so a steady tone is measured
        // without a cut-off cycle at the end.
        double re = 0, im = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var phase = Math.Tau * hz * i / Mixer.Rate;
            re += samples[i] * Math.Cos(phase);
            im += samples[i] * Math.Sin(phase);
        }
        // Over whole cycles a pure sine of amplitude A sums to about A * N / 2, so the factor 2 /
        // N gives back A.
        return Math.Sqrt(re * re + im * im) * 2 / samples.Length;
    }

    [Fact]
    public void Level_1_driven_by_the_autopilot_is_mixed_to_its_written_levels()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 1;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var mix = new OfflineMix();
        var pilot = new Autopilot(run.Host, LevelRoutes.For);
        // Which stretches of the mix the bus was driving through the city with the controls up.
        var driving = new List<(int From, int To)>();
        // The lowest limiter gain seen after any frame; it stays at 1 only if the limiter never
        // turned the mix down at those moments.
        var peakLimit = 1f;
        // Bounded at 24,000 frames so that a stuck run ends; the completion assert after the loop
        // then reports it.
        for (var f = 0; f < 60 * 400 && !AutopilotRun.IsComplete(run.Host, 1); f++)
        {
            pilot.Tick();
            run.Host.Frame(AutopilotRun.FrameSeconds);
            // Read before mix.Frame, so that from up to the new Count is just the samples of this
            // frame.
            var from = mix.Count;
            mix.Frame(run.Host, AutopilotRun.FrameSeconds);
            peakLimit = MathF.Min(peakLimit, mix.Mixer.LimiterGain);
            var bus = run.Host.Vehicles.Active!;
            // The absolute speed lets reversing count too. Requiring the controls keeps scene
            // cameras and panels out of the measurement.
            if (MathF.Abs(bus.ForwardSpeed) > 4f && Gameplay.Instance!.ui.ActiveInHierarchy) driving.Add((from, mix.Count));
        }
        Assert.True(AutopilotRun.IsComplete(run.Host, 1));

        // Joins the driving frames into one run of samples, taking less away sample by sample when
        // it is given. Both spans must share the same sample positions, as the ranges index into
        // each.
        float[] Gather(ReadOnlySpan<float> all, ReadOnlySpan<float> less)
        {
            var kept = new List<float>();
            foreach (var (from, to) in driving)
                for (var i = from; i < to; i++) kept.Add(all[i] - (less.IsEmpty ? 0 : less[i]));
            return kept.ToArray();
        }
        // With the music subtracted from the full mix, what remains is the engine and the street.
        var street = Loudness.Integrated(Gather(mix.Samples, mix.Music));
        var music = Loudness.Integrated(Gather(mix.Music, default));
        var whole = Loudness.Integrated(mix.Samples);
        output.WriteLine($"driving {driving.Count / 60.0:0} s of {mix.Seconds:0} s: engine and street {street:0.0} LUFS, music {music:0.0} LUFS; " +
            $"whole level {whole:0.0} LUFS, range {Loudness.Range(mix.Samples):0.0} LU, peak {Loudness.PeakDb(mix.Samples):0.0} dBFS, least limiter gain {peakLimit:0.000}");

        output.WriteLine($"short-term, a second apart: {string.Join(" ", Loudness.ShortTerm(mix.Samples).Select(x => x.ToString("0")))}");
        // More than 1,800 driving frames are needed, so the loudness figures rest on a real
        // stretch of driving.
        Assert.True(driving.Count > 60 * 30, "the bus hardly drove");
        Assert.InRange(street, MixLevels.DrivingLufs - MixLevels.DrivingToleranceLu, MixLevels.DrivingLufs + MixLevels.DrivingToleranceLu);
        Assert.True(music <= street - MixLevels.MusicUnderDrivingLu, $"music {music:0.0} LUFS against {street:0.0} LUFS of engine and street");
        Assert.True(Loudness.PeakDb(mix.Samples) <= MixLevels.PeakDbfs, $"peak {Loudness.PeakDb(mix.Samples):0.0} dBFS");
        Assert.Equal(1f, peakLimit); // the limiter rested all level
    }

    [Fact]
    public void The_bus_horn_stands_over_the_engine_and_the_street_which_play_on_under_it()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 1;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var mix = new OfflineMix();
        // The small margin absorbs rounding in the summed steps, so that a whole number of frames
        // does not gain an extra one.
        void Play(double seconds) { for (var t = 0.0; t < seconds - 1e-9; t += 1 / 60.0) { run.Host.Frame(1 / 60f); mix.Frame(run.Host, 1 / 60f); } }
        Gameplay.Instance!.Skip();
        Play(3);
        run.Host.Input.Tap(Key.Enter);
        // Pulling away from the start, short of the first stop.
        run.Host.Input.Throttle = 0.5f;
        Play(1);
        var before = mix.Count;
        Play(1.5);
        // Measured before the key goes down, so the slice holds the 1.5 s just played without the
        // horn.
        var under = Loudness.Integrated(mix.Samples[before..]);
        // The held state keeps the horn going and the tap supplies the press that starts it.
        run.Host.Input.SetHeld(Key.H, true);
        run.Host.Input.Tap(Key.H);
        // Leaves the first 0.2 s of the horn out of the measured slice.
        Play(0.2);
        var horn = mix.Count;
        Play(1.6);
        var over = Loudness.Integrated(mix.Samples[horn..]);
        run.Host.Input.SetHeld(Key.H, false);
        // If the controls had gone, the two slices would compare different situations, not the
        // horn against the same driving.
        Assert.True(Gameplay.Instance.ui.ActiveInHierarchy, "the bus reached a stop meanwhile");
        output.WriteLine($"engine and street {under:0.0} LUFS, with the horn {over:0.0} LUFS");
        Assert.True(over >= under + MixLevels.HornOverRestLu, $"{over:0.0} LUFS with the horn against {under:0.0} without");
        Assert.True(Loudness.PeakDb(mix.Samples) <= MixLevels.PeakDbfs);
    }
}
