using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Every sound of the game, made in code on first use (48 kHz mono 16-bit). Loops are cut at whole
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
    public static readonly AudioClip EngineLoad = new("engine-load", MakeEngineLoad);
    public static readonly AudioClip Street = new("street", MakeStreet);
    public static readonly AudioClip Traffic = new("traffic", MakeTraffic);
    public static readonly AudioClip BrakeHiss = new("brake-hiss", MakeBrakeHiss);
    public static readonly AudioClip IndicatorClick = new("indicator-click", MakeIndicatorClick);
    public static readonly AudioClip Whoosh = new("whoosh", MakeWhoosh);
    public static readonly AudioClip Downtown = new("downtown", MakeDowntown);
    public static readonly AudioClip Park = new("park", MakePark);
    public static readonly AudioClip Bump = new("bump", MakeBump);
    public static readonly AudioClip Crunch = new("crunch", MakeCrunch);
    public static readonly AudioClip Skid = new("skid", MakeSkid);
    public static readonly AudioClip Siren = new("siren", MakeSiren);
    public static readonly AudioClip TowSiren = new("tow-siren", MakeTowSiren);
    public static readonly AudioClip DoorClose = new("door-close", MakeDoorClose);
    public static readonly AudioClip ReverseBeep = new("reverse-beep", MakeReverseBeep);
    public static readonly AudioClip FarCar = new("far-car", MakeFarCar);
    public static readonly AudioClip Voices = new("voices", MakeVoices);
    public static readonly AudioClip Chirps = new("chirps", MakeChirps);
    public static readonly AudioClip Trill = new("trill", MakeTrill);
    public static readonly AudioClip FarCall = new("far-call", MakeFarCall);

    /// <summary>Every clip above, in the order they are made ahead of use.</summary>
    public static IReadOnlyList<AudioClip> All { get; } = typeof(Sounds).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => f.GetValue(null)).OfType<AudioClip>().ToArray();

    /// <summary>
    /// Makes every clip now, so none is made on the frame that first plays it: the menu's first, as it
    /// opens first. Two at a time (each clip is made from its own seed alone), so the clips are ready
    /// by the first frame of a level; more would slow the scene being built beside them.
    /// </summary>
    public static void MakeAll()
    {
        AudioClip[] first = [MenuMusic, Click];
        Parallel.ForEach(first.Concat(All.Except(first)), new ParallelOptions { MaxDegreeOfParallelism = MadeAtOnce }, clip => clip.Samples());
    }

    private const int MadeAtOnce = 2;

    // A diesel idle: a low firing pulse whose harmonics ring through the body between 150 Hz and 1 kHz,
    // with the unevenness of real combustion, so it rumbles rather than drones and small speakers carry it.
    private static short[] MakeEngineHum() => ToPcm(Engine(seed: 11, formant: 320, brightness: 0.6, roar: 0.08), 0.7f);

    // The same engine under load: the same firing rate, brighter and rougher, mixed in with the throttle.
    private static short[] MakeEngineLoad() => ToPcm(Engine(seed: 12, formant: 650, brightness: 1.2, roar: 0.22), 0.7f);

    private const double Firing = 36;
    private const int EngineCycles = 72; // two seconds of whole firing cycles, so the loop joins up

    private static float[] Engine(uint seed, double formant, double brightness, double roar)
    {
        var length = (int)Math.Round(EngineCycles / Firing * Rate);
        var buf = new float[length];
        var noise = new Noise(seed);
        // Each firing cycle a little stronger or weaker than the last, wrapping round the loop.
        var strength = new double[EngineCycles];
        for (var k = 0; k < EngineCycles; k++) strength[k] = 0.8 + 0.2 * noise.Next();
        var harmonics = (int)(2600 / Firing);
        var phases = new double[harmonics + 1];
        for (var h = 1; h <= harmonics; h++) phases[h] = Math.PI * (noise.Next() + 1);
        // The steady tone repeats every firing cycle: it is worked out once over a whole number of
        // samples that holds whole cycles (three at 48 kHz), then read round and round.
        var cycles = 1;
        while (Math.Abs(cycles * Rate / Firing - Math.Round(cycles * Rate / Firing)) > 1e-6 && cycles < EngineCycles) cycles++;
        var period = (int)Math.Round(cycles * Rate / Firing);
        var tone = new double[period];
        for (var h = 1; h <= harmonics; h++)
        {
            var f = h * Firing;
            // A body resonance around the formant over a gentle fall-off.
            var shape = 1 / (1 + Math.Pow((f - formant) / (formant * 0.8), 2)) + 0.25 / h + 0.08 * brightness / Math.Sqrt(h);
            for (var i = 0; i < period; i++) tone[i] += shape * Math.Sin(Math.Tau * f * i / Rate + phases[h]);
        }
        var rough = new Biquad(formant * 1.6, 1.2);
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var cycle = t * Firing;
            var k = (int)cycle % EngineCycles;
            var frac = cycle - Math.Floor(cycle);
            var level = strength[k] + (strength[(k + 1) % EngineCycles] - strength[k]) * frac;
            // The bang of each firing: noise that is loud at the start of a cycle and dies within it.
            var bang = rough.Next(noise.Next()) * Math.Exp(-frac * 6) * roar * 8;
            buf[i] = (float)(tone[i % period] * level * 0.3 + bang * level);
        }
        return buf;
    }

    // A bus horn's steady tone, held for as long as the horn is: two reedy notes a third apart, a
    // second of whole cycles so it loops; the engine sound gives it its attack and release.
    private static short[] MakeHorn()
    {
        var buf = new float[Rate];
        AddTone(buf, 0, buf.Length, 311, Wave.Reed, 0.5f, 0f, 0f);
        AddTone(buf, 0, buf.Length, 392, Wave.Reed, 0.45f, 0f, 0f);
        return ToPcm(buf, 0.8f);
    }

    // The starter motor cranks, then the engine catches and settles to idle.
    private static short[] MakeEngineStart()
    {
        var length = (int)(Rate * 1.6);
        var buf = new float[length];
        var noise = new Noise(5);
        double phase = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            float s;
            if (t < 0.7)
            {
                var crank = Math.Max(0, Math.Sin(Math.Tau * 7 * t));
                s = (float)((noise.Next() * 0.5 + Math.Sin(Math.Tau * 90 * t) * 0.3) * crank * 0.8);
            }
            else
            {
                var u = t - 0.7;
                var freq = 50 + 40 * Math.Exp(-u * 4);
                phase += Math.Tau * freq / Rate;
                var env = Math.Min(1, u * 8) * (t > 1.4 ? 1 - (t - 1.4) / 0.2 : 1);
                s = (float)((Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase)) * env * 0.5 + noise.Next() * 0.05 * env);
            }
            buf[i] = s;
        }
        return ToPcm(buf, 0.8f);
    }

    // A bright, bouncy tune in C major at 128 beats a minute: four phrases of four bars (the theme, the
    // theme answered, a lighter middle over F and G with rests in the tune, the theme coming home), so it
    // runs half a minute before it comes round again. -1 is a rest.
    private static readonly int[][] Tune =
    [
        [72, 76, 79, 76, 77, 81, 79, 77, 76, 79, 84, 79, 74, 77, 79, 71],
        [72, 76, 79, 76, 77, 81, 79, 77, 76, 79, 84, 83, 81, 79, 77, 74],
        [77, -1, 74, 72, 79, -1, 76, 74, 76, -1, 72, 71, 72, 74, 76, 79],
        [72, 76, 79, 76, 77, 81, 79, 77, 76, 79, 84, 79, 74, 71, 72, -1],
    ];
    private static readonly int[][] Bass =
    [
        [48, 48, 53, 53, 52, 52, 55, 55],
        [48, 48, 53, 53, 52, 52, 55, 55],
        [53, 53, 55, 55, 52, 52, 57, 55],
        [48, 48, 53, 53, 52, 55, 48, 48],
    ];

    private static short[] MakeLevelMusic()
    {
        const double beat = 60.0 / 128;
        var buf = new float[(int)Math.Round(Tune.Length * 16 * beat * Rate)];
        var noise = new Noise(3);
        for (var p = 0; p < Tune.Length; p++)
        {
            var at = p * 16 * beat;
            for (var k = 0; k < 16; k++)
                if (Tune[p][k] >= 0) AddNote(buf, at + k * beat, beat * 0.85, Tune[p][k], Wave.Square, 0.22f);
            for (var k = 0; k < 8; k++)
            {
                AddNote(buf, at + k * 2 * beat, beat * 0.9, Bass[p][k], Wave.Triangle, 0.45f);
                AddNote(buf, at + (k * 2 + 1) * beat, beat * 0.9, Bass[p][k] + 7, Wave.Triangle, 0.35f);
            }
            // The middle phrase keeps only the off-beat hats; the others tick on every half beat.
            for (var k = 0; k < 32; k++)
                if (p != 2 || k % 2 == 1) AddHat(buf, at + k * beat / 2, k % 2 == 0 ? 0.12f : 0.07f, noise);
        }
        return ToPcm(buf, 0.75f);
    }

    // The indicator relay: a dry, bright tick of a contact closing in a small plastic case.
    private static short[] MakeIndicatorClick()
    {
        var buf = new float[(int)(Rate * 0.05)];
        var noise = new Noise(23);
        var case_ = new Biquad(2400, 3);
        var body = new Biquad(900, 4);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next() * Math.Exp(-t * 900);
            buf[i] = (float)(case_.Next(n) * 2 + body.Next(n) * 1.2 * Math.Exp(-t * 60) + Math.Sin(Math.Tau * 3100 * t) * Math.Exp(-t * 500) * 0.2);
        }
        return ToPcm(buf, 0.7f);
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
            foreach (var n in chord) AddNote(buf, bar * 4 * beat, 4 * beat, n - 12, Wave.Sine, 0.18f);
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
        AddBell(buf, 0.35, 698.5, 0.6f);
        return ToPcm(buf, 0.8f);
    }

    // A station crowd: a dozen voices talking at once, far enough off that no word carries. Each voice
    // is a buzzing pitch through two mouth resonances that change with every syllable, in phrases with
    // pauses at no fixed rhythm; twelve seconds, joined by a crossfade.
    private static short[] MakeCrowd()
    {
        var overlap = Rate / 2;
        var length = Rate * 12 + overlap;
        var buf = new float[length];
        var noise = new Noise(21);
        for (var voice = 0; voice < 12; voice++) AddVoice(buf, noise, 100 + 130 * Math.Abs(noise.Next()), 0.6 + 0.4 * Math.Abs(noise.Next()));
        // Breath and shuffling under the voices, held inside the voice band.
        var floor = new Biquad(700, 0.6);
        for (var i = 0; i < length; i++) buf[i] += (float)(floor.Next(noise.Next()) * 0.05);
        return ToPcm(CrossfadeEnds(buf, overlap), 0.6f);
    }

    private static void AddVoice(float[] buf, Noise noise, double pitch, double loudness)
    {
        var at = (int)(Math.Abs(noise.Next()) * Rate);
        double phase = 0;
        while (at < buf.Length)
        {
            // A phrase of a few syllables, then a pause.
            var syllables = 3 + (int)(Math.Abs(noise.Next()) * 7);
            for (var k = 0; k < syllables && at < buf.Length; k++)
            {
                var n = (int)((0.12 + 0.16 * Math.Abs(noise.Next())) * Rate);
                var f1 = new Biquad(300 + 500 * Math.Abs(noise.Next()), 4);
                var f2 = new Biquad(900 + 1400 * Math.Abs(noise.Next()), 5);
                var glide = 1 + 0.15 * noise.Next();
                for (var i = 0; i < n && at + i < buf.Length; i++)
                {
                    var u = i / (double)n;
                    var f0 = pitch * (1 + (glide - 1) * u);
                    phase += f0 / Rate;
                    var pulse = phase - Math.Floor(phase) - 0.5; // a buzz rich in harmonics
                    var env = Math.Sin(Math.PI * u);
                    buf[at + i] += (float)((f1.Next(pulse) + 0.6 * f2.Next(pulse)) * env * env * loudness * 0.3);
                }
                at += n + (int)(0.03 * Math.Abs(noise.Next()) * Rate);
            }
            at += (int)((0.3 + 1.2 * Math.Abs(noise.Next())) * Rate);
        }
    }

    // The street around a driving bus: a low city rumble, twelve seconds; voices and cars in the next
    // streets come and go over it at times of their own (AmbienceEvents), so nothing repeats with the loop.
    private static short[] MakeStreet()
    {
        var overlap = Rate / 2;
        var length = Rate * 12 + overlap;
        var buf = new float[length];
        var noise = new Noise(31);
        var rumble = new Biquad(220, 0.7);
        var body = new Biquad(600, 0.8);
        for (var i = 0; i < length; i++)
        {
            var n = noise.Next();
            buf[i] = (float)(rumble.Next(n) * 0.5 + body.Next(n) * 0.18);
        }
        return ToPcm(CrossfadeEnds(buf, overlap), 0.6f);
    }

    // A couple of people talking as they pass, a few seconds, too far off for a word to carry.
    private static short[] MakeVoices()
    {
        var buf = new float[Rate * 3];
        var noise = new Noise(37);
        AddVoice(buf, noise, 120, 0.5);
        AddVoice(buf, noise, 205, 0.4);
        FadeEnds(buf, 0.3);
        return ToPcm(buf, 0.6f);
    }

    // A car going by a street or two away: a swell of tyre and engine noise over four seconds.
    private static short[] MakeFarCar()
    {
        var n = Rate * 4;
        var buf = new float[n];
        var noise = new Noise(41);
        var tyre = new Biquad(420, 0.9);
        var engine = new Biquad(210, 2);
        for (var i = 0; i < n; i++)
        {
            var env = Math.Exp(-Math.Pow((i / (double)n - 0.5) * 4, 2));
            buf[i] = (float)((tyre.Next(noise.Next()) + engine.Next(noise.Next()) * 0.7) * env);
        }
        return ToPcm(buf, 0.6f);
    }

    // The city beyond the next streets: a steady, distant hum of traffic with a slow breathing of its
    // level, fifteen seconds; single cars going by nearer are events over it (AmbienceEvents).
    private static short[] MakeTraffic()
    {
        var overlap = Rate;
        var length = Rate * 15 + overlap;
        var buf = new float[length];
        var noise = new Noise(41);
        var tyre = new Biquad(380, 0.8);
        var engine = new Biquad(170, 1.5);
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var breath = 0.85 + 0.1 * Math.Sin(Math.Tau * t / 15 * 2) + 0.05 * Math.Sin(Math.Tau * t / 15 * 7 + 2);
            buf[i] = (float)((tyre.Next(noise.Next()) + engine.Next(noise.Next()) * 0.7) * breath);
        }
        return ToPcm(CrossfadeEnds(buf, overlap), 0.6f);
    }

    // Downtown between the towers: a deep rumble of traffic in the streets around, swelling and easing
    // as the lights change, and a murmur of people on the pavements; twelve seconds.
    private static short[] MakeDowntown()
    {
        var overlap = Rate / 2;
        var length = Rate * 12 + overlap;
        var buf = new float[length];
        var noise = new Noise(47);
        var deep = new Biquad(90, 0.9);
        var rumble = new Biquad(180, 0.8);
        var roar = new Biquad(420, 1.1);
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            // Slow swells that do not repeat within the loop: whole cycles of 12 s, so the join matches.
            var swell = 0.75 + 0.15 * Math.Sin(Math.Tau * t / 12 * 2) + 0.1 * Math.Sin(Math.Tau * t / 12 * 5 + 1);
            buf[i] = (float)((deep.Next(n) * 0.7 + rumble.Next(n) * 0.6 + roar.Next(n) * 0.12) * swell);
        }
        for (var voice = 0; voice < 8; voice++) AddVoice(buf, noise, 100 + 140 * Math.Abs(noise.Next()), 0.12 + 0.1 * Math.Abs(noise.Next()));
        return ToPcm(CrossfadeEnds(buf, overlap), 0.6f);
    }

    // The park: leaves stirring in gusts, twelve seconds. Its birds (a sparrow's chirps, a finch's trill,
    // a far-off call) sing over it at times of their own (AmbienceEvents).
    private static short[] MakePark()
    {
        var overlap = Rate / 2;
        var length = Rate * 12 + overlap;
        var buf = new float[length];
        var noise = new Noise(53);
        var leaves = new Biquad(4200, 0.8);
        var rustle = new Biquad(1800, 1.2);
        // The wind in the leaves: a smooth random gust level, one new point every half second.
        var gusts = new double[length / (Rate / 2) + 2];
        // Squared, so the leaves mostly whisper and rush only in the gusts.
        for (var k = 0; k < gusts.Length; k++) gusts[k] = 0.05 + Math.Pow(Math.Abs(noise.Next()), 2);
        for (var i = 0; i < length; i++)
        {
            var g = i / (double)(Rate / 2);
            var k = (int)g;
            var f = g - k;
            var gust = gusts[k] + (gusts[k + 1] - gusts[k]) * (0.5 - 0.5 * Math.Cos(Math.PI * f));
            var n = noise.Next();
            buf[i] = (float)((leaves.Next(n) * 0.25 + rustle.Next(n) * 0.12) * gust);
        }
        return ToPcm(CrossfadeEnds(buf, overlap), 0.6f);
    }

    // A sparrow's burst of quick falling chirps.
    private static short[] MakeChirps()
    {
        var buf = new float[(int)(Rate * 0.8)];
        for (var c = 0; c < 5; c++) AddChirp(buf, 0.02 + c * 0.11 + 0.015 * (c % 2), 0.06, 4300 - 120 * c, (4300 - 120 * c) * 0.7, 0.5);
        return ToPcm(buf, 0.6f);
    }

    // A finch's trill: a dozen quick notes, each flicking down, slowing a little towards the end.
    private static short[] MakeTrill()
    {
        var buf = new float[(int)(Rate * 1.2)];
        var t = 0.02;
        for (var k = 0; k < 12; k++, t += 0.065 + 0.003 * k) AddChirp(buf, t, 0.045, 3600 + 40 * (k % 3), 2900, 0.3);
        return ToPcm(buf, 0.5f);
    }

    // A far-off two-note call, softer and lower.
    private static short[] MakeFarCall()
    {
        var buf = new float[(int)(Rate * 0.6)];
        AddChirp(buf, 0.02, 0.18, 1900, 1850, 0.22);
        AddChirp(buf, 0.28, 0.24, 1550, 1500, 0.22);
        return ToPcm(buf, 0.4f);
    }

    /// <summary>A bird's note: a sine gliding from one pitch to another under a soft swell.</summary>
    private static void AddChirp(float[] buf, double start, double seconds, double from, double to, double volume)
    {
        var first = (int)(start * Rate);
        var n = (int)(seconds * Rate);
        double phase = 0;
        for (var i = 0; i < n && first + i < buf.Length; i++)
        {
            var u = i / (double)n;
            var f = from + (to - from) * u;
            phase += Math.Tau * f / Rate;
            var env = Math.Sin(Math.PI * u);
            buf[first + i] += (float)(Math.Sin(phase) * env * env * volume);
        }
    }

    // One car going by close: the roar of its tyres in two broad bands and the rush of air over it, a steady
    // loop whose level and pitch follow the car as it passes.
    private static short[] MakeWhoosh()
    {
        var overlap = Rate / 4;
        var length = Rate * 2 + overlap;
        var buf = new float[length];
        var noise = new Noise(43);
        var tyres = new Biquad(420, 3.5);
        var tread = new Biquad(1100, 2.5);
        var air = new Biquad(2600, 0.7);
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            // The tread's hum rises and falls a little, as the road surface changes under it.
            var grain = 0.85 + 0.15 * Math.Sin(Math.Tau * 3 * t) * Math.Sin(Math.Tau * 0.5 * t);
            buf[i] = (float)(tyres.Next(n) * grain + 0.6 * tread.Next(n) + 0.25 * air.Next(n));
        }
        return ToPcm(CrossfadeEnds(buf, overlap), 0.6f);
    }

    // A short brass fanfare: a rising arpeggio and a held major chord.
    private static short[] MakeFanfare()
    {
        var buf = new float[(int)(Rate * 2.2)];
        int[] rise = [60, 64, 67, 72];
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
        double at = 0.01;
        while (at < 0.72)
        {
            AddClick(buf, at, 0.6f + 0.4f * (float)Math.Abs(noise.Next()), noise);
            at += 0.07 + Math.Abs(noise.Next()) * 0.08;
        }
        return ToPcm(buf, 0.6f);
    }

    // The pneumatic door: a thump of air as the valve opens, then a full hiss that tails off.
    // Air let out of the brakes: bright, steady noise (a loop; the engine sound shapes each release).
    private static short[] MakeBrakeHiss()
    {
        var length = Rate;
        var buf = new float[length];
        var noise = new Noise(19);
        var high = new Biquad(4200, 0.7);
        var mid = new Biquad(1800, 0.9);
        for (var i = 0; i < length; i++)
        {
            var n = noise.Next();
            buf[i] = (float)(high.Next(n) + 0.35 * mid.Next(n));
        }
        return ToPcm(buf, 0.7f);
    }

    private static short[] MakeDoorHiss()
    {
        var length = (int)(Rate * 1.1);
        var buf = new float[length];
        var noise = new Noise(7);
        var hiss = new Biquad(2600, 0.6);
        var body = new Biquad(900, 0.7);
        var thump = new Biquad(140, 1.5);
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            var env = Math.Min(1, t / 0.02) * Math.Exp(-t * 2.6);
            var kick = Math.Min(1, t / 0.004) * Math.Exp(-t * 25);
            buf[i] = (float)((hiss.Next(n) + 0.7 * body.Next(n)) * env + thump.Next(n) * kick * 3);
        }
        return ToPcm(buf, 0.7f);
    }

    // A small car's horn held down by a driver leaning on it: two thin reedy notes a major third apart,
    // one steady tone for as long as the car is held, a second of whole cycles so it loops.
    private static short[] MakeCarHorn()
    {
        var buf = new float[Rate];
        AddTone(buf, 0, buf.Length, 420, Wave.Reed, 0.5f, 0f, 0f);
        AddTone(buf, 0, buf.Length, 525, Wave.Reed, 0.35f, 0f, 0f);
        return ToPcm(buf, 0.75f);
    }

    // Spray guns at work: a steady hiss with a faint flutter, two seconds that loop for as long as the
    // painting lasts.
    private static short[] MakeSpray()
    {
        var overlap = Rate / 4;
        var length = Rate * 2 + overlap;
        var buf = new float[length];
        var noise = new Noise(13);
        var hiss = new Biquad(3200, 0.7);
        var air = new Biquad(1200, 0.8);
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            var flutter = 0.85 + 0.15 * Math.Sin(Math.Tau * 13 * t);
            buf[i] = (float)((hiss.Next(n) + 0.5 * air.Next(n)) * flutter);
        }
        return ToPcm(CrossfadeEnds(buf, overlap), 0.55f);
    }

    // A knock against something: a dull thud of the body panels and a short rattle of what is loose inside.
    private static short[] MakeBump()
    {
        var buf = new float[(int)(Rate * 0.6)];
        var noise = new Noise(61);
        var knock = new Biquad(380, 1.2);
        double phase = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            phase += Math.Tau * (48 + 30 * Math.Exp(-t * 30)) / Rate;
            buf[i] = (float)(Math.Sin(phase) * Math.Exp(-t * 14) + knock.Next(noise.Next()) * 2.5 * Math.Exp(-t * 40));
        }
        for (var k = 0; k < 6; k++) AddPing(buf, 0.03 + 0.25 * Math.Abs(noise.Next()), 1200 + 1800 * Math.Abs(noise.Next()), 0.12, 120);
        return ToPcm(buf, 0.8f);
    }

    // A hard hit: a deep thump, sheet metal crumpling in a burst of grainy crackle that tails off, and
    // pieces of glass and trim falling after it.
    private static short[] MakeCrunch()
    {
        var buf = new float[(int)(Rate * 1.5)];
        var noise = new Noise(67);
        var low = new Biquad(900, 1.1);
        var mid = new Biquad(2300, 1.4);
        var high = new Biquad(5200, 1.2);
        double phase = 0, grain = 1;
        var nextGrain = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            // The metal gives way in little jolts, a new one every few milliseconds.
            if (i >= nextGrain)
            {
                grain = 0.3 + Math.Abs(noise.Next());
                nextGrain = i + (int)((0.004 + 0.012 * Math.Abs(noise.Next())) * Rate);
            }
            phase += Math.Tau * (42 + 40 * Math.Exp(-t * 18)) / Rate;
            var n = noise.Next();
            var metal = (low.Next(n) * 1.2 + mid.Next(n) + 0.6 * high.Next(n)) * grain * Math.Exp(-t * 4.5) * Math.Min(1, t / 0.004);
            buf[i] = (float)(Math.Sin(phase) * 0.6 * Math.Exp(-t * 9) + metal * 2.2);
        }
        for (var k = 0; k < 14; k++) AddPing(buf, 0.08 + 1.1 * Math.Abs(noise.Next()), 3500 + 5000 * Math.Abs(noise.Next()), 0.08 + 0.1 * Math.Abs(noise.Next()), 60);
        return ToPcm(buf, 0.85f);
    }

    // Tyres locked on the road: a wavering squeal over the scrub of rubber, rising as the brakes bite and
    // cut off as the car hits.
    private static short[] MakeSkid()
    {
        var length = (int)(Rate * 1.3);
        var buf = new float[length];
        var noise = new Noise(71);
        var scrub = new Biquad(1800, 0.8);
        double phase = 0, wobble = 0, target = 0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            if (i % (Rate / 40) == 0) target = noise.Next();
            wobble += (target - wobble) * 0.002;
            phase += Math.Tau * (1050 + 90 * wobble - 80 * t) / Rate;
            var env = Math.Min(1, t / 0.15) * Math.Min(1, (length - i) / (double)(Rate / 50));
            var squeal = Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) + 0.15 * Math.Sin(3 * phase);
            buf[i] = (float)((squeal * (0.7 + 0.3 * wobble) + scrub.Next(noise.Next()) * 1.5) * env);
        }
        return ToPcm(buf, 0.75f);
    }

    // An ambulance's wail: a bright tone gliding up and down, two sweeps of three seconds that loop.
    private static short[] MakeSiren() => ToPcm(Glide(seconds: 6, t => 950 + 380 * Math.Sin(Math.Tau * t / 3 - Math.PI / 2)), 0.7f);

    // The tow truck's two-tone: high and low notes half a second each.
    private static short[] MakeTowSiren() => ToPcm(Glide(seconds: 2, t => t % 1 < 0.5 ? 784 : 622), 0.7f);

    /// <summary>A siren's tone following the given pitch, its cycles stretched a hair so the loop joins on a whole one.</summary>
    private static float[] Glide(double seconds, Func<double, double> pitch)
    {
        var length = (int)(seconds * Rate);
        double total = 0;
        for (var i = 0; i < length; i++) total += pitch(i / (double)Rate) / Rate;
        var stretch = Math.Round(total) / total;
        var buf = new float[length];
        double phase = 0;
        for (var i = 0; i < length; i++)
        {
            var p = Math.Tau * phase;
            buf[i] = (float)(Math.Sin(p) + Math.Sin(3 * p) / 6 + Math.Sin(5 * p) / 15 + 0.3 * Math.Sin(2 * p));
            phase += pitch(i / (double)Rate) * stretch / Rate;
        }
        return buf;
    }

    // The doors closing: the air lets go, the rubber edges meet with a soft thunk, and the latch clicks.
    private static short[] MakeDoorClose()
    {
        var buf = new float[(int)(Rate * 0.9)];
        var noise = new Noise(73);
        var hiss = new Biquad(3000, 0.7);
        var thunk = new Biquad(150, 2);
        var wood = new Biquad(420, 3);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var n = noise.Next();
            // The leaves take 0.4 s to close.
            var air = Math.Min(1, t / 0.03) * Math.Exp(-t * 5) * (t < 0.4 ? 1 : Math.Exp(-(t - 0.4) * 30));
            var meet = t < 0.4 ? 0 : Math.Exp(-(t - 0.4) * 28);
            buf[i] = (float)(hiss.Next(n) * air * 0.6 + (thunk.Next(n) * 6 + wood.Next(n) * 2.5) * meet);
        }
        AddPing(buf, 0.46, 2600, 0.03, 300);
        return ToPcm(buf, 0.75f);
    }

    // The reversing warning: a plain beep and a pause, looped while the bus backs.
    private static short[] MakeReverseBeep()
    {
        var buf = new float[(int)(Rate * 0.9)];
        AddTone(buf, 0, (int)(Rate * 0.45), 1100, Wave.Sine, 0.8f, 0.01f, 0.02f);
        AddTone(buf, 0, (int)(Rate * 0.45), 2200, Wave.Sine, 0.15f, 0.01f, 0.02f);
        return ToPcm(buf, 0.7f);
    }

    /// <summary>A small hard thing struck: a high sine that dies fast.</summary>
    private static void AddPing(float[] buf, double start, double freq, double volume, double decay)
    {
        var from = (int)(start * Rate);
        for (var i = 0; from + i < buf.Length && i < Rate / 4; i++)
        {
            var t = i / (double)Rate;
            buf[from + i] += (float)(Math.Sin(Math.Tau * freq * t) * Math.Exp(-t * decay) * volume * 4);
        }
    }

    private enum Wave { Sine, Square, Triangle, Reed, Brass }

    private static double Osc(Wave wave, double phase) => wave switch
    {
        Wave.Sine => Math.Sin(phase),
        // Soft-edged: the first odd harmonics only, so it chimes rather than buzzes.
        Wave.Square => Math.Sin(phase) + Math.Sin(3 * phase) / 3 + Math.Sin(5 * phase) / 5,
        Wave.Triangle => Math.Sin(phase) - Math.Sin(3 * phase) / 9 + Math.Sin(5 * phase) / 25,
        Wave.Reed => Math.Sin(phase) + 0.7 * Math.Sin(2 * phase) + 0.5 * Math.Sin(3 * phase) + 0.3 * Math.Sin(4 * phase) + 0.2 * Math.Sin(5 * phase),
        _ => Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.4 * Math.Sin(3 * phase) + 0.25 * Math.Sin(4 * phase),
    };

    private static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static void AddNote(float[] buf, double start, double seconds, int midi, Wave wave, float volume)
    {
        var from = (int)Math.Round(start * Rate);
        AddTone(buf, from, Math.Min(buf.Length, from + (int)(seconds * Rate)), Frequency(midi), wave, volume, 0.01f, Math.Min(0.12f, (float)seconds * 0.4f));
    }

    private static void AddTone(float[] buf, int from, int to, double freq, Wave wave, float volume, float attack, float release)
    {
        var length = to - from;
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)Rate;
            var left = (length - i) / (double)Rate;
            var env = (attack > 0 ? Math.Min(1, t / attack) : 1) * (release > 0 ? Math.Min(1, left / release) : 1);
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
            buf[i] += (float)((Math.Sin(Math.Tau * freq * t) + 0.3 * Math.Sin(Math.Tau * freq * 2.76 * t) * Math.Exp(-t * 4)) * env * volume);
        }
    }

    private static void AddHat(float[] buf, double start, float volume, Noise noise)
    {
        var from = (int)(start * Rate);
        var length = (int)(Rate * 0.04);
        double prev = 0;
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
            buf[from + i] += (float)((noise.Next() * 0.6 + Math.Sin(Math.Tau * 1800 * t)) * Math.Exp(-t * 260) * volume);
        }
    }

    /// <summary>
    /// Blends the extra tail into the start and drops it, so a noise loop joins without a step. The blend
    /// keeps the power, not the amplitude (sine and cosine), so two unrelated noises do not dip in the middle.
    /// </summary>
    private static float[] CrossfadeEnds(float[] buf, int overlap)
    {
        var loop = new float[buf.Length - overlap];
        Array.Copy(buf, loop, loop.Length);
        for (var i = 0; i < overlap; i++)
        {
            var w = i / (double)overlap * Math.PI / 2;
            loop[i] = (float)(buf[i] * Math.Sin(w) + buf[loop.Length + i] * Math.Cos(w));
        }
        return loop;
    }

    /// <summary>Fades a one-shot in and out over the given seconds at each end.</summary>
    private static void FadeEnds(float[] buf, double seconds)
    {
        var n = Math.Min(buf.Length / 2, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var g = (float)(i / (double)n);
            buf[i] *= g;
            buf[^(i + 1)] *= g;
        }
    }

    /// <summary>Scales to the given peak and converts to 16-bit samples.</summary>
    private static short[] ToPcm(float[] buf, float peak)
    {
        var max = 1e-6f;
        foreach (var s in buf) max = Math.Max(max, Math.Abs(s));
        var gain = peak / max;
        var pcm = new short[buf.Length];
        for (var i = 0; i < buf.Length; i++) pcm[i] = (short)Math.Clamp(Math.Round(buf[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }

    /// <summary>A band-pass filter (constant peak gain) for shaping noise and buzz into sounds.</summary>
    private sealed class Biquad
    {
        private readonly double _b0, _b2, _a1, _a2;
        private double _x1, _x2, _y1, _y2;

        public Biquad(double centre, double q)
        {
            var w = Math.Tau * Math.Min(centre, Rate * 0.45) / Rate;
            var alpha = Math.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2 * Math.Cos(w) / a0;
            _a2 = (1 - alpha) / a0;
        }

        public double Next(double x)
        {
            var y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>A small repeatable noise source (xorshift), so every run makes the same sounds.</summary>
    private sealed class Noise(uint seed)
    {
        private uint _state = seed * 2654435761u + 1;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
