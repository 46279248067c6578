/*
 * Checks HUD wording and visibility against the state they describe. Two tests build a tiny scene,
 * change the bus, step the host and then read the Enabled flags of the parts that draw. The title
 * test needs no scene: it reads number words out of the level titles and compares them with the
 * stops that RouteGuide derives from the same level data.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using CityBus.Tests.Engine;

namespace CityBus.Tests.Game;

/// <summary>The HUD's words agree with what is going on: the door notice, the level titles' counts, the last stop's sign.</summary>
public class HudLabelTests
{
    /// <summary>
    /// The first row is the only one that shows the notice; each other row changes a single
    /// condition from it, so a failure points at the condition that was ignored.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, false, true)]
    [InlineData(true, 4f, false, false)]
    [InlineData(false, 0f, false, false)]
    [InlineData(true, 0f, true, false)]
    public void Doors_open_shows_only_while_the_bus_stands_with_its_door_open_and_no_panel_is_up(bool doorOpen, float speed, bool panelUp, bool shown)
    {
        SceneObject bus = null!, panel = null!, dooropen = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            bus = s.Add(new SceneObject("bus"));
            bus.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            BusLayout.Build(bus, "bus");
            panel = s.Add(new SceneObject("offer"));
            panel.SetActive(false);
            dooropen = s.Add(new SceneObject("dooropen"));
            GuideUi.DoorsOpen(dooropen, [bus], [panel]);
        });
        // Lets the scene start and settle before the door, speed and panel are set; the single
        // frame after them is what the notice has to react in.
        host.RunFor(0.1);
        bus.Child(BusLayout.Door).Require<Animator>().SetBool("Dooropen", doorOpen);
        bus.Require<RigidBody>().Velocity = new Vector3(0, 0, -speed);
        panel.SetActive(panelUp);
        host.Frame(1f / 60);
        var parts = dooropen.SelfAndDescendants().SelectMany(o => o.GetComponents<UiElement>()).ToList();
        // These two checks also guarantee that the list is not empty, since Assert.All passes on
        // an empty one.
        Assert.Contains(parts, p => p is UiLabel { Text: DoorsOpenNotice.Text });
        Assert.Contains(parts, p => p is UiPanel);
        Assert.All(parts, p => Assert.Equal(shown, p.Enabled));
    }

    [Fact]
    public void A_level_title_that_counts_stops_or_pick_ups_counts_what_the_hud_counts()
    {
        // A word's index is its value: "no" is 0 and "three" is 3.
        string[] words = ["no", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten"];
        var checkedAny = false;
        for (var level = 0; level < CityData.LevelCount; level++)
        {
            var (name, line) = LevelTitles.All[level];
            var guide = new RouteGuide(CityData.Levels[level], LevelRoutes.For(level));
            // A stop counts as a pick-up if its tag is listed in StartStops or begins with "pick".
            var picks = guide.Stops.Count(s => CityData.StartStops.Contains(s.Tag) || s.Tag.StartsWith("pick", StringComparison.Ordinal));
            foreach (var text in new[] { name, line })
            {
                // The hyphen is not a separator, so "Three stops, one pick-up" gives "three",
                // "stops", "", "one", "pick-up". The empty entry after the comma matches nothing.
                var said = text.ToLowerInvariant().Split(' ', ',', ':');
                for (var k = 0; k + 1 < said.Length; k++)
                {
                    var n = Array.IndexOf(words, said[k]);
                    if (n < 0) continue;
                    // The prefix accepts both "stop" and "stops", but only directly after the
                    // number word.
                    if (said[k + 1].StartsWith("stop", StringComparison.Ordinal)) { Assert.Equal(guide.Stops.Count, n); checkedAny = true; }
                    if (said[k + 1].StartsWith("pick-up", StringComparison.Ordinal)) { Assert.Equal(picks, n); checkedAny = true; }
                }
            }
        }
        // Without this the test would pass unnoticed if no title held a number followed by a stop
        // or pick-up.
        Assert.True(checkedAny, "some title counts its stops");
    }

    [Fact]
    public void The_last_stop_sign_is_not_drawn_over_the_bus_once_it_has_pulled_in_and_stays_active()
    {
        SceneObject bus = null!, sign = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            bus = s.Add(new SceneObject("bus"));
            bus.Transform.Position = new Vector3(0, 0, 60);
            sign = s.Add(new SceneObject("last stop sign"));
            sign.Transform.Position = new Vector3(0, 6, 0);
            sign.Add(new SceneObject("arrow")).AddComponent(new MeshRenderer(Mesh.Box, new Material("green", Rgba.White)));
            sign.AddComponent(new HideOnArrival { Buses = [bus] });
        });
        // Looks through the descendants because the mesh sits on the arrow child, not on the sign
        // itself.
        bool Drawn() => sign.SelfAndDescendants().SelectMany(o => o.GetComponents<MeshRenderer>()).All(r => r.Enabled);
        host.RunFor(0.1);
        Assert.True(Drawn(), "it shows the way to the bay");
        // Brings the bus from 60 units away to about 4.3 on the ground plane (1.5 across, 4
        // along).
        bus.Transform.Position = new Vector3(1.5f, 0, 4);
        host.RunFor(0.1);
        Assert.False(Drawn());
        // Hiding must go through the renderers: the sign object itself has to remain active.
        Assert.True(sign.ActiveSelf);
    }
}
