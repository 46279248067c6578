using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using CityBus.Tests.Engine;

namespace CityBus.Tests.Game;

/// <summary>Birds, far cars and passing voices over the ambience beds, each at a time of its own.</summary>
public class AmbienceEventsTests
{
    [Fact]
    public void Events_come_at_uneven_times_within_their_gaps_while_the_street_is_heard_and_only_as_near_as_the_district_is()
    {
        AmbienceEvents events = null!;
        SceneObject street = null!;
        var near = 1f;
        var (host, _) = EngineFixture.Start(s =>
        {
            street = s.Add(new SceneObject("street"));
            var o = s.Add(new SceneObject("events"));
            var sources = new[] { Sounds.Chirps, Sounds.Trill }.Select(c => o.AddComponent(new AudioSource { Clip = c, Group = AudioGroup.Ambience, Muted = true })).ToArray();
            events = o.AddComponent(new AmbienceEvents { Sources = sources, ShortestGap = 1, LongestGap = 4, While = street, Nearness = () => near, Seed = 7 });
        });
        var plays = events.Sources.Select(x => x.PlayCount).ToArray();
        var heard = new List<(double At, float Volume)>();
        void Run(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 1 / 60.0)
            {
                host.Frame(1 / 60f);
                for (var k = 0; k < plays.Length; k++)
                    if (events.Sources[k].PlayCount != plays[k])
                    {
                        plays[k] = events.Sources[k].PlayCount;
                        Assert.False(events.Sources[k].Muted);
                        heard.Add((host.Clock.Time, events.Sources[k].Volume));
                    }
            }
        }
        Run(120);
        var gaps = heard.Zip(heard.Skip(1), (a, b) => b.At - a.At).ToList();
        Assert.InRange(heard.Count, 120 / 4, 120 / 1);
        Assert.All(gaps, g => Assert.InRange(g, 0.98, 4.02));
        // No beat to it: the gaps spread over the range, hardly two alike.
        Assert.True(gaps.Max() - gaps.Min() > 2, $"gaps {gaps.Min():0.00} to {gaps.Max():0.00} s");
        Assert.True(gaps.Select(g => Math.Round(g, 1)).Distinct().Count() > gaps.Count / 2);
        Assert.Contains(heard, h => h.Volume > 0.8f);

        // Half as near: about half as loud. Out of the district, or with the street off: nothing.
        near = 0.5f;
        var from = heard.Count;
        Run(30);
        Assert.All(heard.Skip(from), h => Assert.InRange(h.Volume, 0.25f, 0.5f));
        near = 0;
        from = heard.Count;
        Run(20);
        near = 1;
        street.SetActive(false);
        Run(20);
        Assert.Equal(from, heard.Count);
        // A few seconds after the last, each source is muted again, so a scene shown again replays nothing.
        Assert.All(events.Sources, x => Assert.True(x.Muted));
    }
}
