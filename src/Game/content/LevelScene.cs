/*
 * Assembles the whole level scene in one pass and hands back a Scene ready for level set-up. Build
 * creates the Gameplay component first and then fills its fields step by step; the private helpers
 * take that same object, read what earlier steps stored in it and add their own objects. The order
 * of calls is therefore part of the contract: buses come before cameras, level roots before the
 * intro and the scripted scenes, and the intro before the sound list. Camera and figure positions
 * are measured along a street from a route item, so they move with the route data.
 * SceneChecks.Verify runs last, on the filled registry.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// The level scene "Game Manager", shared by all ten levels: the town, the three buses, the traffic,
/// each level's content under its own root, the scene cameras, the sounds and the panels, all bound
/// to the director's registry. State at load is what level set-up expects: buses 1 and 2, every level
/// root, traffic2 and level3cam switched off.
/// </summary>
public static class LevelScene
{
    /// <summary>
    /// Later steps depend on earlier ones through g: Cameras needs g.Player, LevelContent needs the
    /// level roots and the crash panel, StationIntro and Scenes need g.levels, SoundSources needs
    /// the intro's two sound objects, and DoorsOpen needs g.dooropen from SoundSources. Moving a
    /// step up past one it reads from hands it a null or an empty array.
    /// </summary>
    public static Scene Build()
    {
        var scene = new Scene(GameScenes.Level);
        var pal = new Palette();
        var figures = new FigureBuilder(pal);

        var manager = new SceneObject("Game Manager");
        var g = manager.AddComponent(new Gameplay());
        var upgradeOps = manager.AddComponent(new upgrade());
        var data = manager.AddComponent(new SceneData());
        var look = manager.AddComponent(new SceneLook
        {
            SkyTop = Rgba.Hex(0x5d9be0), SkyHorizon = Rgba.Hex(0xdcecf7), SunColor = Rgba.Hex(0xfff0d6),
            Ambient = Rgba.Hex(0x8a94a8), FogStart = 140f, FogEnd = 430f,
        });
        var light = manager.AddComponent(new LevelLight { Look = look });
        // The menu component serves the level's settings buttons; it sits on an object that never
        // starts, so none of its main-menu start-up runs here.
        var settingsHolder = manager.Add(new SceneObject("level settings buttons"));
        // The holder is switched off before Menu is added, so the component is never attached to
        // an active object.
        settingsHolder.SetActive(false);
        var menu = settingsHolder.AddComponent(new Menu());
        scene.Add(manager);

        var city = new CityBuilder(pal).Build();
        scene.Add(city.Root);
        // LevelLight was created before the town existed, so the objects it lights at dusk are
        // handed over here, once CityBuilder has made them.
        light.LitAtDusk = city.LitAtDusk;
        g.Door = city.GarageDoor;
        g.doorcl = city.DoorClosed;
        g.spray1 = city.GarageSpray;

        // Paint: three shared materials over every variant, wearing the default paint.
        g.newtex = Textures.BusPaints();
        // Indices 1, 3 and 10 pick the starting textures, so BusPaints has to supply at least 11
        // of them or building the scene throws. BusBuilder receives this same array below, which
        // is why the materials are made before the buses.
        g.bus1mat =
        [
            new Material("bus1mat[0]", Rgba.White, g.newtex[1]),
            new Material("bus1mat[1]", Rgba.White, g.newtex[3]),
            new Material("bus1mat[2]", Rgba.White, g.newtex[10]),
        ];
        var busBuilder = new BusBuilder(pal, figures, g.bus1mat);
        g.Player = [busBuilder.Build(0), busBuilder.Build(1), busBuilder.Build(2)];
        foreach (var bus in g.Player) scene.Add(bus);
        g.Player[1].SetActive(false);
        g.Player[2].SetActive(false);
        var (upgradeLights, headLights) = busBuilder.Lights(g.Player);
        g.Alllight = upgradeLights;
        g.light1 = headLights;
        foreach (var l in upgradeLights.Concat(headLights)) scene.Add(l);

        Cameras(scene, g);

        var cars = new CarBuilder(pal);
        g.traffic = scene.Add(cars.Traffic("traffic", 20, 0));
        g.traffic2 = scene.Add(cars.Traffic("traffic2", 10, 5));
        g.traffic2.SetActive(false);

        // Panels first: level content points its crash panels and checkpoints at them.
        var panels = new Panels(g, upgradeOps, menu);
        // The returned roots are not in the scene yet. They are kept in this list because they are
        // used twice more: DoorsOpen gets the ones that dim the scene, and the loop near the end
        // adds them all to the scene.
        var uiRoots = panels.Build();
        // One RouteWatch serves the destination board, the turn signals, the guide panels and the
        // completion showcase, so they all work from the same route state. Create it once and pass
        // it on.
        var watch = manager.AddComponent(new RouteWatch());
        manager.AddComponent(new DestinationBoard { Board = busBuilder.Destination, Watch = watch });
        manager.AddComponent(new TurnSignalling { Watch = watch });
        manager.AddComponent(new PavementRide());
        GuideUi.Build(g.ui, watch);
        scene.DrivingControls = g.ui;
        GuideUi.RedLight(g.ui, GuideUi.Report(g.complete, manager, watch));
        GuideUi.HeldCar(g.ui);

        // The position in this array is the level index used with CityData.Levels, counted from 0.
        // The intro hangs on root 0 and the scripted scenes on roots 6 and 8, so LevelCount cannot
        // drop below 9. ToArray runs the lazy query a single time; enumerating the query again
        // would create and add a second set of roots.
        g.levels = Enumerable.Range(0, CityData.LevelCount).Select(i => scene.Add(new SceneObject($"levels[{i}]"))).ToArray();
        new LevelContent(pal, figures, data, g, panels.CrashPanelObject).Build(g.levels);
        // The roots go off only after LevelContent has filled them. StationIntro and Scenes then
        // add more objects under roots that are already off.
        foreach (var level in g.levels) level.SetActive(false);
        SceneCameras(scene, g);
        StationIntro(g, figures, pal);
        Scenes(g, figures);
        new CutScenes(g, pal, figures).Build();
        SoundSources(scene, g);
        // SoundSources must have run, since it sets g.dooropen. The pattern also drops roots that
        // have no UiPanel, because a null result does not match it.
        GuideUi.DoorsOpen(g.dooropen, g.Player, uiRoots.Where(r => r.GetComponent<UiPanel>() is { DimsScene: true }).ToArray());
        g.environment = scene.Add(Clouds(pal));

        ShowcaseBuilder.Build(scene, g, pal);
        ShowcaseBuilder.Openings(g);
        ShowcaseBuilder.Completion(scene, g, watch);
        ShowcaseBuilder.Alighting(scene, g, figures);
        foreach (var root in uiRoots) scene.Add(root);
        // Keep this after every step that writes to g: a field filled later than this call would
        // not be seen by the check.
        SceneChecks.Verify(g);
        return scene;
    }

    // ---- cameras ----

    private static void Cameras(Scene scene, Gameplay g)
    {
        // The camera sits on Rcc, while the rig that steers it sits on Rcc1 and points back to it.
        // Priorities decide which view wins: the stop view at -10 yields to the chase camera at 0,
        // which yields to the scene cameras at 10. The chase distance is taken from bus 0, the one
        // left switched on at load.
        g.Rcc = scene.Add(new SceneObject("Rcc"));
        g.Rcc.AddComponent(new Camera { Priority = 0, FieldOfView = 60f });
        g.Rcc1 = scene.Add(new SceneObject("Rcc1"));
        g.Rcc1.AddComponent(new ChaseCameraRig { CameraObject = g.Rcc, Distance = BusBuilder.Specs[0].ChaseDistance, Height = 5f });
        var stopView = scene.Add(new SceneObject("stop view"));
        stopView.AddComponent(new Camera { Priority = -10, FieldOfView = 55f });
        stopView.AddComponent(new StopViewRig { Buses = g.Player });
    }

    /// <summary>A scene camera: off until game code activates its object; when on it outranks the chase camera.</summary>
    private static SceneObject SceneCamera(SceneObject parent, string name, Vector3 eye, Vector3 target, float fov = 55f)
    {
        // Eye and target are town coordinates, yet they are stored as the local position and
        // rotation. That is right only while the parent stands unmoved and unrotated at the
        // origin, as the camera holder and the level roots do here.
        var o = parent.Add(new SceneObject(name));
        o.Transform.LocalPosition = eye;
        o.Transform.LocalRotation = Look.At(eye, target);
        o.AddComponent(new Camera { Priority = 10, FieldOfView = fov });
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Finds the first item of a kind in a level's route and the street it lies on: an item with
    /// Leg 2 is on the street from node 2 to node 3. First throws when the route has no such item,
    /// so removing a zone that a camera relies on stops the scene from being built. If a kind
    /// occurs twice, the order in Items decides, not the distance S.
    /// </summary>
    private static (Node A, Node B, RouteItem Item) Find(int level, string kind)
    {
        var r = CityData.Levels[level];
        var item = r.Items.First(i => i.Kind == kind);
        return (r.Nodes[item.Leg], r.Nodes[item.Leg + 1], item);
    }

    private static Vector3 Up(float y) => new(0, y, 0);

    private static void SceneCameras(Scene scene, Gameplay g)
    {
        // The number in a camera's name is one more than the level index given to Find: level3cam
        // uses index 2 and level9cam uses index 8. Each camera has its own braces so that a, b and
        // it can be declared afresh.
        var holder = scene.Add(new SceneObject("scene cameras"));
        {
            // Level 2 opens on the depot: the bus at its start, the garage ahead.
            var (a, b, it) = Find(2, "start");
            // The eye is 18 behind the start and 16 up, and the aim point is 45 past the start, so
            // the view runs 63 down the street over the parked bus.
            g.level3cam = SceneCamera(holder, "level3cam", RoadGeometry.Along(a, b, it.S - 18, 0) + Up(16), RoadGeometry.Along(a, b, it.S + 45, 8));
        }
        {
            var (a, b, it) = Find(1, ZoneTags.Level2cam);
            g.level2cam = SceneCamera(holder, "level2cam", RoadGeometry.Along(a, b, it.S - 10, -30) + Up(30), RoadGeometry.Along(a, b, it.S + 40, 40), 65f);
        }
        {
            var (a, b, it) = Find(5, ZoneTags.Level6);
            // The eye is past the zone, at S + 22, and aims back at S + 3, so the camera looks
            // against the direction of travel and meets the bus from the front. level7cam below is
            // set up the same way, from S + 20.
            g.level6cam = SceneCamera(holder, "level6cam", RoadGeometry.Along(a, b, it.S + 22, -5) + Up(5), RoadGeometry.Along(a, b, it.S + 3, 5));
        }
        {
            var (a, b, it) = Find(6, ZoneTags.Level7);
            g.level7cam = SceneCamera(holder, "level7cam", RoadGeometry.Along(a, b, it.S + 20, -5) + Up(5), RoadGeometry.Along(a, b, it.S + 3, 5));
        }
        {
            var (a, b, it) = Find(8, ZoneTags.Crash);
            // Unlike the two cameras above, this one looks forward: from 8 past the crash zone to
            // 27 past it, crossing the street from lateral 7 to -4 on the way.
            g.level9cam = SceneCamera(holder, "level9cam", RoadGeometry.Along(a, b, it.S + 8, 7) + Up(6), RoadGeometry.Along(a, b, it.S + 27, -4));
        }
        {
            var (a, b, it) = Find(7, ZoneTags.Drop2);
            // The registry field is an array even though it holds a single camera, so code that
            // uses it has to index it. The eye is 24 short of the bay and aims at the bay centre.
            g.levelcam = [SceneCamera(holder, "levelcam[0]", RoadGeometry.Along(a, b, it.S - 24, -9) + Up(7), RoadGeometry.Along(a, b, it.S, CityData.BayOffset))];
        }
        {
            var (a, b) = CityBuilder.GarageLeg();
            // No route item is used here: the position comes from the garage constants, so the
            // camera follows if the garage is moved. It looks down from 4.2 to 1.2, with a wider
            // field of view than the default 55.
            g.garagecam = SceneCamera(holder, "garagecam", RoadGeometry.Along(a, b, CityData.GarageTo - 2.5f, CityData.GarageOffset - 2.6f) + Up(4.2f),
                RoadGeometry.Along(a, b, CityData.GarageChangeZone - 8, CityData.GarageOffset) + Up(1.2f), 70f);
        }
    }

    // ---- the level-0 station intro ----

    private static void StationIntro(Gameplay g, FigureBuilder figures, Palette pal)
    {
        var root = g.levels[0];
        var (from, to, s) = CityData.Station;
        var d = RoadGeometry.Direction(from, to);
        var right = RoadGeometry.RightOf(d);
        var bay = RoadGeometry.Bay(from, to, s);
        var rot = RoadGeometry.Facing(d);

        // The waiting group is on at load and the boarding group is off. Boarding figure k gets
        // the same second argument to Walker, k + 3, and the same distance along the street as
        // waiting figure k, so that one group can take over from the other. Change the two loops
        // together.
        g.set1le = root.Add(new SceneObject("set1le"));
        for (var k = 0; k < 5; k++)
        {
            var f = figures.Walker($"waiting {k}", k + 3);
            // Figures stand 3.4 apart, from s - 8 for k = 0 to s + 5.6 for k = 4. The k % 2 term
            // sets every second one back by 0.7, at 9.3 instead of 8.6, which breaks up the
            // straight line. Facing -right turns them to the road.
            f.Transform.LocalPosition = RoadGeometry.Along(from, to, s - 8 + k * 3.4f, 8.6f + (k % 2) * 0.7f) + Up(0.15f);
            f.Transform.LocalRotation = RoadGeometry.Facing(-right);
            g.set1le.Add(f);
        }
        var luggage = new MeshKit();
        // Each piece stands 1 farther along the street than waiting figure 0, 2 or 3. With a
        // height of 0.6 around a centre at 0.45, its underside is at 0.15, level with the figures'
        // feet.
        foreach (var k in new[] { 0, 2, 3 })
            luggage.Box(RoadGeometry.Along(from, to, s - 7 + k * 3.4f, 9.3f) + Up(0.45f), new Vector3(0.45f, 0.6f, 0.25f));
        g.set1le.Add(new SceneObject("luggage")).AddComponent(new MeshRenderer(luggage.Build("luggage"), pal.Solid(Rgba.Hex(0x6e2c00))));

        g.walk1le = root.Add(new SceneObject("walk1le"));
        for (var k = 0; k < 3; k++)
        {
            var f = figures.Walker($"boarding {k}", k + 3, swingWhileEnabled: true);
            f.AddComponent(new Animator());
            f.Transform.LocalPosition = RoadGeometry.Along(from, to, s - 8 + k * 3.4f, 8.6f) + Up(0.15f);
            // The path goes from the pavement beside the door to just outside it, then across the
            // door line. DoorStep is worked out for a bus standing exactly at the bay centre and
            // facing along the street; with the bus elsewhere the walkers would miss its door.
            // Starting points 0.6 apart and speeds of 1.2, 1.3 and 1.4 keep the three from moving
            // as one.
            f.AddComponent(new WalkOnce
            {
                Points = [RoadGeometry.Along(from, to, s - BusBuilder.DoorZ + k * 0.6f, 7.0f), BusBuilder.DoorStep(bay, rot, 0.35f), BusBuilder.DoorStep(bay, rot, -1.0f)],
                Speed = 1.2f + k * 0.1f,
            });
            g.walk1le.Add(f);
        }
        g.walk1le.SetActive(false);

        g.firework = root.Add(new SceneObject("firework"));
        // The seed also places each burst: seeds 1, 2 and 3 give -14, 0 and 14 along the street,
        // heights of 29, 32 and 35, and pulse rates of 3, 4 and 5, so the three differ in place
        // and rhythm.
        foreach (var (color, seed) in new[] { (Rgba.Hex(0xff5e5e), 1), (Rgba.Hex(0xffd54f), 2), (Rgba.Hex(0x7fdbff), 3) })
        {
            var sparks = new MeshKit();
            var centre = RoadGeometry.Along(from, to, s + (seed - 2) * 14, 28) + Up(26 + seed * 3);
            for (var k = 0; k < 14; k++)
            {
                // Fourteen sparks at steps of 0.45 radians reach 5.85, just short of a full turn
                // of about 6.28, so the last does not land on the first.
                var a = k * 0.45f + seed;
                sparks.Box(centre + new Vector3(MathF.Cos(a) * 4, MathF.Sin(a * 1.7f) * 3, MathF.Sin(a) * 4), new Vector3(0.6f, 0.6f, 0.6f));
            }
            var burst = g.firework.Add(new SceneObject($"firework {seed}"));
            burst.AddComponent(new MeshRenderer(sparks.Build($"firework{seed}"), pal.Glow(color)));
            burst.AddComponent(new Pulse { Rate = 2f + seed, Amount = 0.05f });
        }

        g.level1animation = root.Add(new SceneObject("level1animation"));
        // SceneCamera is not used here because Orbit moves this camera instead of holding a fixed
        // eye and target. It has the same priority of 10, so it too outranks the chase camera. The
        // title labels are its children and come and go with it.
        g.level1animation.AddComponent(new Camera { Priority = 10, FieldOfView = 55f });
        // A slow arc over the street in front of the station (the hall stands on the other side).
        var roadSide = MathF.Atan2(-right.Z, -right.X);
        // roadSide is the angle from the bay towards the road, in radians as Atan2 returns it. The
        // arc starts 0.68 radians, about 39 degrees, away from that direction and not square to
        // the street.
        g.level1animation.AddComponent(new Orbit { Center = bay + right * 3 + Up(2), Radius = 14, Height = 8, Rate = 0.08f, StartAngle = roadSide - 0.68f });
        var title = g.level1animation.Add(new SceneObject("intro title"));
        title.AddComponent(new UiLabel { Text = LevelTitles.All[0].Name, Rect = new UiRect(0, 96, UiCanvas.Width, 70), FontSize = TypeScale.Display });
        title.Add(new SceneObject("intro subtitle")).AddComponent(new UiLabel { Text = LevelTitles.All[0].Line, Rect = new UiRect(0, 166, UiCanvas.Width, 40), FontSize = TypeScale.Title });
        g.level1animation.SetActive(false);

        // This has to come after level1animation is created, because the gate below keeps a
        // reference to that object.
        g.stationsound = root.Add(new SceneObject("stationsound"));
        g.stationsound.AddComponent(new AudioSource { Clip = Sounds.Crowd, Loop = true, Group = AudioGroup.Ambience, Muted = true });
        // The crowd belongs to the station intro: it fades away with it, wherever the intro leaves it on.
        g.stationsound.AddComponent(new AudioGate { While = g.level1animation, Volume = 1.6f });
        g.stationsound.SetActive(false);
        // The chime, its caption panel and the text share one object, so switching that object on
        // brings up sound and words together.
        g.announcementsoun = root.Add(new SceneObject("announcementsoun"));
        g.announcementsoun.AddComponent(new AudioSource { Clip = Sounds.Chime, Volume = 0.8f, DucksMusic = true });
        g.announcementsoun.AddComponent(new UiPanel { Rect = new UiRect(240, 620, 800, 64), Color = Rgba.Hex(0x1b2631, 210) });
        g.announcementsoun.AddComponent(new UiLabel { Text = "Attention please: the number 1 bus is now boarding at bay 1.", Rect = new UiRect(240, 620, 800, 64), FontSize = TypeScale.Body });
        g.announcementsoun.SetActive(false);
    }

    // ---- scripted scene objects ----

    private static void Scenes(Gameplay g, FigureBuilder figures)
    {
        {
            // Level 6 begins with passengers hurrying to the stop.
            var (a, b, it) = Find(6, ZoneTags.Pick7);
            var shelter = RoadGeometry.Along(a, b, it.S + 2, 8.9f);
            // The camera stands on the pavement 15 past the stop and looks back at a point 2 past
            // it, along the line of the shelter. The caption sits on the camera's own object, so
            // it shows only while this view is on.
            g.level7 = SceneCamera(g.levels[6], "level7", RoadGeometry.Along(a, b, it.S + 15, 9.5f) + Up(2.6f), shelter + Up(0.8f));
            // Low in the frame: the level's title card is at the top meanwhile.
            g.level7.AddComponent(new UiPanel { Rect = new UiRect(190, 590, 900, 60), Color = Rgba.Hex(0x1b2631, 200) });
            g.level7.AddComponent(new UiLabel { Text = "Passengers are on their way...", Rect = new UiRect(190, 590, 900, 60), FontSize = TypeScale.Title });
        }
        {
            // After the crash scene, the city news reports from the scene.
            var (a, b, it) = Find(8, ZoneTags.Crash);
            var reporter = g.levels[8].Add(new SceneObject("reporter"));
            var presenter = figures.Walker("presenter", 4);
            // The presenter at lateral 8.4 looks left and the camera crew at 5.6 looks right, both
            // at S + 18, so they face each other 2.8 apart. Moving one without the other breaks
            // the pair.
            presenter.Transform.LocalPosition = RoadGeometry.Along(a, b, it.S + 18, 8.4f) + Up(0.15f);
            presenter.Transform.LocalRotation = RoadGeometry.Facing(-RoadGeometry.RightOf(RoadGeometry.Direction(a, b)));
            reporter.Add(presenter);
            var crew = figures.Walker("camera crew", 7);
            crew.Transform.LocalPosition = RoadGeometry.Along(a, b, it.S + 18, 5.6f);
            crew.Transform.LocalRotation = RoadGeometry.Facing(RoadGeometry.RightOf(RoadGeometry.Direction(a, b)));
            reporter.Add(crew);
            var banner = reporter.Add(new SceneObject("news banner"));
            // High in the sky part of the view, clear of the driving panels and the route line, and
            // only for a while: the drive goes on under it.
            banner.AddComponent(new UiPanel { Rect = new UiRect(300, 160, 700, 56), Color = Rgba.Hex(0xb03a2e, 230) });
            banner.Add(new SceneObject("news text")).AddComponent(new UiLabel { Text = "CITY NEWS: North Road crash cleared, buses running", Rect = new UiRect(310, 160, 680, 56), FontSize = TypeScale.Body });
            banner.AddComponent(new BriefCard { Seconds = 10f });
            reporter.SetActive(false);
            g.reporter = reporter;
        }
    }

    // ---- sounds ----

    private static void SoundSources(Scene scene, Gameplay g)
    {
        var holder = scene.Add(new SceneObject("sounds"));
        // Makes a child object for each sound and returns the source, not the object; callers
        // reach the object through Object. The active flag is applied once the source is attached.
        AudioSource Source(string name, AudioClip clip, bool loop, float volume = 1f, bool active = true, AudioGroup group = AudioGroup.Effect, bool ducks = false)
        {
            var o = holder.Add(new SceneObject(name));
            var src = o.AddComponent(new AudioSource { Clip = clip, Loop = loop, Volume = volume, Group = group, DucksMusic = ducks });
            o.SetActive(active);
            return src;
        }
        g.bg = Source("bg", Sounds.LevelMusic, loop: true, MusicBed.Standing, group: AudioGroup.Music);
        holder.AddComponent(new MusicBed { Music = g.bg });
        g.endingsound = Source("endingsound", Sounds.Fanfare, loop: false, 0.55f, ducks: true);
        g.startbutton = Source("startbutton", Sounds.EngineStart, loop: false, 0.8f);

        // The horn and the door hiss start with their objects off. The registry keeps the objects,
        // for switching on and off, while the sources themselves go into allsound below.
        var carhorn = Source("carhorn", Sounds.CarHorn, loop: true, 0.6f, active: false);
        g.carhorn = carhorn.Object;
        var door = Source("dooropen", Sounds.DoorHiss, loop: false, 0.8f, active: false);
        g.dooropen = door.Object;

        // Street ambience, distant traffic and the driving hint: off while a scene camera shows.
        var street = Source("audi[0]", Sounds.Street, loop: true, group: AudioGroup.Ambience);
        var hum = Source("audi[1]", Sounds.Traffic, loop: true, 0.9f, group: AudioGroup.Ambience);
        var hint = holder.Add(new SceneObject("audi[2]"));
        var hintBack = hint.AddComponent(new UiPanel { Rect = new UiRect(290, 668, 700, 40), Color = Rgba.Hex(0x1b2631, 170) });
        var hintText = hint.AddComponent(new UiLabel { Text = "Follow the green arrows to the glowing bays", Rect = new UiRect(290, 668, 700, 40), FontSize = TypeScale.Body });
        hint.AddComponent(new DrivingHint { Controls = g.ui, Parts = [hintBack, hintText] });
        // Order matters: 0 is the street, 1 the traffic hum and 2 the hint. The hint has panel
        // parts but no AudioSource, so code that walks this array must treat the entries as
        // objects to switch, not as sounds.
        g.audi = [street.Object, hum.Object, hint];

        // The part of town the bus is in, heard with the street.
        var district = holder.Add(new SceneObject("district"));
        // Each call puts one more AudioSource on the same district object. Looking a source up by
        // type there would be ambiguous, so the components that drive the sources are given them
        // directly.
        AudioSource Layer(AudioClip clip) => district.AddComponent(new AudioSource { Clip = clip, Loop = true, Group = AudioGroup.Ambience, Muted = true });
        var city = district.AddComponent(new DistrictAmbience { Downtown = Layer(Sounds.Downtown), Park = Layer(Sounds.Park), While = street.Object });

        // Over the beds, now and then: people talking and cars a street away everywhere, birds in and by the park.
        AudioSource[] Events(params AudioClip[] clips) =>
            [.. clips.Select(c => district.AddComponent(new AudioSource { Clip = c, Group = AudioGroup.Ambience, Muted = true }))];
        district.AddComponent(new AmbienceEvents { Sources = Events(Sounds.Voices), ShortestGap = 4, LongestGap = 11, Level = 0.7f, While = street.Object, Seed = 3 });
        district.AddComponent(new AmbienceEvents { Sources = Events(Sounds.FarCar), ShortestGap = 2, LongestGap = 7, Level = 0.8f, While = hum.Object, Seed = 5 });
        // The lambda reads ParkMix whenever it is called, so the birds follow the bus's current
        // place and not the value at build time. The three event streams have different seeds, so
        // they do not share one sequence of gaps.
        district.AddComponent(new AmbienceEvents { Sources = Events(Sounds.Chirps, Sounds.Trill, Sounds.FarCall), ShortestGap = 0.6f, LongestGap = 3.2f, While = street.Object, Nearness = () => city.ParkMix, Seed = 7 });

        // Cars that go by close, each heard on one of a few voices of its own, with the street.
        var passing = holder.Add(new SceneObject("passing traffic"));
        var voices = Enumerable.Range(0, 3).Select(_ => passing.AddComponent(new AudioSource { Clip = Sounds.Whoosh, Loop = true, Muted = true })).ToArray();
        passing.AddComponent(new PassingWhoosh { Voices = voices, While = street.Object });

        // Ten sources: the music, the three buses, the two station sounds, then horn, door, street
        // and hum. The fanfare, the engine start, the district layers and the passing voices are
        // not in it, so a new sound joins only if it is added here. Each bus needs an AudioSource
        // on its root object, since the ! only silences the compiler and a missing one would enter
        // as null.
        g.allsound =
        [
            g.bg, .. g.Player.Select(p => p.GetComponent<AudioSource>()!),
            g.stationsound.GetComponent<AudioSource>()!, g.announcementsoun.GetComponent<AudioSource>()!, carhorn, door, street, hum,
        ];
    }

    /// <summary>The environment template: a few slow clouds (a copy is made at level start, so it is cheap and identical).</summary>
    private static SceneObject Clouds(Palette pal)
    {
        var env = new SceneObject("environment");
        var kit = new MeshKit();
        for (var k = 0; k < 9; k++)
        {
            var a = k * 0.7f;
            // Clouds spread outwards with k, from 90 to 210 in x and from 110 to 190 in z, at
            // heights of 70, 78 and 86 in turn. The factor of 1.3 in the sine keeps them off a
            // plain ellipse. All nine go into one mesh, so the template is a single object with a
            // single renderer.
            var c = new Vector3(MathF.Cos(a) * (90 + k * 15), 70 + (k % 3) * 8, MathF.Sin(a * 1.3f) * (110 + k * 10));
            kit.Box(c, new Vector3(30, 6, 16), a);
            kit.Box(c + new Vector3(6, 4, 2), new Vector3(16, 6, 12), a);
        }
        env.AddComponent(new MeshRenderer(kit.Build("clouds"), pal.Glow(Rgba.Hex(0xffffff, 220))));
        return env;
    }
}
