/*
 * Runs small hand-built scenes through a headless host and checks what is drawn at chosen moments.
 * Each test switches a trigger object on or off, advances the host by seconds or by a single
 * frame, then reads renderer flags, positions or label text. The elapsed times add up across the
 * RunFor calls, so changing one shifts every later check in that test. The report's wording is
 * checked twice: directly through LevelReport.Lines, and through the panel it fills in when shown.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using CityBus.Tests.Engine;

namespace CityBus.Tests.Game;

/// <summary>Staged cut-scene props, passengers stepping off, and the completion report and ending.</summary>
public class SceneShowTests
{
    /// <summary>
    /// Reads the renderers' Enabled flags, not whether the objects are active. All is true for an
    /// empty sequence, so an object without a MeshRenderer would count as drawn; the props tested
    /// here are given one.
    /// </summary>
    private static bool Drawn(SceneObject o) => o.SelfAndDescendants().SelectMany(c => c.GetComponents<MeshRenderer>()).All(r => r.Enabled);

    [Fact]
    public void Staged_props_act_only_while_their_camera_shows_and_only_the_ones_that_stay_remain()
    {
        SceneObject cam = null!, car = null!, cone = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            cam = s.Add(new SceneObject("cam"));
            cam.SetActive(false);
            var stage = s.Add(new SceneObject("stage")).AddComponent(new Stage { Watch = cam });
            car = stage.Object.Add(new SceneObject("car"));
            car.AddComponent(new MeshRenderer(Mesh.Box, new Material("m", Rgba.White)));
            cone = stage.Object.Add(new SceneObject("cone"));
            cone.AddComponent(new MeshRenderer(Mesh.Box, new Material("m", Rgba.White)));
            // Each key starts with its time in seconds after the camera shows, then a position.
            // The car enters at 1 s, drives 10 m by 3 s and stands until 5 s. The closing flag
            // says whether the prop remains once the camera goes: false for the car, true for the
            // cone.
            stage.Actors.Add((car, [new(1, new Vector3(0, 0, 0), 0), new(3, new Vector3(10, 0, 0), 0), new(5, new Vector3(10, 0, 0), 0)], false));
            stage.Actors.Add((cone, [new(0, new Vector3(5, 0, 5), 0), new(5, new Vector3(5, 0, 5), 0)], true));
        });
        host.RunFor(1);
        Assert.False(Drawn(car));
        Assert.False(Drawn(cone));
        cam.SetActive(true);
        host.RunFor(0.5);
        Assert.False(Drawn(car), "the car enters at its first key");
        Assert.True(Drawn(cone));
        host.RunFor(1.5);
        Assert.True(Drawn(car));
        // The camera has now shown for 0.5 + 1.5 = 2 s, halfway between the keys at 1 s and 3 s,
        // so X should be near 5; the range leaves room for frame timing.
        Assert.InRange(car.Transform.Position.X, 4f, 6f);
        cam.SetActive(false);
        host.RunFor(0.5);
        Assert.False(Drawn(car));
        Assert.True(Drawn(cone));
        Assert.Equal(new Vector3(5, 0, 5), cone.Transform.Position);
    }

    /// <summary>
    /// Time counts from the moment the group becomes active. With the door opening after 1 s, the
    /// walker is hidden at 0.5 s, out at 1.5 s, more than a metre further off at 3.5 s, and gone at
    /// 7.5 s, well past the door delay and the 4 s walk together.
    /// </summary>
    [Fact]
    public void Passengers_step_off_after_the_door_opens_walk_away_from_the_door_and_go()
    {
        SceneObject bus = null!, group = null!, walker = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            bus = s.Add(new SceneObject("bus"));
            group = bus.Add(new SceneObject("at drop-off"));
            group.SetActive(false);
            var root = s.Add(new SceneObject("alighting"));
            walker = root.Add(new SceneObject("walker"));
            walker.AddComponent(new MeshRenderer(Mesh.Box, new Material("m", Rgba.White)));
            root.AddComponent(new Alighting { Buses = [bus], Groups = [group], DoorOpensAfter = 1f, WalkAway = 4f });
        });
        host.RunFor(0.5);
        Assert.False(Drawn(walker));
        group.SetActive(true);
        host.RunFor(0.5);
        Assert.False(Drawn(walker), "the door is still closed");
        host.RunFor(1.0);
        Assert.True(Drawn(walker));
        // The bus is left at the origin without rotation, so this point beside it can be compared
        // directly with the walker's position.
        var door = new Vector3(1.3f, 0, -3.2f);
        var near = Vector3.Distance(walker.Transform.Position, door);
        host.RunFor(2.0);
        Assert.True(Vector3.Distance(walker.Transform.Position, door) > near + 1f);
        host.RunFor(4.0);
        Assert.False(Drawn(walker));
    }

    [Fact]
    public void A_swapped_in_bus_is_seen_overtaking_the_waiting_one_and_pulling_in_where_it_then_stands_and_the_old_one_stays_until_it_leaves()
    {
        SceneObject[] buses = [], doubles = [];
        SceneObject notice = null!, offer = null!, place = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            notice = s.Add(new SceneObject("buschange"));
            offer = s.Add(new SceneObject("changebus[0]"));
            place = s.Add(new SceneObject("otherposition[0]"));
            place.Transform.Position = new Vector3(0, 0, -20);
            notice.SetActive(false);
            offer.SetActive(false);
            buses = Enumerable.Range(0, 3).Select(k =>
            {
                var bus = s.Add(new SceneObject($"bus {k}"));
                bus.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
                for (var c = 0; c < 7; c++) bus.Add(new SceneObject($"child {c}"));
                // The only renderer sits on the child at index 6, so all seven children must be
                // added first. Each bus gets its own paint material.
                bus.Children[6].AddComponent(new MeshRenderer(Mesh.Box, new Material($"paint {k}", Rgba.White)));
                bus.SetActive(k == 0);
                return bus;
            }).ToArray();
            var stage = s.Add(new SceneObject("bus swap"));
            doubles = buses.Select(b => BusDouble.Build(stage, b, "double of " + b.Name)).ToArray();
            // An offer ties the object shown for the question to the index of the bus it brings
            // and the place where that bus will stand: here bus 1, at Z = -20.
            stage.AddComponent(new BusArrival { Buses = buses, Doubles = doubles, When = notice, Offers = [(offer, 1, place)] });
        });
        // Hides the class's own Drawn inside this test and takes a bus index. It uses Any, so a
        // double counts as seen as soon as one renderer is enabled, and as hidden only when none
        // is.
        bool Drawn(int v) => doubles[v].SelfAndDescendants().SelectMany(o => o.GetComponents<MeshRenderer>()).Any(r => r.Enabled);
        Vector3 At(int v) => doubles[v].Transform.Position;

        // A notice with no offer answered before it stages nothing.
        notice.SetActive(true);
        host.RunFor(0.5);
        notice.SetActive(false);
        Assert.False(Drawn(1));

        offer.SetActive(true);
        host.RunFor(0.2);
        // The offer is switched off before the notice appears, so the arrival has to remember
        // which offer was shown last rather than look for an active one.
        offer.SetActive(false);
        notice.SetActive(true);
        host.RunFor(0.2);
        Assert.True(Drawn(1), "the new bus is on its way");
        // The buses head towards -Z: the stopping place is ahead at -20, so a Z above 10 is behind
        // the waiting bus, and an X below -2 is the lane to its left.
        Assert.True(At(1).Z > 10f && At(1).X < -2f, $"it comes up the other lane from behind: {At(1)}");
        host.RunFor(3);
        Assert.True(At(1).X < -2f, $"it overtakes in the other lane: {At(1)}");
        host.RunFor(4);
        Assert.True(Vector3.Distance(At(1), place.Transform.Position) < 0.5f, $"it has pulled in where the new bus will stand: {At(1)}");
        Assert.False(Drawn(0), "the waiting bus is itself");

        // The swap: the real new bus stands there now, and the old one is still seen where it waited.
        notice.SetActive(false);
        buses[0].SetActive(false);
        buses[1].Transform.Position = place.Transform.Position;
        buses[1].SetActive(true);
        // One frame is enough for the doubles to change over: the new bus's double goes as the
        // real one takes its place, and the old bus's double appears at the origin, where bus 0
        // waited.
        host.Frame(1f / 60);
        Assert.False(Drawn(1));
        Assert.True(Drawn(0));
        Assert.Equal(Vector3.Zero, At(0));
        // Moves the new bus 30 m on from its stopping place, which counts as having left.
        buses[1].Transform.Position = new Vector3(0, 0, -50);
        host.Frame(1f / 60);
        Assert.False(Drawn(0), "once the new bus has gone the old one is put away");
    }

    /// <summary>
    /// Levels are passed from zero and shown from one, so 3 reads as level 4 and unlocks level 5.
    /// Seconds are rounded before being split into minutes: 3599.6 becomes 3600 and shows as 60:00,
    /// not 59:60. The last level has no next one to unlock, so its line lists upgrades instead.
    /// </summary>
    [Theory]
    [InlineData(3, 81.4, "", "Level 4: Four Stops   Time 1:21", "Unlocked: level 5, Forest Green")]
    [InlineData(4, 3599.6, "green paint", "Level 5: Forest Green   Time 60:00", "Unlocked: level 6, Roadworks, green paint")]
    [InlineData(9, 59.0, "", "Level 10: The Last Run   Time 0:59", "Upgrades earned: none this time")]
    public void The_report_names_the_level_its_time_and_what_it_opened(int level, double seconds, string taken, string summary, string opened)
    {
        // Splitting an empty string would give one empty entry rather than none, so the blank case
        // is turned into an empty array by hand.
        var here = taken == "" ? [] : taken.Split(',');
        var lines = LevelReport.Lines(level, seconds, here, here);
        Assert.Equal((summary, opened), lines);
    }

    [Fact]
    public void After_the_last_level_the_panel_is_the_ending_and_lists_every_upgrade_of_the_run()
    {
        var prefs = new MemoryPreferences();
        // One upgrade is stored before the scene starts and the other during play, at the Light
        // key below; the ending must list both, which shows that it covers more than this level's
        // gains.
        prefs.SetInt(PrefKeys.Cangebus, 1);
        SceneObject panel = null!;
        UiLabel title = null!, summary = null!, opened = null!;
        UiButton next = null!;
        LevelSelection.LevelNo = CityData.LevelCount - 1;
        var (host, _) = EngineFixture.Start(s =>
        {
            panel = s.Add(new SceneObject("complete"));
            title = panel.Add(new SceneObject("label")).AddComponent(new UiLabel { Text = "Level complete!" });
            summary = panel.Add(new SceneObject("report")).AddComponent(new UiLabel());
            opened = panel.Add(new SceneObject("unlocked")).AddComponent(new UiLabel());
            next = panel.Add(new SceneObject("next")).AddComponent(new UiButton { Label = "Next level" });
            next.Bind("next", () => { });
            panel.SetActive(false);
            s.Add(new SceneObject("report")).AddComponent(new LevelReport { Panel = panel, Title = title, Summary = summary, Opened = opened, NextButton = next });
        }, new HostOptions { Prefs = prefs });
        host.RunFor(2);
        prefs.SetInt(PrefKeys.Light, 1);
        panel.SetActive(true);
        host.Frame(1f / 60);
        Assert.Equal("The end of the line!", title.Text);
        Assert.Equal("Finish", next.Label);
        // Only the button's label changes to Finish; it must keep its binding, since operations
        // are pressed by name.
        Assert.Equal(["next"], next.Bindings);
        Assert.Equal("Upgrades earned: midibus, lights", opened.Text);
        Assert.StartsWith("Level 10: The Last Run", summary.Text);
    }
}
