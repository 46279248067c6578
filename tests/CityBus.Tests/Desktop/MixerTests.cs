/*
 * Checks the mixer by rendering short synthetic clips into plain float arrays and measuring the
 * samples, so no sound device takes part. The usual path is to create a voice from a clip and a
 * style, play it, pull audio through Render, then compare peak, RMS or largest step with the
 * mixer's own constants. Fades and volume ramps advance only as samples are rendered, so the order
 * of Play, Set, Stop, Free and Render is part of what a test states. Each test builds its own
 * mixers and shares no state with the others.
 */
using CityBus.Desktop;
using CityBus.Engine;

namespace CityBus.Tests.Desktop;

public class MixerTests
{
    private const int Rate = Mixer.Rate;
    /// <summary>
    /// Fade times become sample counts here, so the windows measured below follow the mixer's
    /// constants when those change.
    /// </summary>
    private static readonly int Fade = (int)(Mixer.FadeSeconds * Rate);
    private static readonly int BedFade = (int)(Mixer.BedFadeSeconds * Rate);

    /// <summary>A clip of whole sine cycles (so it loops cleanly) at the given peak.</summary>
    private static AudioClip Sine(double hz, int samples, double peak = 0.5) =>
        new($"sine {hz}", () => Enumerable.Range(0, samples).Select(i => (short)Math.Round(peak * 32767 * Math.Sin(Math.Tau * hz * i / Rate))).ToArray());

    /// <summary>Renders in uneven blocks, as a sound device asks for them.</summary>
    private static float[] Render(Mixer mixer, int samples)
    {
        var output = new float[samples];
        // The sizes repeat in turn, so voice positions and ramps have to carry over block edges
        // that fall at odd places in a clip.
        int[] blocks = [441, 1024, 97, 512];
        for (int at = 0, k = 0; at < samples; k++)
        {
            // The final block is cut to what is left: 1000 samples are asked for as 441 and then
            // 559.
            var n = Math.Min(blocks[k % blocks.Length], samples - at);
            mixer.Render(output.AsSpan(at, n));
            at += n;
        }
        return output;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>
    /// Sums in double so that many small squares are not lost to float rounding. A sine of peak A
    /// gives A divided by the square root of 2; an empty span gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Finds clicks: a sine of amplitude A at f Hz moves at most about A * Tau * f / Rate between
    /// samples, so a larger step means a jump. Fewer than two samples give 0.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> s)
    {
        var step = 0f;
        for (var i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        return step;
    }

    /// <summary>
    /// Decibels against a full scale of 1: 0.1 gives -20, and silence gives negative infinity.
    /// </summary>
    private static float Db(float rms) => 20 * MathF.Log10(rms);

    [Fact]
    public void A_loop_wraps_at_the_sample_with_no_gap_and_no_drift()
    {
        // A tenth of a second of 100 Hz: ten whole cycles, so a seamless loop is one unbroken sine.
        var mixer = new Mixer();
        var voice = mixer.CreateVoice(Sine(100, Rate / 10), new VoiceStyle(Loop: true, AudioGroup.Ambience));
        mixer.Play(voice, fromStart: true);
        var output = Render(mixer, Rate * 3);
        // Ambience takes the longer bed fade, so twice that is skipped and only the settled level
        // is measured.
        var steady = output.AsSpan(BedFade * 2);

        var amplitude = Peak(steady);
        Assert.True(amplitude > 0.001f);
        // Never a run of silence at the joins, and never a step bigger than the sine's own slope.
        var slope = (float)(amplitude * Math.Tau * 100 / Rate);
        Assert.True(LargestStep(steady) <= slope * 1.05f, $"step {LargestStep(steady)} against a slope of {slope}");
        // Still in phase with the sine after thirty loops: the period is exactly the clip's length.
        var end = output.Length - 1;
        // The last sample lies one step before a whole 300 cycles, next to a zero crossing, where
        // a sine is steepest and a shift in time shows most.
        var expected = amplitude * MathF.Sin((float)(Math.Tau * 100 * end / Rate));
        Assert.Equal(expected, output[end], 3);
        Assert.True(mixer.IsPlaying(voice));
    }

    [Theory]
    [InlineData(AudioGroup.Music, 0.9)]
    [InlineData(AudioGroup.Music, 0.05)]
    [InlineData(AudioGroup.Ambience, 0.9)]
    [InlineData(AudioGroup.Effect, 0.2)]
    public void Each_part_of_the_mix_plays_at_its_loudness_whatever_the_clips_level(AudioGroup group, double clipPeak)
    {
        var mixer = new Mixer();
        var voice = mixer.CreateVoice(Sine(100, Rate / 10, clipPeak), new VoiceStyle(Loop: true, group));
        mixer.Play(voice, fromStart: true);
        var output = Render(mixer, Rate);
        // Peaks of 0.9 and 0.05 are about 25 dB apart, yet both music rows must land within 0.5 dB
        // of one target. The first half second is left out so that a fade-in does not lower the
        // average.
        Assert.Equal(Mixer.TargetDb(group), Db(Rms(output.AsSpan(Rate / 2))), 0.5);
    }

    [Fact]
    public void A_loop_is_as_loud_as_its_average_and_a_one_shot_as_its_loudest_moment()
    {
        // A quarter second of tone, then three quarters of silence.
        var burst = new AudioClip("burst", () => Enumerable.Range(0, Rate).Select(i => (short)(i < Rate / 4 ? 8000 * Math.Sin(Math.Tau * 100 * i / Rate) : 0)).ToArray());
        // The loop is measured over its whole second pass, silence included; the one-shot only
        // inside its tone, a fade's length clear of both ends. A tone filling a quarter of the
        // clip has half the RMS over the whole, about 6 dB less, so one shared gain rule could not
        // satisfy both asserts.
        float Level(bool loop)
        {
            var mixer = new Mixer();
            var v = mixer.CreateVoice(burst, new VoiceStyle(loop, AudioGroup.Music));
            mixer.Play(v, fromStart: true);
            var output = Render(mixer, 2 * Rate);
            return Db(Rms(loop ? output.AsSpan(Rate) : output.AsSpan(Fade, Rate / 4 - 2 * Fade)));
        }
        Assert.Equal(Mixer.TargetDb(AudioGroup.Music), Level(loop: true), 0.5);
        Assert.Equal(Mixer.TargetDb(AudioGroup.Music), Level(loop: false), 0.5);
    }

    [Fact]
    public void Stop_and_resume_fade_and_a_loop_carries_on_where_it_stopped()
    {
        var mixer = new Mixer();
        // A rising ramp shows where in the clip the voice is.
        var ramp = new AudioClip("ramp", () => Enumerable.Range(0, 30000).Select(i => (short)i).ToArray());
        var voice = mixer.CreateVoice(ramp, new VoiceStyle(Loop: true));
        mixer.Play(voice, fromStart: true);
        var before = Render(mixer, 4000);
        mixer.Stop(voice);
        var fading = Render(mixer, Fade * 2);
        Assert.True(fading[0] > 0);
        Assert.Equal(0f, fading[^1]);
        var lastHeard = Array.FindLastIndex(fading, x => x != 0);
        // The voice must still sound well into the fade and be silent once it is over; an instant
        // cut would fail the lower bound.
        Assert.InRange(lastHeard, Fade * 2 / 3, Fade + 1);

        mixer.Play(voice, fromStart: false);
        var after = Render(mixer, Fade * 2);
        // Fades back in, from just past where it was, not from the top.
        Assert.True(after[0] < after[Fade + 5] * 0.2f);
        // Clip sample n holds the value n, so one output sample divided by its position gives the
        // gain, and later output divided by that gain gives a position in the clip.
        var gain = before[3999] / 3999f;
        // The position adds up 4000 samples before Stop, lastHeard + 1 during the fade and Fade +
        // 5 since the resume. The voice thus moves on while it fades and stands still once silent.
        Assert.Equal(4000 + lastHeard + 1 + Fade + 5, after[Fade + 5] / gain, 2f);
    }

    [Theory]
    [InlineData(AudioGroup.Effect, Mixer.FadeSeconds)]
    [InlineData(AudioGroup.Music, Mixer.BedFadeSeconds)]
    [InlineData(AudioGroup.Ambience, Mixer.BedFadeSeconds)]
    public void Music_and_ambience_ease_out_and_in_at_a_cut_and_effects_stop_short(AudioGroup group, float seconds)
    {
        var mixer = new Mixer();
        var voice = mixer.CreateVoice(Sine(100, Rate / 10), new VoiceStyle(Loop: true, group));
        mixer.Play(voice, fromStart: true);
        var steady = Peak(Render(mixer, Rate).AsSpan(Rate / 2));
        mixer.Stop(voice);
        // Half as long again as the fade, so its end falls inside the buffer and can be found as
        // the last sample that is not zero.
        var fading = Render(mixer, (int)(seconds * Rate * 1.5f));
        var lastHeard = Array.FindLastIndex(fading, x => x != 0) / (float)Rate;
        Assert.InRange(lastHeard, seconds * 0.9f, seconds * 1.05f);
        // Half way through, about half as loud: a ramp, not a drop.
        var halfway = Peak(fading.AsSpan((int)(seconds * Rate * 0.45f), (int)(seconds * Rate * 0.1f)));
        // The window runs from 45% to 55% of the fade, where a straight ramp falls from 0.55 to
        // 0.45 of the steady level.
        Assert.InRange(halfway / steady, 0.4f, 0.65f);
    }

    [Fact]
    public void A_one_shot_keeps_its_own_attack_ends_by_itself_and_starts_from_the_top_again()
    {
        var mixer = new Mixer();
        var voice = mixer.CreateVoice(Sine(1000, 441), new VoiceStyle());
        mixer.Play(voice, fromStart: true);
        var first = Render(mixer, 1000);
        // A fade-in would leave sample 5 almost silent, while the clip's own sine has already
        // risen by then.
        Assert.True(MathF.Abs(first[5]) > 0.2f * Peak(first));
        Assert.All(first[441..], x => Assert.Equal(0f, x));
        Assert.False(mixer.IsPlaying(voice));
        mixer.Play(voice, fromStart: true);
        // Compared without tolerance: the second playing must begin at the same position and gain
        // as the first, with nothing left over from it.
        Assert.Equal(first[..441], Render(mixer, 441));
    }

    [Fact]
    public void The_limiter_keeps_a_loud_sum_under_the_ceiling_and_leaves_a_quiet_one_alone()
    {
        var loud = new Mixer();
        for (var k = 0; k < 6; k++)
        {
            // Six full-scale clips, 100 to 350 Hz in steps of 50, give the limiter a sum worth
            // limiting.
            var v = loud.CreateVoice(Sine(100 + 50 * k, 4410, 1.0), new VoiceStyle(Loop: true));
            loud.Play(v, fromStart: true);
        }
        var sum = Render(loud, Rate);
        Assert.True(Peak(sum) <= Mixer.Ceiling, $"peak {Peak(sum)}");
        // Passing the knee shows that the limiter was at work; without this a sum that was merely
        // quiet would meet the ceiling too.
        Assert.True(Peak(sum) > Mixer.Knee);

        var quiet = new Mixer();
        var q = quiet.CreateVoice(Sine(100, Rate / 10), new VoiceStyle(Loop: true, AudioGroup.Ambience));
        quiet.Play(q, fromStart: true);
        var alone = Render(quiet, Rate);
        var amplitude = Peak(alone);
        Assert.Equal(amplitude * MathF.Sin((float)(Math.Tau * 100 * (Rate - 1) / Rate)), alone[^1], 4);
    }

    [Fact]
    public void Volume_changes_ramp_and_a_freed_voice_fades_before_it_goes()
    {
        var mixer = new Mixer();
        var voice = mixer.CreateVoice(Sine(100, Rate / 10), new VoiceStyle(Loop: true));
        mixer.Play(voice, fromStart: true);
        var steady = Render(mixer, Rate / 2);
        var slope = LargestStep(steady.AsSpan(Fade * 2));
        // Set takes volume, then pitch. Cutting the volume at once could jump by up to the full
        // amplitude, far more than the sine's own slope allows.
        mixer.Set(voice, 0f, 1f);
        var quiet = Render(mixer, Fade * 2);
        Assert.True(LargestStep(quiet) <= slope * 1.05f);
        Assert.Equal(0f, Peak(quiet.AsSpan(Fade + 1)));

        mixer.Set(voice, 1f, 1f);
        // The output is thrown away; this only lets the volume climb back, so that Free starts its
        // fade from full level.
        Render(mixer, Fade * 2);
        mixer.Free(voice);
        // A freed voice still counts until its fade has been rendered.
        Assert.Equal(1, mixer.VoiceCount);
        var tail = Render(mixer, Fade * 2);
        Assert.True(LargestStep(tail) <= slope * 1.05f);
        Assert.Equal(0, mixer.VoiceCount);

        // With no device rendering, nothing would ever finish the fade: a freed voice goes at once.
        var unheard = mixer.CreateVoice(Sine(100, Rate / 10), new VoiceStyle());
        mixer.Play(unheard, fromStart: true);
        mixer.Free(unheard, fade: false);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void With_nothing_rendering_a_played_one_shot_goes_when_freed_and_its_clip_with_it()
    {
        // No sound device: nothing calls Render, so a fade-out would never finish.
        var mixer = new Mixer();
        var horn = mixer.CreateVoice(Sine(440, Rate / 10), new VoiceStyle());
        var music = mixer.CreateVoice(Sine(220, Rate / 10), new VoiceStyle(Loop: true, AudioGroup.Music));
        mixer.Play(horn, fromStart: true);
        mixer.Play(music, fromStart: true);
        mixer.Free(horn, fade: false);
        Assert.Equal(1, mixer.VoiceCount);

        // The scene is gone: the clip only the freed voice played goes, the one still playing stays.
        mixer.ReleaseIdleClips();
        Assert.Equal(1, mixer.ClipCount);
        mixer.Free(music, fade: false);
        // Run again after the last Free: the same call left this clip alone while its voice was
        // still there.
        mixer.ReleaseIdleClips();
        Assert.Equal((0, 0), (mixer.VoiceCount, mixer.ClipCount));
    }

    [Fact]
    public void Music_dips_while_a_chime_plays_and_comes_back_after()
    {
        var mixer = new Mixer();
        var music = mixer.CreateVoice(Sine(100, Rate / 10), new VoiceStyle(Loop: true, AudioGroup.Music));
        mixer.Play(music, fromStart: true);
        var alone = Rms(Render(mixer, Rate / 2).AsSpan(Rate / 4));

        var chime = mixer.CreateVoice(Sine(1000, Rate / 2), new VoiceStyle(DucksMusic: true));
        mixer.Set(chime, 0.02f, 1f); // barely heard, so what is measured is the music (a muted chime would not dip it)
        mixer.Play(chime, fromStart: true);
        // The chime is exactly as long as this render, so it sounds throughout, and the second
        // half is measured once the dip has settled.
        var under = Rms(Render(mixer, Rate / 2).AsSpan(Rate / 4));
        Assert.Equal(alone * Mixer.DuckLevel, under, alone * 0.05f);

        // The first of these two seconds is left for the music to climb back; only the second is
        // compared.
        var back = Render(mixer, Rate * 2);
        Assert.Equal(alone, Rms(back.AsSpan(Rate)), alone * 0.02f);
    }

    [Fact]
    public void Pitch_plays_faster_and_a_silent_clip_is_harmless()
    {
        var mixer = new Mixer();
        var voice = mixer.CreateVoice(Sine(100, Rate / 10), new VoiceStyle(Loop: true, AudioGroup.Ambience));
        mixer.Set(voice, 1f, 2f);
        mixer.Play(voice, fromStart: true);
        var output = Render(mixer, Rate);
        // 200 Hz now: count rising zero crossings over the last half second.
        var crossings = 0;
        for (var i = Rate / 2 + 1; i < Rate; i++) if (output[i - 1] < 0 && output[i] >= 0) crossings++;
        // Half a second at 200 Hz has 100 rising crossings; one more or less is allowed for the
        // ends of the window.
        Assert.InRange(crossings, 99, 101);

        // A looping clip with no samples has no position to wrap to and no level to measure. The
        // test passes if creating, playing and rendering it all return.
        var silent = mixer.CreateVoice(new AudioClip("nothing", () => []), new VoiceStyle(Loop: true));
        mixer.Play(silent, fromStart: true);
        Render(mixer, 1000);
    }
}
