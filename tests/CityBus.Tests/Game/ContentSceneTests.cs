/*
 * Checks the built level scene as data: the registry held by Gameplay, the bus variants, what is
 * shown or hidden at load, cameras, traffic lanes, button bindings and screen layout. Most tests
 * read one scene that is built once and shared through S and G, so they must leave it as loaded,
 * whatever order they run in. The host test loads the scene by name and runs it, and the naming
 * test builds a scene of its own.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

/// <summary>The authored level scene: every registry entry bound, the load state set-up expects, and sound data.</summary>
public class ContentSceneTests
{
    /// <summary>
    /// Scene and registry are kept from the same build, so that objects reached through S are the
    /// very ones that G refers to.
    /// </summary>
    private static readonly Lazy<(Scene Scene, Gameplay G)> Built = new(() =>
    {
        var scene = LevelScene.Build();
        return (scene, scene.Get("Game Manager").Require<Gameplay>());
    });

    private static Gameplay G => Built.Value.G;
    private static Scene S => Built.Value.Scene;

    /// <summary>
    /// Every offer zone reaches across the bus's whole side of the road, from the centre line to the
    /// kerb: a bus by the kerb or out by the centre line meets it as well as one on the lane's line.
    /// </summary>
    [Fact]
    public void Every_offer_zone_reaches_from_the_centre_line_to_the_kerb()
    {
        // Change is left out because levels do not list it as an item; it comes as one of the
        // zones of a garage item.
        var offers = ZoneTags.Of(ZoneKind.Offer).Where(t => t != ZoneTags.Change).ToHashSet();
        var seen = 0;
        for (var level = 0; level < CityData.LevelCount; level++)
        {
            var r = CityData.Levels[level];
            foreach (var item in r.Items.Where(i => offers.Contains(i.Kind)))
            {
                // Needs the trigger box as well as the tag, so an object that merely shares the
                // tag is passed over. None or two matches throw.
                var zone = G.levels[level].SelfAndDescendants().Single(o => o.Tag == item.Kind && o.GetComponent<BoxCollider>() is { IsTrigger: true });
                var (a, b) = (r.Nodes[item.Leg], r.Nodes[item.Leg + 1]);
                var right = RoadGeometry.RightOf(RoadGeometry.Direction(a, b));
                // Along with offset 0 gives the point on the centre line at the item's distance,
                // so the dot product is how far the zone's middle lies to the right of it.
                var across = System.Numerics.Vector3.Dot(zone.Transform.Position - RoadGeometry.Along(a, b, item.S, 0), right);
                var width = zone.Require<BoxCollider>().Size.X;
                // A zone centred 3 m out and 6 m wide covers 0 to 6 m, enough for a half road of
                // up to 6 m. The centimetre of slack absorbs rounding.
                Assert.True(across - width / 2 <= 0.01f && across + width / 2 >= CityData.HalfRoad - 0.01f,
                    $"level {level}: {item.Kind} covers {across - width / 2:0.0} to {across + width / 2:0.0} m from the centre line");
                seen++;
            }
        }
        // Without the count the test would pass when no offer was found at all. It must be raised
        // or lowered when a level gains or loses an offer zone.
        Assert.Equal(5, seen);
    }

    [Fact]
    public void Registry_is_complete_with_the_lengths_the_levels_index()
    {
        Assert.Empty(SceneChecks.Problems(G));
        Assert.Equal(10, G.levels.Length);
        // Ten entries for the levels, then three more at 10 to 12 for the extra boarding zones.
        Assert.Equal(13, G.pickParking.Length);
        Assert.Equal(11, G.newtex.Length);
        Assert.Equal(CityData.PassengerCount, G.passenger.Length);
        Assert.Equal(3, G.Player.Length);
        Assert.All(G.passenger, p => Assert.NotNull(p.GetComponent<PathFollower>()));
    }

    [Fact]
    public void A_missing_entry_is_a_load_error_that_names_it()
    {
        // Nine levels and nothing else bound gives two kinds of problem at once. Both must appear
        // in the one message, so Verify has to gather its findings rather than stop at the first.
        var g = new Gameplay { levels = new SceneObject[9] };
        var error = Assert.Throws<InvalidOperationException>(() => SceneChecks.Verify(g));
        Assert.Contains("'startbuttion' is not bound", error.Message);
        Assert.Contains("'levels' has 9 entries", error.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_bus_variant_has_the_child_layout_traced_by_variant(int v)
    {
        var bus = G.Player[v];
        Assert.Equal($"Player[{v}]", bus.Name);
        Assert.Equal("Player", bus.Tag);
        foreach (var path in BusLayout.UsedPaths)
            Assert.Equal($"Player[{v}]{path}", bus.Child(path).TraceTarget);
        Assert.NotNull(bus.Child(BusLayout.Door).GetComponent<Animator>());
        Assert.NotNull(bus.Child(BusLayout.Conductor + "/1").GetComponent<PathFollower>());
        var body = bus.Require<RigidBody>();
        Assert.True(body.Upright);
        Assert.False(body.UseGravity);
        var colliders = bus.GetComponents<BoxCollider>().ToList();
        Assert.Contains(colliders, c => !c.IsTrigger);
        // Exactly one trigger box is allowed, and it must be longer than the solid one along Z,
        // the bus's length.
        var trigger = Assert.Single(colliders, c => c.IsTrigger);
        Assert.True(trigger.Size.Z > colliders.First(c => !c.IsTrigger).Size.Z);
        Assert.NotNull(bus.GetComponent<Player>());
        Assert.NotNull(bus.GetComponent<VehicleController>());
    }

    [Fact]
    public void The_variants_differ_and_share_the_three_paint_materials()
    {
        var lengths = G.Player.Select(p => p.GetComponents<BoxCollider>().First(c => !c.IsTrigger).Size).ToList();
        // Compares the solid boxes' full sizes, so two variants of equal length still count as
        // different if their width or height differs.
        Assert.Equal(3, lengths.Distinct().Count());
        for (var v = 0; v < 3; v++)
        {
            var used = G.Player[v].SelfAndDescendants().SelectMany(o => o.GetComponents<MeshRenderer>()).Select(r => r.Material).ToList();
            // All three paint materials must be in use on each variant, so that a new texture on
            // one of them shows whichever bus is driven.
            foreach (var m in G.bus1mat) Assert.Contains(m, used);
        }
        // Entries 1, 3 and 10 are the textures worn at load; Same asks for the very object in
        // newtex, not one that looks alike.
        Assert.Same(G.newtex[1], G.bus1mat[0].MainTexture);
        Assert.Same(G.newtex[3], G.bus1mat[1].MainTexture);
        Assert.Same(G.newtex[10], G.bus1mat[2].MainTexture);
        Assert.Equal(11, G.newtex.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void Load_state_is_what_level_set_up_expects()
    {
        Assert.True(G.Player[0].ActiveSelf);
        Assert.False(G.Player[1].ActiveSelf);
        Assert.False(G.Player[2].ActiveSelf);
        Assert.All(G.levels, l => Assert.False(l.ActiveSelf));
        Assert.False(G.traffic2.ActiveSelf);
        Assert.True(G.traffic.ActiveSelf);
        Assert.False(G.level3cam.ActiveSelf);
        // The level-0 intro objects in their pre-intro state.
        foreach (var hidden in new[] { G.Skip1, G.walk1le, G.dooropen, G.announcementsoun, G.level1animation })
            Assert.False(hidden.ActiveSelf, hidden.Name);
        Assert.True(G.set1le.ActiveSelf);
        Assert.True(G.firework.ActiveSelf);
        // Door is a component, so its Enabled flag is checked here, where the entries around it
        // are objects with ActiveSelf.
        Assert.False(G.Door.Enabled);
        Assert.True(G.doorcl.ActiveSelf);
    }

    [Fact]
    public void Scene_cameras_outrank_the_chase_camera_once_their_object_is_shown()
    {
        Assert.Equal(0, G.Rcc.Require<Camera>().Priority);
        Assert.Same(G.Rcc, G.Rcc1.Require<ChaseCameraRig>().CameraObject);
        // These cameras have a priority above the chase camera's 0, so one left active at load
        // would take the view from the start. That is why each must begin hidden.
        foreach (var cam in new[] { G.level3cam, G.level6cam, G.level7cam, G.level9cam, G.level2cam, G.garagecam, G.levelcam[0], G.level1animation, G.level7 })
        {
            Assert.False(cam.ActiveSelf, cam.Name);
            Assert.True(cam.Require<Camera>().Priority > 0, cam.Name);
        }
    }

    [Fact]
    public void Traffic_cars_are_tagged_and_on_lanes_that_join_up()
    {
        foreach (var (root, least) in new[] { (G.traffic, 20), (G.traffic2, 10) })
        {
            var network = root.Require<LaneNetwork>();
            var cars = root.Children.Where(c => c.Tag == "Car").ToList();
            Assert.True(cars.Count >= least);
            // A lane without a successor would leave a car nowhere to go. The ids in Next are
            // indices into Lanes, so the next check holds them between 0 and Count - 1.
            Assert.All(network.Lanes, l => Assert.NotEmpty(l.Next));
            Assert.All(network.Lanes.SelectMany(l => l.Next), id => Assert.InRange(id, 0, network.Lanes.Count - 1));
            foreach (var car in cars)
            {
                var t = car.Require<TrafficCar>();
                // Guards against a car of one traffic root being wired to the other root's lanes,
                // where its lane index would mean a different lane.
                Assert.Same(network, t.Network);
                Assert.NotNull(car.GetComponent<WheelDriver>());
                Assert.False(car.Require<RigidBody>().UseGravity);
            }
        }
    }

    /// <summary>Every operation and field the scene binds by name belongs to the game's known contract, resolved or not.</summary>
    [Fact]
    public void Bindings_name_only_known_operations()
    {
        var known = new HashSet<string>
        {
            "Gameplay.Pause", "Gameplay.Resume", "Gameplay.Restart", "Gameplay.Next", "Gameplay.Home", "Gameplay.Light", "Gameplay.Light1",
            "Gameplay.Playhorn", "Gameplay.Stophorn", "Gameplay.StartDriving", "Gameplay.Steering1", "Gameplay.Touch1",
            "Gameplay.SoundOff", "Gameplay.SoundON", "Gameplay.Skip", "upgrade.ReverseOut",
            "Menu.Steering", "Menu.Touch", "Menu.BGon", "Menu.BGof",
        };
        // The first question has no number and the rest run from 2 to 6, giving upgrade.Yes,
        // upgrade.Yes2 and so on; there is no upgrade.Yes1. HidePanel, by contrast, counts from 1.
        foreach (var k in new[] { "", "2", "3", "4", "5", "6" }) { known.Add("upgrade.Yes" + k); known.Add("upgrade.No" + k); }
        for (var k = 1; k <= 6; k++) known.Add($"upgrade.HidePanel({k})");
        var fields = new[] { "Chakpoint.outer", "Chakpoint.inner", "Chakpoint.ectiveeffect", "Chakpoint.triger", "Chakpoint.Checkpoint", "Arrow.arrow", "Arrow.arrow1", "Arrow.triger", "Pannel.pannel", "Pannel.ui" };
        // An unresolved binding is no failure in itself, only one outside the lists. Operations
        // are matched at the end of the problem text and fields at its start, so the wording of
        // UnresolvedBindings matters here.
        foreach (var problem in SceneChecks.UnresolvedBindings(S))
            Assert.True(known.Any(k => problem.EndsWith(k)) || fields.Any(f => problem.StartsWith(f)), problem);
        for (var k = 0; k < 6; k++)
        {
            var buttons = G.changebus[k].SelfAndDescendants().SelectMany(o => o.GetComponents<UiButton>()).ToList();
            // Panel 0 carries Yes and No, panel 1 carries Yes2 and No2, up to Yes6 and No6 on
            // panel 5.
            var suffix = k == 0 ? "" : (k + 1).ToString();
            Assert.Contains(buttons, b => b.Bindings[0] == "Yes" + suffix && b.Style == ButtonStyle.Go);
            Assert.Contains(buttons, b => b.Bindings[0] == "No" + suffix && b.Style == ButtonStyle.Stop);
        }
    }

    [Fact]
    public void The_held_car_notice_shows_clear_of_the_read_outs_maps_prompt_and_red_light_notice()
    {
        var notice = GuideUi.HeldCarRect;
        // Two rectangles are apart when one ends before the other begins on either axis. Touching
        // edges count as apart: X 0 with width 10 is clear of X 10.
        static bool Apart(UiRect a, UiRect b) => a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
        foreach (var (name, r) in new[] { ("read-outs", GuideUi.ReadoutRect), ("mini map", GuideUi.MiniMapRect), ("map button", GuideUi.MapButtonRect), ("prompt", GuideUi.PromptRect), ("red light", GuideUi.RedLightRect) })
            Assert.True(Apart(notice, r), $"the held-car notice {notice} overlaps the {name} {r}");
    }

    [Fact]
    public void The_scene_loads_and_runs_in_a_host()
    {
        var host = new Host(new HostOptions());
        GameScenes.Register(host);
        // LevelNo is static and may still hold another test's choice, so it is set before the
        // load. Register comes earlier still, as LoadNow finds the scene by its name.
        LevelSelection.LevelNo = 0;
        host.Scenes.LoadNow(GameScenes.Level);
        host.RunFor(1.0);
        // The level must still be the current scene after the run, so neither loading nor the
        // first updates may throw or move on elsewhere.
        Assert.Equal(GameScenes.Level, host.Scenes.Current!.Name);
    }
}

/// <summary>The trace names objects by their own names, so each registry object carries its entry's name.</summary>
public class ContentNamingTests
{
    [Fact]
    public void Registry_objects_are_named_after_their_entries()
    {
        var g = LevelScene.Build().Get("Game Manager").Require<Gameplay>();
        var wrong = new List<string>();
        foreach (var (entry, _) in SceneChecks.Entries)
        {
            // Entries are looked up as fields by name, so each one must match a public field of
            // Gameplay; a name without one fails here on the null.
            var value = typeof(Gameplay).GetField(entry)!.GetValue(g);
            // Array elements are expected to carry their index, as in levels[3], and a component
            // goes by the name of its object. A null field matches no case and is passed over; the
            // completeness test deals with those.
            switch (value)
            {
                case SceneObject o: Check(entry, o.Name); break;
                case Component c: Check(entry, c.Object.Name); break;
                case SceneObject[] arr: for (var i = 0; i < arr.Length; i++) Check($"{entry}[{i}]", arr[i].Name); break;
                case Material[] mats: for (var i = 0; i < mats.Length; i++) Check($"{entry}[{i}]", mats[i].Name); break;
                case Texture[] texs: for (var i = 0; i < texs.Length; i++) Check($"{entry}[{i}]", texs[i].Name); break;
            }
        }
        Assert.Empty(wrong);

        // Gathers mismatches instead of asserting at once, so that one failing run lists every
        // wrong name.
        void Check(string expected, string actual)
        {
            if (expected != actual) wrong.Add($"{expected} is named '{actual}'");
        }
    }
}
