/*
 * Checks the game's sounds by reading their samples as numbers. Reflection over the public static
 * fields of Sounds supplies the cases for the general loudness test and the list for the name
 * test, so a new sound joins both by itself. Loops and engine clips are listed by hand, and a new
 * one must be added to those lists to be covered.
 */
using System.Reflection;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

public class SoundsTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var f in typeof(Sounds).GetFields(BindingFlags.Public | BindingFlags.Static)) data.Add(f.Name);
        return data;
    }

    /// <summary>
    /// The field must exist and hold an AudioClip: a misspelt name in the test data ends in a null
    /// reference, not a failed assertion.
    /// </summary>
    private static AudioClip Clip(string field) => (AudioClip)typeof(Sounds).GetField(field)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_and_does_not_clip(string field)
    {
        var samples = Clip(field).Samples();
        // From a tick of a fiftieth of a second to the level's tune of half a minute.
        Assert.InRange(samples.Length, AudioClip.SampleRate / 50, AudioClip.SampleRate * 40);
        // Widened to int first, because Math.Abs throws on the lowest 16-bit value.
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);
        // Not one tone held flat: a real sound has many distinct levels.
        Assert.True(samples.Distinct().Count() > 200, $"{field} has too few distinct sample values");
    }

    [Theory]
    [InlineData("EngineHum")]
    [InlineData("LevelMusic")]
    [InlineData("MenuMusic")]
    [InlineData("Crowd")]
    [InlineData("Horn")]
    [InlineData("EngineLoad")]
    [InlineData("Street")]
    [InlineData("Traffic")]
    [InlineData("Spray")]
    [InlineData("CarHorn")]
    [InlineData("Whoosh")]
    [InlineData("Downtown")]
    [InlineData("Park")]
    [InlineData("Siren")]
    [InlineData("TowSiren")]
    [InlineData("ReverseBeep")]
    public void Loops_join_without_a_click(string field)
    {
        var s = Clip(field).Samples();
        var largestStep = 0;
        for (var i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        // The join from last sample to first may be no steeper than the steepest step inside the
        // clip, so the tolerance follows the sound: if its largest step is 900, a join of 850
        // passes and 950 fails.
        Assert.True(Math.Abs(s[^1] - s[0]) <= largestStep, $"{field} jumps by {Math.Abs(s[^1] - s[0])} at the loop point");
    }

    [Theory]
    [InlineData("EngineHum")]
    [InlineData("EngineLoad")]
    public void The_engine_carries_its_power_above_150_Hz_where_small_speakers_play(string field)
    {
        // The engine fires 36 times a second: its power sits in whole harmonics of that, read one by one.
        var s = Clip(field).Samples();
        double below = 0, above = 0;
        // Covers 36 Hz to 3996 Hz. The first four harmonics, up to 144 Hz, count as below; from
        // 180 Hz they count as above.
        for (var h = 1; 36 * h < 4000; h++)
        {
            double re = 0, im = 0;
            for (var i = 0; i < s.Length; i++)
            {
                var phase = Math.Tau * 36 * h * i / AudioClip.SampleRate;
                // Summing against both cosine and sine makes re² + im² the strength of that
                // harmonic whatever its phase.
                re += s[i] * Math.Cos(phase);
                im += s[i] * Math.Sin(phase);
            }
            if (36 * h < 150) below += re * re + im * im;
            else above += re * re + im * im;
        }
        Assert.True(above / (above + below) > 0.75, $"{field}: {above / (above + below):P0} of its tone above 150 Hz");
    }

    [Fact]
    public void The_sound_names_stay_as_the_game_knows_them()
    {
        string[] names = ["engine-hum", "horn", "engine-start", "level-music", "menu-music", "chime", "crowd", "fanfare", "click", "typing", "door-hiss", "car-horn", "spray", "engine-load", "street", "traffic", "brake-hiss", "indicator-click", "whoosh", "downtown", "park", "bump", "crunch", "skid", "siren", "tow-siren", "door-close", "reverse-beep", "far-car", "voices", "chirps", "trill", "far-call"];
        var fields = typeof(Sounds).GetFields(BindingFlags.Public | BindingFlags.Static);
        // Compared in order as well as by name, so adding, removing or moving a field means
        // changing the list too.
        Assert.Equal(names, fields.Select(f => ((AudioClip)f.GetValue(null)!).Name));
    }

    [Fact]
    public void Sounds_are_made_the_same_every_time() =>
        Assert.Equal(new AudioClip("again", () => Clip("Crowd").Samples()).Samples(), Clip("Crowd").Samples());
}
