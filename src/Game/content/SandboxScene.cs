/*
 * Assembles the whole test lot in code: Build creates a Scene and adds the look, surfaces,
 * obstacles, bus, camera rig and UI to it in turn. Shape makes a visual-only object, and Solid
 * adds a collider to one, so the choice between them decides what can stop the bus. BuildBus
 * returns the bus object and hands its EngineSound back through an out parameter. Build needs
 * both: the rig follows the bus's VehicleController and the horn button drives the sound, so the
 * bus has to be built before either. Textures are static and shared by every Build call, while
 * scene objects are created anew each time.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// An open lot to try the bus on: ground, a road, a few blocks and a ramp, the bus with its engine
/// hum, a chase camera, and a horn button.
/// </summary>
public static class SandboxScene
{
    private static readonly Texture Asphalt = Texture.Checks("sandbox-asphalt", Rgba.Hex(0x5a5e63), Rgba.Hex(0x55595e), 8, 64);
    private static readonly Texture Grass = Texture.Checks("sandbox-grass", Rgba.Hex(0x8fbf78), Rgba.Hex(0x88b872), 4, 32);
    /// <summary>
    /// Tests run in order, so the white centre line is decided first, then the yellow edge lines,
    /// and the rest is asphalt. The centre is painted for 36 of each 64 rows, which gives two
    /// dashes in the 128-row image.
    /// </summary>
    private static readonly Texture RoadMarks = new("sandbox-road", 128, 128, (x, y) =>
        x is >= 62 and < 66 && y % 64 < 36 ? Rgba.Hex(0xf4f4f0)
        : x is >= 4 and < 7 or >= 121 and < 124 ? Rgba.Hex(0xe8c547)
        : Rgba.Hex(0x4a4e53));
    /// <summary>
    /// Bands are picked by row: 0-7 pale, 8-33 windows, 34-39 pale, 40-45 red, 46-63 yellow. In the
    /// window band a 2-pixel dark pillar repeats every 16 columns, and the glass darkens as (y - 8)
    /// / 26 goes from 0 to 25/26.
    /// </summary>
    private static readonly Texture BusSide = new("sandbox-bus-side", 64, 64, (x, y) =>
        y < 8 ? Rgba.Hex(0xf2f2ee)
        : y < 34 ? (x % 16 < 2 ? Rgba.Hex(0x2a2f36) : Rgba.Lerp(Rgba.Hex(0x56718a), Rgba.Hex(0x34495e), (y - 8) / 26f))
        : y < 40 ? Rgba.Hex(0xf2f2ee)
        : y < 46 ? Rgba.Hex(0xd9463e)
        : Rgba.Hex(0xf5b731));
    /// <summary>
    /// A 2-pixel frame plus one diagonal brace; Math.Abs(x - y) &lt; 2 makes the brace three pixels
    /// wide in each row.
    /// </summary>
    private static readonly Texture Crate = new("sandbox-crate", 32, 32, (x, y) =>
        x < 2 || y < 2 || x >= 30 || y >= 30 || Math.Abs(x - y) < 2 ? Rgba.Hex(0x9c6b3c) : Rgba.Hex(0xc48a50));
    private static readonly Texture RampStripes = Texture.Stripes("sandbox-ramp", Rgba.Hex(0xf0a030), Rgba.Hex(0x3b3f45), 6, false);

    /// <summary>
    /// Pos is the centre of the footprint at ground level, not of the box; Build lifts each block
    /// by half its height. Seed also goes into the texture, material and object names, so give each
    /// new block its own.
    /// </summary>
    private static readonly (Vector3 Pos, Vector3 Size, uint Wall, int Seed)[] Blocks =
    [
        (new(-22, 0, -30), new(12, 18, 12), 0xd8cbb8, 1),
        (new(22, 0, -34), new(14, 26, 10), 0xb9c7d6, 2),
        (new(-24, 0, 12), new(10, 12, 14), 0xe3b7a0, 3),
        (new(24, 0, 10), new(12, 9, 12), 0xc9d8c0, 4),
        (new(0, 0, -70), new(24, 34, 12), 0xd6d0e4, 5),
    ];

    /// <summary>
    /// Returns a fresh scene with its own bus and horn wiring; nothing here starts it running.
    /// Forward is -Z throughout, so the road, the ramp and the far block lie ahead of the bus at
    /// the origin.
    /// </summary>
    public static Scene Build()
    {
        var scene = new Scene(GameScenes.Sandbox);

        var look = new SceneObject("look");
        look.AddComponent(new SceneLook
        {
            SkyTop = Rgba.Hex(0x5b9bd5),
            SkyHorizon = Rgba.Hex(0xdcebf5),
            SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f)),
            SunColor = Rgba.Hex(0xfff6e0),
            Ambient = Rgba.Hex(0x9aa6ba),
            FogStart = 80f,
            FogEnd = 260f,
        });
        scene.Add(look);

        // Ground, lot and road lie at heights 0, 0.01 and 0.02. The small steps keep overlapping
        // flat surfaces from flickering through each other and put the road on top.
        scene.Add(Shape("ground", Mesh.Primitive(MeshKind.Plane, new Vector2(60, 60)), new Material("grass", Rgba.White, Grass),
            new(0, 0, 0), new(400, 1, 400)));
        var road = Shape("road", Mesh.Primitive(MeshKind.Plane, new Vector2(1, 12)), new Material("road", Rgba.White, RoadMarks),
            new(0, 0.02f, -20), new(9, 1, 180));
        scene.Add(road);
        scene.Add(Shape("lot", Mesh.Primitive(MeshKind.Plane, new Vector2(6, 6)), new Material("asphalt", Rgba.White, Asphalt),
            new(0, 0.01f, 8), new(36, 1, 30)));

        foreach (var (pos, size, wall, seed) in Blocks)
        {
            var windows = Texture.Windows($"sandbox-windows-{seed}", Rgba.Hex(wall), Rgba.Hex(0x4d6a86), Rgba.Hex(0xffe9a8), 4, 4, seed);
            // One repeat for about every 4 units of width and height, rounded to whole numbers so
            // no repeat is cut at an edge. MathF.Round sends halves to the even number: 18 / 4 =
            // 4.5 gives 4, and 14 / 4 = 3.5 also gives 4.
            var mesh = Mesh.Primitive(MeshKind.Box, new Vector2(MathF.Round(size.X / 4), MathF.Round(size.Y / 4)));
            // The box is centred on its own origin, so it goes up by half its height to stand on
            // the ground: a height of 18 puts the centre at 9.
            var block = Solid($"block{seed}", mesh, new Material($"block{seed}", Rgba.White, windows), pos + new Vector3(0, size.Y / 2, 0), size);
            // As a child of the scaled block, the roof is measured in fractions of the block: 0.5
            // is the top face, 1.04 a 4% wider slab, and 0.03 of an 18-high block is 0.54 thick.
            block.Add(Shape("roof", Mesh.Box, new Material("roof", Rgba.Hex(wall).Scale(0.8f)), new(0, 0.5f, 0), new(1.04f, 0.03f, 1.04f)));
            scene.Add(block);
        }

        // Crates are 1.2 wide and 1.6 apart, leaving 0.4 between neighbours. A centre height of
        // 0.6 is half a crate, which rests it on the ground.
        for (var i = 0; i < 4; i++)
        {
            var crate = Solid($"crate{i}", Mesh.Box, new Material("crate", Rgba.White, Crate), new(-10 + i * 1.6f, 0.6f + (i == 3 ? 1.2f : 0), 18), new(1.2f, 1.2f, 1.2f));
            scene.Add(crate);
        }
        // Cones are made with Shape, so they have no collider and don't stop the bus. i % 2
        // staggers them between x = 8 and x = 10.5 while z steps from 4 down to -11.
        for (var i = 0; i < 6; i++)
            scene.Add(Shape($"cone{i}", Mesh.Cylinder, new Material("cone", Rgba.Hex(0xf07a2a)), new(8 + (i % 2) * 2.5f, 0.4f, 4 - i * 3f), new(0.5f, 0.8f, 0.5f)));
        for (var i = 0; i < 5; i++)
        {
            // The tree's root keeps its default scale, so trunk and crown can be given in plain
            // world-sized units, unlike the roof on a scaled block.
            var tree = new SceneObject($"tree{i}");
            tree.Transform.LocalPosition = new Vector3(-12, 0, -6 - i * 9);
            tree.Add(Shape("trunk", Mesh.Cylinder, new Material("trunk", Rgba.Hex(0x8a5a3b)), new(0, 1.2f, 0), new(0.45f, 2.4f, 0.45f)));
            tree.Add(Shape("crown", Mesh.Sphere, new Material("leaves", Rgba.Hex(0x4f9a4a)), new(0, 3.4f, 0), new(3f, 3f, 3f)));
            scene.Add(tree);
        }

        var ramp = Solid("ramp", Mesh.Primitive(MeshKind.Box, new Vector2(1, 1)), new Material("ramp", Rgba.White, RampStripes),
            new(14, 0.9f, -18), new(5, 0.5f, 12));
        // 0.16 radians is about 9 degrees, and a positive turn about X lifts the -Z end. Half the
        // length is 6, so each end moves 6 * sin(0.16), about 0.96: the near end's centre line
        // sinks just below the ground, making a low lip to drive onto, and the far end rises to
        // about 1.86.
        ramp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.16f);
        scene.Add(ramp);

        var bus = BuildBus(out var engine);
        // Relies on EngineSounds, called inside BuildBus, having set Horn; the ! only silences the
        // compiler and checks nothing.
        var horn = engine.Horn!;
        scene.Add(bus);

        var camera = new SceneObject("camera");
        camera.AddComponent(new Camera { Priority = 10, FieldOfView = 60f, Far = 600f });
        // Gives the camera a sensible pose behind and above the bus before the rig has moved it.
        LookAt(camera, new Vector3(0, 5.5f, 13f), new Vector3(0, 1.8f, -2f));
        scene.Add(camera);
        var rig = new SceneObject("camera-rig");
        // The target is looked up on the finished bus, so this must follow BuildBus. Distance
        // comes from the first entry in BusBuilder.Specs, so changing that entry also changes this
        // view.
        rig.AddComponent(new ChaseCameraRig { CameraObject = camera, Target = bus.GetComponent<VehicleController>(), Distance = BusBuilder.Specs[0].ChaseDistance });
        scene.Add(rig);

        var ui = new SceneObject("ui");
        ui.Add(new SceneObject("title-panel")).AddComponent(new UiPanel
        {
            Rect = new UiRect(12, 10, 540, 90), Color = Rgba.Hex(0xffffff, 170), CornerRadius = 0.25f,
        });
        ui.Add(new SceneObject("title")).AddComponent(new UiLabel
        {
            Text = "Sandbox", Rect = new UiRect(24, 18, 300, 44), FontSize = TypeScale.Heading, Align = TextAlign.Left, Color = Rgba.Hex(0x1f2937),
        });
        ui.Add(new SceneObject("hint")).AddComponent(new UiLabel
        {
            Text = "Arrows / WASD drive   Space brake   H horn", Rect = new UiRect(24, 62, 600, 28), FontSize = TypeScale.Caption,
            Align = TextAlign.Left, Color = Rgba.Hex(0x374151),
        });
        var hornButton = ui.Add(new SceneObject("horn-button")).AddComponent(new UiButton
        {
            Label = "Horn", Rect = new UiRect(1066, 20, 190, 64), Shortcut = Key.H, Style = ButtonStyle.Accent, FontSize = TypeScale.Title,
        });
        // The handler captures this build's horn and engine, so each scene's button sounds its own
        // bus.
        hornButton.Bind("horn", () =>
        {
            // Off and on again starts the horn's tone from the top; the engine sound shapes the beep.
            horn.Enabled = false;
            horn.Enabled = true;
            engine.Honk();
        });
        scene.Add(ui);
        return scene;
    }

    /// <summary>
    /// Puts physics, controller and sounds on the root and hangs the visible parts below it as
    /// collider-free shapes. The root sits at ground level, so part heights read as heights above
    /// the road. HornHeld reads the key through the bus's scene and host, and counts as not held
    /// while either is null.
    /// </summary>
    private static SceneObject BuildBus(out EngineSound engine)
    {
        var bus = new SceneObject("bus", "Player");
        bus.Transform.LocalPosition = new Vector3(0, 0, 0);
        bus.AddComponent(new RigidBody { Mass = 12000f, Upright = true });
        // Height 3.1 centred at 1.85 spans 0.3 to 3.4, so the box clears the ground by 0.3. It is
        // the only collider added here; the wheels are just shapes.
        bus.AddComponent(new BoxCollider { Size = new Vector3(2.55f, 3.1f, 11f), Center = new Vector3(0, 1.85f, 0) });
        var controller = bus.AddComponent(new VehicleController { EngineRunning = true });
        engine = Content.BusBuilder.EngineSounds(bus);
        Content.BusBuilder.ImpactSounds(bus);

        var paint = Rgba.Hex(0xf5b731);
        bus.Add(Shape("body", Mesh.Box, new Material("bus-body", Rgba.White, BusSide), new(0, 1.9f, 0), new(2.55f, 2.7f, 11f)));
        bus.Add(Shape("roof", Mesh.Box, new Material("bus-roof", Rgba.Hex(0xf2f2ee)), new(0, 3.32f, 0.2f), new(2.35f, 0.16f, 10.2f)));
        bus.Add(Shape("aircon", Mesh.Box, new Material("bus-aircon", Rgba.Hex(0xd5d8dc)), new(0, 3.55f, 1.8f), new(1.6f, 0.35f, 3.2f)));
        // The body's front face is at z = -5.5, and these thin parts reach slightly past it so
        // they aren't hidden inside. The sign's face at -5.555 is just ahead of the glass at
        // -5.55, because the two overlap in height.
        bus.Add(Shape("windscreen", Mesh.Box, new Material("bus-glass", Rgba.Hex(0x2f4a63)), new(0, 2.35f, -5.52f), new(2.3f, 1.5f, 0.06f)));
        bus.Add(Shape("sign", Mesh.Box, new Material("bus-sign", Rgba.Hex(0xffb020)) { Unlit = true }, new(0, 3.0f, -5.53f), new(1.7f, 0.3f, 0.05f)));
        bus.Add(Shape("bumper-front", Mesh.Box, new Material("bus-bumper", Rgba.Hex(0x2b2f36)), new(0, 0.62f, -5.58f), new(2.6f, 0.4f, 0.2f)));
        bus.Add(Shape("bumper-back", Mesh.Box, new Material("bus-bumper", Rgba.Hex(0x2b2f36)), new(0, 0.62f, 5.58f), new(2.6f, 0.4f, 0.2f)));
        bus.Add(Shape("skirt", Mesh.Box, new Material("bus-skirt", paint.Scale(0.7f)), new(0, 0.7f, 0), new(2.5f, 0.3f, 10.8f)));
        // side mirrors each part across the bus's centre line: -1 is the -X side and 1 the +X
        // side.
        foreach (var side in new[] { -1f, 1f })
        {
            bus.Add(Shape("headlight", Mesh.Box, new Material("bus-headlight", Rgba.Hex(0xfff6d5)) { Unlit = true }, new(side * 0.95f, 0.95f, -5.52f), new(0.45f, 0.22f, 0.06f)));
            bus.Add(Shape("taillight", Mesh.Box, new Material("bus-taillight", Rgba.Hex(0xe02020)) { Unlit = true }, new(side * 1.0f, 1.0f, 5.52f), new(0.3f, 0.35f, 0.06f)));
            bus.Add(Shape("mirror", Mesh.Box, new Material("bus-mirror", Rgba.Hex(0x2b2f36)), new(side * 1.45f, 2.5f, -5.2f), new(0.12f, 0.5f, 0.12f)));
            foreach (var z in new[] { -3.6f, 3.4f })
            {
                // The centre height of 0.52 is half the 1.04 diameter, so the tyre just touches
                // the ground; a new diameter needs a new height.
                var wheel = Shape("wheel", Mesh.Cylinder, new Material("bus-tyre", Rgba.Hex(0x1f2226)), new(side * 1.12f, 0.52f, z), new(1.04f, 0.38f, 1.04f));
                // The cylinder's axis runs along Y, so a quarter turn about Z lays it along X as
                // an axle.
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                wheel.Add(Shape("hub", Mesh.Cylinder, new Material("bus-hub", Rgba.Hex(0xb8bec6)), new(0, 0.02f * side, 0), new(0.55f, 1.02f, 0.55f)));
                bus.Add(wheel);
            }
        }
        engine.Horn!.Enabled = false; // until the horn is first pressed
        // The horn sounds while H is held; a press of the button (or a tap of H) still gives a beep.
        engine.HornHeld = () => bus.Scene?.Host?.Input.IsHeld(Key.H) == true;
        _ = controller;
        return bus;
    }

    /// <summary>
    /// Position and scale are local, so they count from whatever parent the caller later adds the
    /// object to. The caller must do that Add itself.
    /// </summary>
    private static SceneObject Shape(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent(new MeshRenderer(mesh, material));
        return o;
    }

    /// <summary>A static shape that blocks: its collider is its unit box, sized by its scale.</summary>
    private static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = Shape(name, mesh, material, position, scale);
        o.AddComponent(new BoxCollider { Size = Vector3.One });
        return o;
    }

    /// <summary>Places an object at <paramref name="from"/> with its forward (-Z) towards <paramref name="to"/>.</summary>
    private static void LookAt(SceneObject o, Vector3 from, Vector3 to)
    {
        // from and to must differ, as normalizing a zero vector gives NaN, which would spread into
        // the rotation.
        var f = Vector3.Normalize(to - from);
        o.Transform.LocalPosition = from;
        // Signs are flipped in the yaw because forward is -Z: looking along (0, 0, -1) gives
        // Atan2(0, 1) = 0, no turn. For the scene's camera f.Y is -3.7 / 15.45, about -0.24, which
        // tilts it down by about 14 degrees. Roll stays 0.
        o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-f.X, -f.Z), MathF.Asin(f.Y), 0);
    }
}
