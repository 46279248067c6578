using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// What the scene cameras show: a moving shot aimed at the scene's action, a caption line that says
/// what is going on, and, for the staged ones, the props that act it out. Keys are in seconds from the
/// moment the camera is shown; the scenes' lengths are the director's.
/// </summary>
public sealed class CutScenes
{
    private readonly Gameplay _g;
    private readonly Palette _pal;
    private readonly FigureBuilder _figures;

    public CutScenes(Gameplay g, Palette pal, FigureBuilder figures)
    {
        _g = g;
        _pal = pal;
        _figures = figures;
    }

    private static Vector3 Up(float y) => new(0, y, 0);

    /// <summary>
    /// Points along the leg of the first item of this kind in a level's route. A bus stopped by a lane
    /// zone has its nose at the zone, so its centre stands about 7.5 m before <paramref name="s"/>.
    /// </summary>
    private static Func<float, float, Vector3> Leg(int level, string kind, out float s)
    {
        var r = CityData.Levels[level];
        var item = r.Items.First(i => i.Kind == kind);
        var (a, b) = (r.Nodes[item.Leg], r.Nodes[item.Leg + 1]);
        s = item.S;
        return (along, lateral) => RoadGeometry.Along(a, b, along, lateral);
    }

    private static float YawAlong(int level, string kind, bool backwards = false)
    {
        var r = CityData.Levels[level];
        var item = r.Items.First(i => i.Kind == kind);
        var d = RoadGeometry.Direction(r.Nodes[item.Leg], r.Nodes[item.Leg + 1]);
        return RoadGeometry.YawOf(backwards ? -d : d);
    }

    public void Build()
    {
        AerialView();
        Roadworks();
        Delivery();
        LastStopView();
        Crash();
        DepotOpening();
        HurryingPassengers();
        Garage();
        Finale();
    }

    /// <summary>The last route's end: fireworks over the street behind the bus, in the stop view, and behind the ending card.</summary>
    private void Finale()
    {
        var at = Leg(CityData.LevelCount - 1, "drop2", out var s);
        var stage = Stage(_g.levels[CityData.LevelCount - 1], "finale stage", _g.sparrow);
        var colors = new[] { Rgba.Hex(0xff5e5e), Rgba.Hex(0xffd54f), Rgba.Hex(0x7fdbff), Rgba.Hex(0xb36bff) };
        for (var k = 0; k < colors.Length; k++)
        {
            var sparks = new MeshKit();
            for (var j = 0; j < 14; j++)
            {
                var a = j * 0.45f + k;
                sparks.Box(new Vector3(MathF.Cos(a) * 3, MathF.Sin(a * 1.7f) * 2.5f, MathF.Sin(a) * 3), new Vector3(0.5f, 0.5f, 0.5f));
            }
            var spot = at(s - 34 + k * 7, 2 + 3 * (k % 2)) + Up(8 + 1.5f * k);
            var burst = Actor(stage, $"finale firework {k}", [new(0.4f + 0.8f * k, spot, 0), new(6, spot, 0)], stays: true);
            burst.AddComponent(new MeshRenderer(sparks.Build($"finale-firework-{k}"), _pal.Glow(colors[k])));
            burst.AddComponent(new Pulse { Rate = 2.2f + k, Amount = 0.12f });
        }
    }

    /// <summary>A caption strip low in the frame, on the camera object (drawn while it is shown).</summary>
    private static void Caption(SceneObject cam)
    {
        if (cam.GetComponent<UiLabel>() is not null) return;
        cam.AddComponent(new UiPanel { Rect = new UiRect(190, 590, 900, 60), Color = Rgba.Hex(0x1b2631, 200) });
        cam.AddComponent(new UiLabel { Rect = new UiRect(190, 590, 900, 60), FontSize = TypeScale.Title });
    }

    private static void Shoot(SceneObject cam, ShotKey[] keys, params CaptionKey[] captions)
    {
        if (captions.Length > 0) Caption(cam);
        cam.AddComponent(new Dolly { Keys = keys, Captions = captions });
    }

    /// <summary>Level 1: from behind the bus, up over Harbour Street to the depot and the park.</summary>
    private void AerialView()
    {
        var at = Leg(1, ZoneTags.Level2cam, out var s);
        Shoot(_g.level2cam,
        [
            new(0, at(s - 27, -2.5f) + Up(7), at(s - 4, 1.7f)),
            new(5, at(s - 30, -3) + Up(22), at(s + 20, 14)),
            // Over the street, clear of the roofs.
            new(12, at(s - 34, -2) + Up(42), at(s + 35, 32)),
        ],
            new(0, "Harbour Street, seen from above"),
            new(4, "On the right: the bus depot and its paint shop"),
            new(8.5f, "Your last stop is round the corner, on Park Lane"));
    }

    /// <summary>Level 5: the crew clears the pavement and waves the traffic round the block.</summary>
    private void Roadworks()
    {
        var at = Leg(5, ZoneTags.Level6, out var s);
        var crates = at(s + 6, 8.2f);
        Shoot(_g.level6cam,
        [
            new(0, at(s - 32, -5) + Up(8), at(s + 8, 2) + Up(1)),
            new(6, at(s + 14, 2.5f) + Up(3.5f), crates + Up(1)),
            new(15, at(s + 24, -4) + Up(6), at(s - 4, 2) + Up(1)),
        ],
            new(0, "Roadworks on Harbour Street: the bus waits"),
            new(5, "The crew carries the crates off the pavement"),
            new(10.5f, "Traffic is sent round the block: the way is clear"));
        var yaw = YawAlong(5, ZoneTags.Level6);
        var stage = Stage(_g.levels[5], "roadworks stage", _g.level6cam);
        Cones(stage, [at(s + 2, -1.6f), at(s + 8, -1.6f), at(s + 14, -1.6f), at(s + 20, -1.6f)], 0, 15);
        Walker(stage, "road crew 1", 5, [new(0, crates, yaw + 1.6f), new(6, at(s + 16, 9.5f), yaw + 1.6f), new(15, at(s + 16, 9.5f), yaw)]);
        Walker(stage, "road crew 2", 8, [new(0, at(s + 4, 9), yaw + 1.6f), new(7, at(s + 14, 10.5f), yaw + 1.6f), new(15, at(s + 14, 10.5f), yaw)]);
        Walker(stage, "flagger", 2, [new(0, at(s + 22, -0.2f), yaw + MathF.PI), new(15, at(s + 22, -0.2f), yaw + MathF.PI + 0.8f)]);
    }

    /// <summary>
    /// Level 6: a delivery lorry stands in the lane ahead of the bus with its hazard lights flashing
    /// while a porter carries its last crates to the pavement; then it drives off and the way is open.
    /// </summary>
    private void Delivery()
    {
        var at = Leg(6, ZoneTags.Level7, out var s);
        var yaw = YawAlong(6, ZoneTags.Level7);
        // Half in the lane and half on the bay strip, its back 11 m ahead of the bus's nose.
        const float lorryLateral = 4.1f, lorryLength = 8f;
        var parked = at(s + 11 + lorryLength / 2, lorryLateral);
        var back = at(s + 10.4f, lorryLateral + 0.6f);
        var pile = at(s + 9.5f, 8.4f);
        Shoot(_g.level7cam,
        [
            // High over the far pavement, looking across: the waiting bus, the lorry in its way and the
            // porter on the pavement, all in one frame; then along after the lorry as it goes.
            new(0, at(s + 2, -8.5f) + Up(13), at(s + 2.5f, 4) + Up(0.5f)),
            new(3.2f, at(s + 4, -8.5f) + Up(12), at(s + 6, 4) + Up(0.5f)),
            new(6, at(s + 8, -8) + Up(10), at(s + 16, 3) + Up(0.5f)),
        ],
            new(0, "A delivery is blocking Park Lane"),
            new(3, "The crates are moved: the way is open"));
        var stage = Stage(_g.levels[6], "delivery stage", _g.level7cam);
        var lorry = Lorry(stage, "delivery lorry", lorryLength,
            [new(0, parked, yaw), new(3.4f, parked, yaw), new(6, at(s + 52, CityData.LaneOffset), yaw)]);
        Walker(stage, "porter", 6,
        [
            new(0, back, yaw + 1.6f), new(1.3f, pile + new Vector3(0.1f, 0, 0.1f), yaw + 1.6f), new(1.5f, pile, yaw - 1.6f),
            new(2.5f, back, yaw - 1.6f), new(2.7f, back, yaw + 1.6f), new(3.8f, pile, yaw + 1.6f), new(6, pile, yaw + 1.6f),
        ], carries: true);
        for (var k = 0; k < 3; k++)
            Actor(stage, $"delivered crate {k}", [new(k == 0 ? 0 : k == 1 ? 1.3f : 3.8f, pile + Up(0.25f + 0.5f * k) + new Vector3(0.3f, 0, -0.3f) * (k - 1), yaw + 0.2f * k), new(6, pile + Up(0.25f + 0.5f * k), yaw)], stays: true)
                .AddComponent(new MeshRenderer(Mesh.Box, _pal.Solid(Rgba.Hex(0xb9770e)))).Offset = Matrix4x4.CreateScale(0.7f, 0.5f, 0.5f);
        _ = lorry;
    }

    /// <summary>A box lorry: a white cargo box, a red cab at the front, the back doors open, and four hazard lamps that flash.</summary>
    private SceneObject Lorry(Stage stage, string name, float length, ActorKey[] keys)
    {
        const float w = 2.5f, h = 3.4f, cab = 2.2f;
        var o = Actor(stage, name, keys);
        var box = new MeshKit().Box(new Vector3(0, 0.6f + (h - 0.6f) / 2, cab / 2), new Vector3(w, h - 0.6f, length - cab));
        o.Add(new SceneObject("cargo")).AddComponent(new MeshRenderer(box.Build($"{name} cargo"), _pal.Solid(Rgba.Hex(0xf4f6f7))));
        var front = new MeshKit()
            .Box(new Vector3(0, 1.35f, -length / 2 + cab / 2), new Vector3(w, 2.1f, cab))
            .Box(new Vector3(0, 0.3f, 0), new Vector3(w * 0.9f, 0.4f, length - 0.4f));
        o.Add(new SceneObject("cab")).AddComponent(new MeshRenderer(front.Build($"{name} cab"), _pal.Solid(Rgba.Hex(0xc0392b))));
        var trim = new MeshKit()
            .Box(new Vector3(0, 1.9f, -length / 2 - 0.02f), new Vector3(w * 0.85f, 0.8f, 0.06f))
            .Box(new Vector3(w / 2 + 0.35f, 1.9f, length / 2 + 0.05f), new Vector3(0.7f, h - 0.8f, 0.06f), MathF.PI / 2)
            .Box(new Vector3(-w / 2 - 0.35f, 1.9f, length / 2 + 0.05f), new Vector3(0.7f, h - 0.8f, 0.06f), MathF.PI / 2);
        foreach (var x in new[] { -w / 2 + 0.2f, w / 2 - 0.2f })
            foreach (var z in new[] { -length / 2 + 0.8f, length / 2 - 1.2f })
                trim.Box(new Vector3(x, 0.45f, z), new Vector3(0.35f, 0.9f, 0.9f));
        o.Add(new SceneObject("trim")).AddComponent(new MeshRenderer(trim.Build($"{name} trim"), _pal.Solid(Palette.DarkTrim)));
        var hazards = new MeshKit();
        foreach (var x in new[] { -w / 2 + 0.15f, w / 2 - 0.15f })
            foreach (var z in new[] { -length / 2 - 0.05f, length / 2 + 0.02f })
                hazards.Box(new Vector3(x, 0.8f, z), new Vector3(0.3f, 0.22f, 0.08f));
        var lamps = o.Add(new SceneObject("hazard lights"));
        lamps.AddComponent(new MeshRenderer(hazards.Build($"{name} hazards"), _pal.Glow(Rgba.Hex(0xffa31a))));
        lamps.AddComponent(new Blink { Rate = 1.6f });
        return o;
    }
    /// <summary>Level 7: the closing shot swings round to the door as the last passengers step off.</summary>
    private void LastStopView()
    {
        var at = Leg(7, ZoneTags.Drop2, out var s);
        Shoot(_g.levelcam[0],
        [
            new(0, at(s - 24, -9) + Up(7), at(s, CityData.BayOffset) + Up(1)),
            // Along the road past the bus, high and clear of the stop's arrow, then down to the kerb
            // edge ahead of the door, where the stop view takes over.
            new(3, at(s + 10, 4) + Up(7), at(s, CityData.BayOffset) + Up(1)),
            new(6, at(s + 11, CityData.BayOffset + 3.6f) + Up(2.6f), at(s - BusBuilder.DoorZ - 1.5f, CityData.BayOffset + 1.3f) + Up(1.2f)),
        ],
            new(0, "Last stop: North Road"),
            new(3, "Thank you for travelling with us"));
    }

    /// <summary>Level 2: the depot at the start of the street, the bus in front of it.</summary>
    private void DepotOpening()
    {
        var at = Leg(2, "start", out var s);
        Shoot(_g.level3cam,
        [
            new(0, at(s - 20, -7) + Up(9), at(s + 14, 3) + Up(1)),
            new(8, at(s - 14, -4) + Up(6), at(s + 26, 5) + Up(1)),
        ]);
    }

    /// <summary>Level 6 opens on passengers hurrying to the shelter.</summary>
    private void HurryingPassengers()
    {
        var at = Leg(6, ZoneTags.Pick7, out var s);
        var shelter = at(s + 2, 8.9f);
        Shoot(_g.level7,
        [
            // Along the pavement from behind the bus (from the road the bus hides the people), high
            // enough to see over the shelter's roof.
            new(0, at(s - 12, 8.2f) + Up(6.5f), at(s + 18, 9.6f) + Up(0.8f)),
            new(5, at(s - 8, 8.2f) + Up(5.5f), at(s + 9, 9.4f) + Up(0.9f)),
        ]);
        var yaw = YawAlong(6, ZoneTags.Pick7, backwards: true);
        var stage = Stage(_g.levels[6], "hurrying stage", _g.level7);
        Walker(stage, "late passenger 1", 9, [new(0, at(s + 22, 9.7f), yaw), new(5, at(s + 6, 9.7f), yaw)]);
        Walker(stage, "late passenger 2", 3, [new(0, at(s + 27, 9.1f), yaw), new(5, at(s + 9, 9.1f), yaw)]);
    }

    /// <summary>Level 2's garage: from ahead of the bus inside the shed, drifting across its nose.</summary>
    private void Garage()
    {
        var (a, b) = CityBuilder.GarageLeg();
        Vector3 At(float along, float lateral) => RoadGeometry.Along(a, b, along, CityData.GarageOffset + lateral);
        // The bus stops with its nose in the paint zone.
        var bus = CityData.GarageChangeZone - 8;
        Shoot(_g.garagecam,
        [
            new(0, At(bus + 13, -1.5f) + Up(3.2f), At(bus, 0) + Up(1.4f)),
            new(14, At(bus + 10, 1.6f) + Up(2.4f), At(bus - 1, 0) + Up(1.6f)),
        ]);
    }

    /// <summary>
    /// Level 8's staged crash: a car pulls out of the far bay into an oncoming one, the smoke rises,
    /// an ambulance and then a tow truck arrive, and the wrecks are gone when the drive resumes.
    /// </summary>
    private void Crash()
    {
        var at = Leg(8, ZoneTags.Crash, out var s);
        var hit = at(s + 27.4f, -3.2f);
        Shoot(_g.level9cam,
        [
            // Past the checkpoint ring that stands 20 m on, so it never fills the frame.
            new(0, at(s + 22, 6.5f) + Up(4.5f), at(s + 55, -2) + Up(1)),
            new(3.5f, at(s + 21.5f, 5.5f) + Up(4.5f), hit + Up(0.8f)),
            new(10, at(s + 22, 7) + Up(6), hit + Up(0.8f)),
            new(20, at(s + 42, 7) + Up(7), hit + Up(0.5f)),
            new(30, at(s + 52, 1) + Up(11), hit),
        ],
            new(0, "North Road, a quiet morning..."),
            new(2.4f, "Look out! A car pulls out without looking"),
            new(4.2f, "Crash! Nobody is hurt, but the road is blocked"),
            new(9, "The ambulance arrives to check on the drivers"),
            new(17, "The tow truck comes and the wrecks go to the kerb"),
            new(26, "The road is clear again: the bus can go on soon"));
        var lane = -CityData.LaneOffset;
        const float kerb = -5.1f;
        var toward = YawAlong(8, ZoneTags.Crash, backwards: true);
        var stage = Stage(_g.levels[8], "crash stage", _g.level9cam);
        Vehicle(stage, "oncoming car", Rgba.Hex(0x2e86c1), 1.8f, 1.3f, 4.3f,
        [
            new(0, at(s + 75, lane), toward), new(3.6f, at(s + 31.5f, lane), toward), new(4.2f, at(s + 30, -2.2f), toward + 0.45f),
            new(24, at(s + 30, -2.2f), toward + 0.45f), new(27, at(s + 30.8f, kerb), toward + 0.1f), new(30, at(s + 30.8f, kerb), toward + 0.1f),
        ]);
        Vehicle(stage, "car pulling out", Rgba.Hex(0xc0392b), 1.8f, 1.3f, 4.3f,
        [
            new(0, at(s + 24, kerb), toward), new(2.4f, at(s + 24, kerb), toward), new(3.6f, at(s + 25, -3.6f), toward - 0.45f),
            new(4.2f, at(s + 24.8f, -4.3f), toward - 0.75f), new(24, at(s + 24.8f, -4.3f), toward - 0.75f), new(27, at(s + 23.5f, kerb), toward - 0.15f),
            new(30, at(s + 23.5f, kerb), toward - 0.15f),
        ]);
        // Steam from the crumpled bonnets: puffs that rise, grow and thin out, one after another.
        var plume = Actor(stage, "crash steam", [new(3.9f, hit + Up(1f), 0), new(24f, hit + Up(1f), 0)]);
        var steam = _pal.Glow(Rgba.Hex(0xc3c7c9, 140));
        for (var k = 0; k < 8; k++)
            plume.Add(new SceneObject($"puff {k}")).AddComponent(new MeshRenderer(Mesh.Box, steam));
        plume.AddComponent(new Plume());
        var ambulance = Vehicle(stage, "ambulance", Rgba.Hex(0xf4f6f7), 2.2f, 2.4f, 5.6f,
            [new(8, at(s + 95, lane), toward), new(12, at(s + 42, lane), toward), new(13.5f, at(s + 37, kerb), toward), new(30, at(s + 37, kerb), toward)]);
        var beacon = ambulance.Add(new SceneObject("beacon"));
        beacon.AddComponent(new MeshRenderer(Mesh.Box, _pal.Glow(Rgba.Hex(0x3498db)))).Offset = Matrix4x4.CreateScale(1.2f, 0.25f, 0.4f) * Matrix4x4.CreateTranslation(0, 2.55f, -1.8f);
        beacon.AddComponent(new Pulse { Rate = 9f, Amount = 0.25f });
        Vehicle(stage, "tow truck", Rgba.Hex(0xf39c12), 2.3f, 2.2f, 6.5f,
            [new(16, at(s + 100, lane), toward), new(21, at(s + 52, lane), toward), new(23, at(s + 45, kerb), toward), new(30, at(s + 45, kerb), toward)]);
        Walker(stage, "paramedic", 1, [new(13.5f, at(s + 34, -4.6f), toward), new(17, at(s + 29.5f, -4.2f), toward), new(30, at(s + 29.5f, -4.2f), toward + 1.2f)]);
        Cones(stage, [at(s + 20, -0.3f), at(s + 34, -0.3f)], 14, 24);

        // What the bus hears meanwhile: the street, the oncoming car's locked tyres and the hit, then the
        // ambulance's siren coming up the road and the tow truck's after it, each switched off as it pulls in.
        AudioSource Sound(string name, AudioClip clip, bool loop, AudioGroup group = AudioGroup.Effect) =>
            stage.Object.Add(new SceneObject(name)).AddComponent(new AudioSource { Clip = clip, Loop = loop, Group = group, Muted = true });
        stage.Object.AddComponent(new StageSounds
        {
            Stage = stage,
            Cues =
            [
                new(Sound("crash street", Sounds.Street, loop: true, AudioGroup.Ambience), [(0, 0.9f), (29.6f, 0.9f), (30, 0)]),
                new(Sound("crash skid", Sounds.Skid, loop: false), [(2.9f, 0.8f), (4.3f, 0.8f)]),
                new(Sound("crash hit", Sounds.Crunch, loop: false), [(4.15f, 1f), (6f, 1f)]),
                new(Sound("ambulance siren", Sounds.Siren, loop: true), [(7.5f, 0.05f), (12, 0.6f), (13.5f, 0.7f), (14.2f, 0)]),
                new(Sound("tow truck siren", Sounds.TowSiren, loop: true), [(15.5f, 0.05f), (21, 0.45f), (23, 0.5f), (23.6f, 0)]),
            ],
        });
    }

    // ---- props ----

    private static Stage Stage(SceneObject level, string name, SceneObject watch)
    {
        var o = level.Add(new SceneObject(name));
        return o.AddComponent(new Stage { Watch = watch });
    }

    private static SceneObject Actor(Stage stage, string name, ActorKey[] keys, bool stays = false)
    {
        var o = stage.Object.Add(new SceneObject(name));
        o.Transform.Position = keys[0].Position;
        stage.Actors.Add((o, keys, stays));
        return o;
    }

    private void Walker(Stage stage, string name, int look, ActorKey[] keys, bool carries = false)
    {
        var o = Actor(stage, name, keys);
        var swing = o.AddComponent(new Animator());
        var figure = _figures.Walker(name + " figure", look, swing, swingWhileEnabled: true);
        o.Add(figure);
        if (carries)
            figure.Add(new SceneObject("crate")).AddComponent(new MeshRenderer(Mesh.Box, _pal.Solid(Rgba.Hex(0xb9770e)))).Offset =
                Matrix4x4.CreateScale(0.7f, 0.5f, 0.5f) * Matrix4x4.CreateTranslation(0, 1.2f, -0.4f);
    }

    private SceneObject Vehicle(Stage stage, string name, Rgba paint, float w, float h, float l, ActorKey[] keys)
    {
        var o = Actor(stage, name, keys);
        var body = new MeshKit();
        body.Box(new Vector3(0, 0.35f + h * 0.35f, 0), new Vector3(w, h * 0.7f, l));
        body.Box(new Vector3(0, 0.35f + h * 0.85f, l * 0.05f), new Vector3(w * 0.9f, h * 0.3f, l * 0.55f));
        o.Add(new SceneObject("body")).AddComponent(new MeshRenderer(body.Build($"{name} body"), _pal.Solid(paint)));
        var trim = new MeshKit();
        foreach (var x in new[] { -w / 2, w / 2 })
            foreach (var z in new[] { -l * 0.32f, l * 0.32f })
                trim.Box(new Vector3(x, 0.35f, z), new Vector3(0.3f, 0.7f, 0.7f));
        trim.Box(new Vector3(0, 0.35f + h * 0.85f, -l * 0.2f), new Vector3(w * 0.92f, h * 0.22f, 0.1f));
        o.Add(new SceneObject("trim")).AddComponent(new MeshRenderer(trim.Build($"{name} trim"), _pal.Solid(Palette.DarkTrim)));
        return o;
    }

    private Mesh? _cone;

    private void Cones(Stage stage, Vector3[] spots, float from, float to)
    {
        if (_cone is null)
        {
            var kit = new MeshKit();
            kit.Box(new Vector3(0, 0.05f, 0), new Vector3(0.5f, 0.1f, 0.5f));
            kit.Box(new Vector3(0, 0.4f, 0), new Vector3(0.3f, 0.6f, 0.3f));
            _cone = kit.Build("traffic cone");
        }
        for (var k = 0; k < spots.Length; k++)
            Actor(stage, $"{stage.Object.Name} cone {k}", [new(from, spots[k], 0), new(to, spots[k], 0)])
                .AddComponent(new MeshRenderer(_cone, _pal.Solid(Rgba.Hex(0xe67e22))));
    }
}
