using System.Numerics;
using CityBus.Engine;

namespace CityBus.Tests.Engine;

/// <summary>Cars going by a standing bus, heard through a few voices whose level and pitch follow each pass.</summary>
public class PassingWhooshTests
{
    private const float Dt = 1f / 60f;

    private static (Host Host, PassingWhoosh Whoosh, SceneObject[] Cars) Street(int cars)
    {
        SceneObject[] made = [];
        PassingWhoosh whoosh = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var ear = s.Add(new SceneObject("bus"));
            made = Enumerable.Range(0, cars).Select(k => s.Add(new SceneObject($"car {k}"))).ToArray();
            var o = s.Add(new SceneObject("passing"));
            var voices = Enumerable.Range(0, 3).Select(_ => o.AddComponent(new AudioSource { Loop = true, Muted = true })).ToArray();
            whoosh = o.AddComponent(new PassingWhoosh { Voices = voices, Listener = ear, Cars = made });
        });
        return (host, whoosh, made);
    }

    private static bool Heard(AudioSource s) => !s.Muted && s.Volume > 0.01f;

    [Fact]
    public void A_passing_car_swells_and_fades_and_its_pitch_falls_all_through_the_pass()
    {
        var (host, whoosh, cars) = Street(1);
        var source = whoosh.Voices[0];
        var samples = new List<(float X, float Pitch, float Volume)>();
        // At 12 m/s along the next lane, 3 m to the side, from well out of range to well past.
        for (var x = -60f; x <= 60f; x += 12f * Dt)
        {
            cars[0].Transform.Position = new Vector3(x, 0, 3f);
            host.Frame(Dt);
            samples.Add((x, source.Pitch, Heard(source) ? source.Volume : 0f));
        }
        Assert.All(samples.Where(p => MathF.Abs(p.X) > PassingWhoosh.Range + 2f), p => Assert.Equal(0f, p.Volume));
        var heard = samples.Where(p => p.Volume > 0f).ToList();
        Assert.True(heard.First(p => p.X > -20f).Pitch > 1.15f, "higher as it comes on");
        Assert.True(heard.Last(p => p.X < 20f).Pitch < 0.85f, "lower as it draws away");
        for (var i = 1; i < heard.Count; i++) Assert.True(heard[i].Pitch <= heard[i - 1].Pitch + 1e-4f, $"the pitch rises again at x = {heard[i].X:0.0}");
        var loudest = heard.MaxBy(p => p.Volume);
        Assert.InRange(loudest.X, -3f, 6f);
        Assert.True(loudest.Volume > 4 * heard.First(p => p.X > -25f).Volume, "a swell, not a steady noise");
    }

    [Fact]
    public void Only_the_nearest_few_cars_are_heard_only_with_the_street_and_a_car_standing_by_is_silent()
    {
        var (host, whoosh, cars) = Street(5);
        var x = -30f;
        // Five cars abreast, one lane each further out, driving past together.
        void Drive(float seconds)
        {
            for (var t = 0f; t < seconds; t += Dt, x += 10f * Dt)
            {
                for (var k = 0; k < cars.Length; k++) cars[k].Transform.Position = new Vector3(x, 0, 3f + 3.5f * k);
                host.Frame(Dt);
            }
        }
        Drive(2.5f);
        Assert.All(whoosh.Voices, v => Assert.True(Heard(v)));
        var followed = Enumerable.Range(0, whoosh.Voices.Length).Select(k => whoosh.CarOf(k)!).ToHashSet();
        Assert.Equal(cars.Take(3).ToHashSet(), followed);

        // The street's sound goes off (a scene camera shows somewhere else): the cars fade with it.
        var street = new SceneObject("street");
        street.SetActive(false);
        whoosh.While = street;
        x = -25f;
        Drive(0.6f);
        Assert.DoesNotContain(whoosh.Voices, Heard);
        whoosh.While = null;
        Drive(0.5f);
        Assert.Contains(whoosh.Voices, Heard);

        // They stop beside the bus: nothing is going by any more.
        host.RunFor(1.5);
        Assert.DoesNotContain(whoosh.Voices, Heard);
    }
}
