/*
 * Synthesizes the game's audio clips from arithmetic alone. Each clip pairs a name with a Make
 * method, which mixes tones, notes or noise into a float buffer and ends in ToPcm, where the level
 * is set and the samples become 16-bit. The Add helpers add to what is already in the buffer, so
 * layers can overlap and their volumes matter only relative to each other. Randomness comes from
 * Noise objects with fixed seeds; the order of draws from one is therefore part of the sound.
 */
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Every sound of the game, made in code on first use (22050 Hz mono 16-bit). Loops are cut at whole
/// cycles of every tone in them, so they repeat without a click.
/// </summary>
public static class Sounds
{
    private const int Rate = AudioClip.SampleRate;

    public static readonly AudioClip EngineHum = new("engine-hum", MakeEngineHum);
    public static readonly AudioClip Horn = new("horn", MakeHorn);
    public static readonly AudioClip EngineStart = new("engine-start", MakeEngineStart);
    public static readonly AudioClip LevelMusic = new("level-music", MakeLevelMusic);
    public static readonly AudioClip MenuMusic = new("menu-music", MakeMenuMusic);
    public static readonly AudioClip Chime = new("chime", MakeChime);
    public static readonly AudioClip Crowd = new("crowd", MakeCrowd);
    public static readonly AudioClip Fanfare = new("fanfare", MakeFanfare);
    public static readonly AudioClip Click = new("click", MakeClick);
    public static readonly AudioClip Typing = new("typing", MakeTyping);
    public static readonly AudioClip DoorHiss = new("door-hiss", MakeDoorHiss);
    public static readonly AudioClip CarHorn = new("car-horn", MakeCarHorn);
    public static readonly AudioClip Spray = new("spray", MakeSpray);

    // A diesel idle: a low fundamental with its harmonics, chugging ten times a second.
    private static short[] MakeEngineHum()
    {
        // Rate samples are exactly one second, so any whole-number frequency completes whole
        // cycles. The tones at 50, 100, 150 and 200 Hz and the 10 Hz chug all do; 50.5 Hz would
        // end half a cycle off and click at the loop point.
        var buf = new float[Rate];
        var noise = new Noise(11);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            // Swings between 0.5 and 1, so the hum pulses without ever dropping to silence.
            var chug = 0.75 + 0.25 * Math.Sin(Math.Tau * 10 * t);
            var tone = Math.Sin(Math.Tau * 50 * t) + 0.6 * Math.Sin(Math.Tau * 100 * t + 0.5) + 0.35 * Math.Sin(Math.Tau * 150 * t + 1.1)
                       + 0.2 * Math.Sin(Math.Tau * 200 * t + 2.0);
            buf[i] = (float)(tone * chug * 0.5 + noise.Next() * 0.04 * chug);
        }
        return ToPcm(buf, 0.7f);
    }

    // A bus horn: two reedy tones a third apart.
    private static short[] MakeHorn()
    {
        // Both tones fill the whole 0.8 seconds and share the same fades, so they start and stop
        // as one horn.
        var buf = new float[(int)(Rate * 0.8)];
        AddTone(buf, 0, buf.Length, 311, Wave.Reed, 0.5f, 0.02f, 0.08f);
        AddTone(buf, 0, buf.Length, 392, Wave.Reed, 0.45f, 0.02f, 0.08f);
        return ToPcm(buf, 0.8f);
    }

    // The starter motor cranks, then the engine catches and settles to idle.
    private static short[] MakeEngineStart()
    {
        var length = (int)(Rate * 1.6);
        var buf = new float[length];
        var noise = new Noise(5);
        // The catching engine's pitch glides, so phase is summed sample by sample. Computing it as
        // frequency times time would make the pitch wrong while the frequency changes.
        double phase = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            float s;
            if (t < 0.7)
            {
                // Keeping only the positive half of a 7 Hz sine gives five separate bursts in 0.7
                // seconds. The stage ends at 4.9 cycles, in a silent half, so the change to the
                // engine tone is not a jump.
                var crank = Math.Max(0, Math.Sin(Math.Tau * 7 * t));
                s = (float)((noise.Next() * 0.5 + Math.Sin(Math.Tau * 90 * t) * 0.3) * crank * 0.8);
            }
            else
            {
                var u = t - 0.7;
                // Falls from 90 Hz towards 50 Hz; by the clip's end, u = 0.9, it is about 51 Hz.
                var freq = 50 + 40 * Math.Exp(-u * 4);
                phase += Math.Tau * freq / Rate;
                // Fades in over 0.125 seconds, holds, then falls to 0 between 1.4 and 1.6 seconds.
                // The 0.2 must match the clip length of 1.6.
                var env = Math.Min(1, u * 8) * (t > 1.4 ? 1 - (t - 1.4) / 0.2 : 1);
                s = (float)((Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase)) * env * 0.5 + noise.Next() * 0.05 * env);
            }
            buf[i] = s;
        }
        return ToPcm(buf, 0.8f);
    }

    // A bright, bouncy loop in C major: melody, bass and a light hi-hat, four bars at 128 beats a minute.
    private static short[] MakeLevelMusic()
    {
        const double beat = 60.0 / 128;
        // Sixteen beats of 0.46875 seconds make 7.5 seconds, or 165375 samples. The length is
        // whole beats with no tail, so the rhythm carries on evenly when the clip repeats.
        var buf = new float[(int)Math.Round(16 * beat * Rate)];
        int[] melody = [72, 76, 79, 76, 77, 81, 79, 77, 76, 79, 84, 79, 74, 77, 79, 71];
        int[] bass = [48, 48, 53, 53, 52, 52, 55, 55];
        // One note per beat, sounding for 85% of it; the gap separates repeated notes and lets the
        // last one finish before the loop point.
        for (var k = 0; k < 16; k++)
            AddNote(buf, k * beat, beat * 0.85, melody[k], Wave.Square, 0.22f);
        // Each bass entry covers two beats: the root, then the note 7 semitones above it, a fifth.
        // Eight entries therefore fill the 16 beats.
        for (var k = 0; k < 8; k++)
        {
            AddNote(buf, k * 2 * beat, beat * 0.9, bass[k], Wave.Triangle, 0.45f);
            AddNote(buf, (k * 2 + 1) * beat, beat * 0.9, bass[k] + 7, Wave.Triangle, 0.35f);
        }
        var noise = new Noise(3);
        // Two hats per beat, the louder on the beat. They share one Noise, so each differs
        // slightly from the last.
        for (var k = 0; k < 32; k++) AddHat(buf, k * beat / 2, k % 2 == 0 ? 0.12f : 0.07f, noise);
        return ToPcm(buf, 0.75f);
    }

    // A calm loop for the menus: soft arpeggios over slow chords, four bars at 96 beats a minute.
    private static short[] MakeMenuMusic()
    {
        const double beat = 60.0 / 96;
        var buf = new float[(int)Math.Round(16 * beat * Rate)];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            // The chord is held an octave below the arpeggio (n - 12) for 95% of the bar, which
            // leaves the melody range clear.
            foreach (var n in chord) AddNote(buf, bar * 4 * beat, 4 * beat * 0.95, n - 12, Wave.Sine, 0.18f);
            // Eight half-beat notes per bar cycle through the chord, with the second group of
            // three an octave up. The first chord plays 60, 64, 67, 72, 76, 79, 60, 64.
            for (var k = 0; k < 8; k++)
                AddNote(buf, (bar * 4 + k * 0.5) * beat, beat * 0.45, chord[k % 3] + (k >= 3 && k < 6 ? 12 : 0), Wave.Triangle, 0.2f);
        }
        return ToPcm(buf, 0.7f);
    }

    // Ding-dong: two bell tones with a faint inharmonic shimmer.
    private static short[] MakeChime()
    {
        var buf = new float[(int)(Rate * 1.4)];
        AddBell(buf, 0, 880, 0.6f);
        // Starts while the first bell still rings; AddBell mixes to the end of the buffer, so the
        // two overlap.
        AddBell(buf, 0.35, 698.5, 0.6f);
        return ToPcm(buf, 0.8f);
    }

    // A crowd murmur: many voices as bands of noise rising and falling out of step, three seconds long.
    private static short[] MakeCrowd()
    {
        // An extra tenth of a second, 2205 samples, is made beyond the three-second loop for
        // CrossfadeEnds to use up.
        var overlap = Rate / 10;
        var length = Rate * 3 + overlap;
        var buf = new float[length];
        var noise = new Noise(21);
        double low = 0, band = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            // Two smoothing steps: low follows the noise slowly, and band follows low more slowly
            // still. Subtracting most of band from low below leaves a middle range, neither hiss
            // nor rumble.
            low += (n - low) * 0.08;
            band += (low - band) * 0.3;
            // Syllable-like swells at whole-cycle rates, so the loop joins up.
            var swell = 0.5 + 0.2 * Math.Sin(Math.Tau * 3 * t) + 0.15 * Math.Sin(Math.Tau * 5 * t + 1) + 0.15 * Math.Sin(Math.Tau * 7 * t + 2);
            buf[i] = (float)((low - band * 0.7) * swell * 3);
        }
        return ToPcm(CrossfadeEnds(buf, overlap), 0.6f);
    }

    // A short brass fanfare: a rising arpeggio and a held major chord.
    private static short[] MakeFanfare()
    {
        var buf = new float[(int)(Rate * 2.2)];
        int[] rise = [60, 64, 67, 72];
        // The last rising note ends at 0.61 seconds, just before the chord enters at 0.62.
        // Stretching the rise means moving the chord.
        for (var k = 0; k < rise.Length; k++) AddNote(buf, k * 0.15, 0.16, rise[k], Wave.Brass, 0.35f);
        foreach (var n in new[] { 72, 76, 79, 84 }) AddNote(buf, 0.62, 1.45, n, Wave.Brass, 0.22f);
        return ToPcm(buf, 0.8f);
    }

    private static short[] MakeClick()
    {
        var buf = new float[(int)(Rate * 0.04)];
        AddClick(buf, 0, 1f, new Noise(9));
        return ToPcm(buf, 0.7f);
    }

    // Keys tapped at an uneven pace.
    private static short[] MakeTyping()
    {
        var buf = new float[(int)(Rate * 0.8)];
        var noise = new Noise(17);
        // Gaps run from 0.07 to 0.15 seconds. The last tap starts before 0.72 and lasts 0.025, so
        // it ends inside the 0.8-second buffer. AddClick draws from the same noise, so changing
        // its length also changes the later timing.
        double at = 0.01;
        while (at < 0.72)
        {
            AddClick(buf, at, 0.6f + 0.4f * (float)Math.Abs(noise.Next()), noise);
            at += 0.07 + Math.Abs(noise.Next()) * 0.08;
        }
        return ToPcm(buf, 0.6f);
    }

    // The pneumatic door: a burst of high hiss that tails off.
    private static short[] MakeDoorHiss()
    {
        var length = (int)(Rate * 1.1);
        var buf = new float[length];
        var noise = new Noise(7);
        double prev = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            // Subtracting the previous sample cancels slow movement and keeps fast changes, which
            // turns plain noise into hiss.
            var high = n - prev;
            prev = n;
            // A 0.03-second rise avoids a click at the start; the decay then brings the level to
            // about 3% by 1.1 seconds.
            var env = Math.Min(1, t / 0.03) * Math.Exp(-t * 3.2);
            buf[i] = (float)(high * env);
        }
        return ToPcm(buf, 0.6f);
    }

    // A small car's beep.
    private static short[] MakeCarHorn()
    {
        var buf = new float[(int)(Rate * 0.45)];
        AddTone(buf, 0, buf.Length, 420, Wave.Reed, 0.5f, 0.01f, 0.04f);
        AddTone(buf, 0, buf.Length, 525, Wave.Reed, 0.35f, 0.01f, 0.04f);
        return ToPcm(buf, 0.75f);
    }

    // A spray can: a steady hiss with a faint flutter.
    private static short[] MakeSpray()
    {
        var length = (int)(Rate * 1.5);
        var buf = new float[length];
        var noise = new Noise(13);
        double prev = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            // Taking away only 90% of the previous sample keeps a little low sound, so this hiss
            // is fuller than the door's.
            var high = n - prev * 0.9;
            prev = n;
            // Fades in over 0.05 seconds and out over the last 0.15, while the 13 Hz term moves
            // the level between 0.7 and 1. The 1.5 repeats the clip length, so change both
            // together.
            var env = Math.Min(1, t / 0.05) * Math.Min(1, (1.5 - t) / 0.15) * (0.85 + 0.15 * Math.Sin(Math.Tau * 13 * t));
            buf[i] = (float)(high * env);
        }
        return ToPcm(buf, 0.55f);
    }

    private enum Wave { Sine, Square, Triangle, Reed, Brass }

    /// <summary>
    /// Phase is in radians. The waves peak at different heights, often above 1, which is fine
    /// because ToPcm rescales the finished mix. The default arm is Brass, so a new Wave value
    /// without its own arm would sound like it.
    /// </summary>
    private static double Osc(Wave wave, double phase) => wave switch
    {
        Wave.Sine => Math.Sin(phase),
        // Soft-edged: the first odd harmonics only, so it chimes rather than buzzes.
        Wave.Square => Math.Sin(phase) + Math.Sin(3 * phase) / 3 + Math.Sin(5 * phase) / 5,
        Wave.Triangle => Math.Sin(phase) - Math.Sin(3 * phase) / 9 + Math.Sin(5 * phase) / 25,
        Wave.Reed => Math.Sin(phase) + 0.7 * Math.Sin(2 * phase) + 0.5 * Math.Sin(3 * phase) + 0.3 * Math.Sin(4 * phase) + 0.2 * Math.Sin(5 * phase),
        _ => Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.4 * Math.Sin(3 * phase) + 0.25 * Math.Sin(4 * phase),
    };

    /// <summary>
    /// Note 69 is 440 Hz and each 12 steps double the frequency: 81 gives 880 Hz, and 60 about
    /// 261.6 Hz.
    /// </summary>
    private static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static void AddNote(float[] buf, double start, double seconds, int midi, Wave wave, float volume)
    {
        var from = (int)Math.Round(start * Rate);
        // The end is clipped to the buffer, so a late note is shortened rather than failing. The
        // release is at most 0.12 seconds and at most 40% of the note: a 0.28-second note gets
        // about 0.11.
        AddTone(buf, from, Math.Min(buf.Length, from + (int)(seconds * Rate)), Frequency(midi), wave, volume, 0.01f, Math.Min(0.12f, (float)seconds * 0.4f));
    }

    /// <summary>
    /// Adds a tone to samples from up to but not including to. The range isn't checked, so it must
    /// lie inside buf, and attack and release must be above zero because they are divisors. The
    /// fades bring both ends to near zero, which prevents clicks.
    /// </summary>
    private static void AddTone(float[] buf, int from, int to, double freq, Wave wave, float volume, float attack, float release)
    {
        var length = to - from;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var left = (length - i) / (double)Rate;
            var env = Math.Min(1, t / attack) * Math.Min(1, left / release);
            buf[from + i] += (float)(Osc(wave, Math.Tau * freq * t) * env * volume);
        }
    }

    private static void AddBell(float[] buf, double start, double freq, float volume)
    {
        var from = (int)(start * Rate);
        for (var i = from; i < buf.Length; i++)
        {
            var t = (i - from) / (double)Rate;
            var env = Math.Min(1, t / 0.005) * Math.Exp(-t * 3);
            // The overtone at 2.76 times the pitch has its own extra decay, so it colours the
            // strike and is gone well before the main tone.
            buf[i] += (float)((Math.Sin(Math.Tau * freq * t) + 0.3 * Math.Sin(Math.Tau * freq * 2.76 * t) * Math.Exp(-t * 4)) * env * volume);
        }
    }

    private static void AddHat(float[] buf, double start, float volume, Noise noise)
    {
        var from = (int)(start * Rate);
        var length = (int)(Rate * 0.04);
        double prev = 0;
        // The second condition cuts the hat at the end of the buffer instead of overrunning it.
        for (var i = 0; i < length && from + i < buf.Length; i++)
        {
            var n = noise.Next();
            buf[from + i] += (float)((n - prev) * Math.Exp(-i / (double)Rate * 90) * volume);
            prev = n;
        }
    }

    private static void AddClick(float[] buf, double start, float volume, Noise noise)
    {
        var from = (int)(start * Rate);
        var length = (int)(Rate * 0.025);
        for (var i = 0; i < length && from + i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            // Noise gives the tap its edge and the 1800 Hz sine its body. The steep decay leaves
            // under 1% after 0.025 seconds, so stopping there isn't heard.
            buf[from + i] += (float)((noise.Next() * 0.6 + Math.Sin(Math.Tau * 1800 * t)) * Math.Exp(-t * 260) * volume);
        }
    }

    /// <summary>Blends the extra tail into the start and drops it, so a noise loop joins without a step.</summary>
    private static float[] CrossfadeEnds(float[] buf, int overlap)
    {
        // The result's first sample is buf[loop.Length], the one that directly followed the loop's
        // last sample, so the seam is continuous. The weight then moves steadily to the real
        // start. overlap must not exceed the length that is left.
        var loop = new float[buf.Length - overlap];
        Array.Copy(buf, loop, loop.Length);
        for (var i = 0; i < overlap; i++)
        {
            var w = i / (float)overlap;
            loop[i] = buf[i] * w + buf[loop.Length + i] * (1 - w);
        }
        return loop;
    }

    /// <summary>Scales to the given peak and converts to 16-bit samples.</summary>
    private static short[] ToPcm(float[] buf, float peak)
    {
        // The tiny floor avoids dividing by zero: a silent buffer stays silent.
        var max = 1e-6f;
        foreach (var s in buf) max = Math.Max(max, Math.Abs(s));
        var gain = peak / max;
        var pcm = new short[buf.Length];
        // A peak of 0.7 puts the loudest sample at about 22937. Clamping keeps a peak above 1 from
        // wrapping round to the opposite sign.
        for (var i = 0; i < buf.Length; i++) pcm[i] = (short)Math.Clamp(Math.Round(buf[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }

    /// <summary>A small repeatable noise source (xorshift), so every run makes the same sounds.</summary>
    private sealed class Noise(uint seed)
    {
        /// <summary>
        /// The + 1 turns seed 0 into state 1. A state of zero must be avoided, as the shifts and
        /// XORs would keep it at zero.
        /// </summary>
        private uint _state = seed * 2654435761u + 1;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // Scales the 32-bit state to the range -1 to 1.
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
