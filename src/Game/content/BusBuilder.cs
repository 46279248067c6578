using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// One bus variant. Length, width and height in metres; decks 1 or 2; mass in kg; top speed in m/s;
/// how far behind it the chase camera follows, in metres.
/// </summary>
public sealed record BusSpec(string Name, float Length, float Width, float Height, int Decks, float Wheelbase, bool Nose,
    float Mass, float TopSpeed, float ChaseDistance);

/// <summary>
/// The three bus variants: a 12 m city bus, a 9 m midibus with a rounded nose, an 11.5 m
/// double-decker. Each gets the shared child layout, a body painted with the three shared materials,
/// a sliding door on the layout's door node, and figures in the interior groups.
/// </summary>
public sealed class BusBuilder
{
    public static readonly BusSpec[] Specs =
    [
        new("city bus", 12f, 2.5f, 3.1f, 1, 6.5f, false, Mass: 12000f, TopSpeed: 16.7f, ChaseDistance: 13f),
        new("midibus", 9f, 2.4f, 2.9f, 1, 5.0f, true, Mass: 12000f, TopSpeed: 17.5f, ChaseDistance: 10.5f),
        new("double-decker", 11.5f, 2.55f, 4.3f, 2, 6.0f, false, Mass: 12000f, TopSpeed: 16.7f, ChaseDistance: 13f),
    ];

    /// <summary>Door centre on the bus's right side, from its centre (same on every variant, so passengers walk to one place).</summary>
    public const float DoorZ = -3.2f;
    public const float DoorHeight = 2.3f;
    public const float WheelRadius = 0.5f;

    private readonly Palette _pal;
    private readonly FigureBuilder _figures;
    private readonly Material[] _paint;

    /// <summary>The destination board every variant shares; <see cref="DestinationBoard"/> letters it.</summary>
    public Material Destination { get; } = new("destination-board", Rgba.White) { Unlit = true, Decoration = true };

    public BusBuilder(Palette palette, FigureBuilder figures, Material[] paint)
    {
        _pal = palette;
        _figures = figures;
        _paint = paint;
    }

    /// <summary>Where a passenger stands to step in, for a bus parked at a marker's pose.</summary>
    public static Vector3 DoorStep(Vector3 position, Quaternion rotation, float outside)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return position + forward * -DoorZ + right * (1.3f + outside);
    }

    public SceneObject Build(int variant)
    {
        var model = Specs[variant];
        var bus = new SceneObject($"Player[{variant}]", "Player");
        bus.AddComponent(new RigidBody { Upright = true, UseGravity = false, Mass = model.Mass });
        bus.AddComponent(new BoxCollider { Size = new Vector3(model.Width, model.Height, model.Length), Center = new Vector3(0, model.Height / 2, 0) });
        bus.AddComponent(new BoxCollider { Size = new Vector3(model.Width + 0.3f, model.Height + 0.4f, model.Length + 1f), Center = new Vector3(0, model.Height / 2, 0), IsTrigger = true });
        bus.AddComponent(new VehicleController { Wheelbase = model.Wheelbase, TopSpeed = model.TopSpeed });
        EngineSounds(bus);
        ImpactSounds(bus);
        bus.AddComponent(new Player());
        bus.AddComponent(new ContactShadow { Size = new Vector2(model.Width + 1.6f, model.Length + 1.8f), Darkness = 0.8f });
        BusLayout.Build(bus, $"Player[{variant}]");
        Shell(bus.Child("/6"), model, variant);
        Door(bus.Child(BusLayout.Door), model);
        Interior(bus, model, variant);
        return bus;
    }

    /// <summary>The idle rumble comes first: the level's pause finds it as the bus's audio source.</summary>
    public static EngineSound EngineSounds(SceneObject bus)
    {
        AudioSource Loop(AudioClip clip, bool ducks = false) => bus.AddComponent(new AudioSource { Clip = clip, Loop = true, Muted = true, DucksMusic = ducks });
        // The music dips under the horn, so the horn is heard over everything.
        return bus.AddComponent(new EngineSound
        {
            Idle = Loop(Sounds.EngineHum), Load = Loop(Sounds.EngineLoad), Horn = Loop(Sounds.Horn, ducks: true), BrakeHiss = Loop(Sounds.BrakeHiss), ReverseBeep = Loop(Sounds.ReverseBeep),
        });
    }

    /// <summary>The knock and the crunch of the bus hitting something.</summary>
    public static ImpactSound ImpactSounds(SceneObject bus)
    {
        AudioSource Shot(AudioClip clip) => bus.AddComponent(new AudioSource { Clip = clip, Muted = true });
        return bus.AddComponent(new ImpactSound { Knock = Shot(Sounds.Bump), Smash = Shot(Sounds.Crunch) });
    }

    private void Shell(SceneObject body, BusSpec s, int variant)
    {
        float w = s.Width, l = s.Length, h = s.Height;
        var paint = new MeshKit();
        var stripe = new MeshKit();
        var glass = new MeshKit();
        var roof = new MeshKit();
        var trim = new MeshKit();
        var front = new MeshKit();
        var rear = new MeshKit();
        const float floor = 0.35f;
        var deck = s.Decks == 2 ? (h - floor - 0.35f) / 2 : h - floor - 0.35f;

        for (var d = 0; d < s.Decks; d++)
        {
            var y0 = floor + d * deck;
            var panel = d == 0 ? 1.05f : 0.45f;
            paint.Box(new Vector3(0, y0 + panel / 2, 0), new Vector3(w, panel, l));
            // The stripe runs round the outside only: through the glass its top would show as a floor.
            foreach (var side in new[] { -1f, 1f })
            {
                stripe.Box(new Vector3(side * (w / 2 + 0.01f), y0 + panel + 0.1f, 0), new Vector3(0.04f, 0.2f, l + 0.04f));
                stripe.Box(new Vector3(0, y0 + panel + 0.1f, side * (l / 2 + 0.01f)), new Vector3(w + 0.04f, 0.2f, 0.04f));
            }
            var gy = y0 + panel + 0.2f;
            var gh = deck - panel - 0.2f;
            glass.Box(new Vector3(0, gy + gh / 2, 0), new Vector3(w - 0.06f, gh, l - 0.06f));
            // Window pillars every 2 m, and the corner posts.
            for (var z = -l / 2 + 0.1f; z <= l / 2; z += 2f)
                trim.Box(new Vector3(0, gy + gh / 2, z), new Vector3(w + 0.02f, gh, 0.12f));
        }
        roof.Box(new Vector3(0, h - 0.175f, 0), new Vector3(w, 0.35f, l));
        if (s.Nose)
        {
            // The midibus: a rounded front cap and a roof pod.
            paint.Box(new Vector3(0, 0.9f, -l / 2 - 0.25f), new Vector3(w - 0.3f, 1.1f, 0.5f));
            roof.Box(new Vector3(0, h + 0.18f, 0.8f), new Vector3(w * 0.7f, 0.36f, l * 0.4f));
        }
        if (s.Decks == 2) roof.Box(new Vector3(0, h + 0.05f, 0), new Vector3(w - 0.4f, 0.1f, l - 1.2f));

        trim.Box(new Vector3(0, 0.3f, -l / 2 - (s.Nose ? 0.55f : 0.05f)), new Vector3(w, 0.3f, 0.12f));
        trim.Box(new Vector3(0, 0.3f, l / 2 + 0.05f), new Vector3(w, 0.3f, 0.12f));
        trim.Box(new Vector3(0, h - 0.55f, -l / 2 - 0.02f), new Vector3(w * 0.9f, 0.3f, 0.05f));

        var fz = -l / 2 - (s.Nose ? 0.52f : 0.04f);
        front.Box(new Vector3(-w / 2 + 0.35f, 0.7f, fz), new Vector3(0.35f, 0.2f, 0.06f));
        front.Box(new Vector3(w / 2 - 0.35f, 0.7f, fz), new Vector3(0.35f, 0.2f, 0.06f));
        // The destination board: the same dark-framed strip on every variant, its lettering set by the level.
        var board = new MeshKit().Box(new Vector3(0, h - 0.55f, -l / 2 - 0.06f), new Vector3(w * 0.86f, w * 0.86f / DotMatrix.Aspect(DestinationBoard.Width), 0.04f));
        rear.Box(new Vector3(-w / 2 + 0.3f, 0.8f, l / 2 + 0.04f), new Vector3(0.3f, 0.35f, 0.06f));
        rear.Box(new Vector3(w / 2 - 0.3f, 0.8f, l / 2 + 0.04f), new Vector3(0.3f, 0.35f, 0.06f));
        var backGlass = new MeshKit();
        var rearAmber = new MeshKit();
        var rearWhite = new MeshKit();
        var lenses = new MeshKit();
        Rear(s, variant, paint, backGlass, trim, rear, rearAmber, rearWhite, lenses, floor, deck);

        // Brake and reversing lamps light over the tail lamps; the reversing lamps also throw a pool behind.
        var brake = new MeshKit();
        var reversing = new MeshKit();
        var reversingPool = new MeshKit();
        foreach (var side in new[] { -1f, 1f })
        {
            brake.Box(new Vector3(side * (w / 2 - 0.3f), 0.8f, l / 2 + 0.09f), new Vector3(0.38f, 0.42f, 0.04f));
            reversing.Box(new Vector3(side * (w / 2 - 0.3f), 0.55f, l / 2 + 0.09f), new Vector3(0.36f, 0.16f, 0.04f));
        }
        brake.Box(new Vector3(0, h - 0.45f, l / 2 + 0.07f), new Vector3(w * 0.38f, 0.12f, 0.04f));
        reversingPool.Box(new Vector3(0, 0.04f, l / 2 + 3.2f), new Vector3(w, 0.02f, 5.5f));

        var n = $"bus{variant}";
        Wheels(body, s, n);
        Hang(body, $"{n}-body", paint, _paint[0]);
        Hang(body, $"{n}-stripe", stripe, _paint[1]);
        Hang(body, $"{n}-roof", roof, _paint[2]);
        Hang(body, $"{n}-glass", glass, _pal.Get("bus-glass", Rgba.Hex(0x1b2a3a, 150)));
        Hang(body, $"{n}-trim", trim, _pal.Solid(Palette.DarkTrim));
        Hang(body, $"{n}-headlamps", front, _pal.Glow(Rgba.Hex(0xfdfefe)));
        Hang(body, $"{n}-destination", board, Destination);
        Hang(body, $"{n}-taillamps", rear, _pal.Glow(Rgba.Hex(0xa93226)));
        Hang(body, $"{n}-backglass", backGlass, _pal.Solid(Rgba.Hex(0x1f3347)));
        Hang(body, $"{n}-amber", rearAmber, _pal.Glow(Rgba.Hex(0xf5a623)));
        Hang(body, $"{n}-rearwhite", rearWhite, _pal.Glow(Rgba.Hex(0xc8ced3)));
        var lamps = body.Parent!.AddComponent(new BusLamps());
        lamps.Brake = Hang(body, $"{n}-brakelamps", brake, _pal.Glow(Rgba.Hex(0xff2a1a)));
        lamps.Reversing = [Hang(body, $"{n}-reversinglamps", reversing, _pal.Glow(Rgba.Hex(0xffffff))), Hang(body, $"{n}-reversingpool", reversingPool, _pal.Glow(Rgba.Hex(0xfffbe6, 90)))];
        lamps.Brake.Enabled = false;
        foreach (var r in lamps.Reversing) r.Enabled = false;
        Indicators(body, s, n, fz, lenses);
    }

    /// <summary>
    /// Amber indicators at the four corners and a repeater on each side: dull lenses, and over them the
    /// lamps that flash, one renderer per side, switched by the bus's <see cref="TurnSignals"/>.
    /// </summary>
    private void Indicators(SceneObject body, BusSpec s, string n, float frontZ, MeshKit lenses)
    {
        float w = s.Width, l = s.Length;
        var flash = new[] { new MeshKit(), new MeshKit() };
        for (var k = 0; k < 2; k++)
        {
            var side = k == 0 ? -1f : 1f;
            lenses.Box(new Vector3(side * (w / 2 - 0.35f), 0.92f, frontZ), new Vector3(0.3f, 0.12f, 0.06f));
            flash[k].Box(new Vector3(side * (w / 2 - 0.35f), 0.92f, frontZ - 0.02f), new Vector3(0.32f, 0.14f, 0.04f));
            flash[k].Box(new Vector3(side * (w / 2 - 0.3f), 1.1f, l / 2 + 0.08f), new Vector3(0.32f, 0.18f, 0.04f));
            lenses.Box(new Vector3(side * (w / 2 + 0.015f), 1.0f, -l / 2 + 1.0f), new Vector3(0.03f, 0.1f, 0.24f));
            flash[k].Box(new Vector3(side * (w / 2 + 0.03f), 1.0f, -l / 2 + 1.0f), new Vector3(0.03f, 0.12f, 0.26f));
        }
        Hang(body, $"{n}-indicators", lenses, _pal.Solid(Rgba.Hex(0x9c6a1e)));
        var lit = _pal.Glow(Rgba.Hex(0xffb21e));
        var left = Hang(body, $"{n}-indicators-left", flash[0], lit);
        var right = Hang(body, $"{n}-indicators-right", flash[1], lit);
        left.Enabled = right.Enabled = false;
        var bus = body.Parent!;
        var click = bus.AddComponent(new AudioSource { Clip = Sounds.IndicatorClick, Muted = true });
        bus.AddComponent(new TurnSignals { Left = [left], Right = [right], Click = click });
    }

    /// <summary>
    /// The closed back of the body: a painted end wall (so the side glass does not leave the back see-through),
    /// a back window per deck, lamps and a plate. Each variant has its own back: the city bus an engine grille,
    /// the midibus one tall window under a visor, the double-decker a window on each deck and a destination board.
    /// </summary>
    private static void Rear(BusSpec s, int variant, MeshKit paint, MeshKit glass, MeshKit trim, MeshKit red, MeshKit amber, MeshKit white, MeshKit lenses, float floor, float deck)
    {
        float w = s.Width, l = s.Length, h = s.Height;
        var z = l / 2;
        // The end wall sits just inside the stripe, which stays proud of it; it hides the glass box's back face.
        paint.Box(new Vector3(0, (floor + h - 0.3f) / 2, z - 0.0175f), new Vector3(w - 0.02f, h - 0.3f - floor, 0.045f));
        for (var d = 0; d < s.Decks; d++)
        {
            var y0 = floor + d * deck;
            var panel = d == 0 ? 1.05f : 0.45f;
            var gy = y0 + panel + 0.2f;
            var gh = deck - panel - 0.2f;
            var (ww, wh) = variant switch
            {
                1 => (w * 0.62f, gh * 0.85f),
                2 => (w * 0.8f, gh * 0.7f),
                _ => (w * 0.78f, gh * 0.62f),
            };
            var wy = gy + gh / 2 + (variant == 1 ? 0 : 0.05f);
            glass.Box(new Vector3(0, wy, z + 0.015f), new Vector3(ww, wh, 0.02f));
            // A dark rubber frame round the pane.
            trim.Box(new Vector3(0, wy, z + 0.01f), new Vector3(ww + 0.1f, wh + 0.1f, 0.02f));
        }
        // Tail lamp clusters: red below (already placed), amber indicators above, white reversing lamps at the bottom.
        foreach (var side in new[] { -1f, 1f })
        {
            lenses.Box(new Vector3(side * (w / 2 - 0.3f), 1.1f, z + 0.04f), new Vector3(0.3f, 0.16f, 0.06f));
            white.Box(new Vector3(side * (w / 2 - 0.3f), 0.55f, z + 0.04f), new Vector3(0.3f, 0.12f, 0.06f));
        }
        // The high brake light under the roof line.
        red.Box(new Vector3(0, h - 0.45f, z + 0.03f), new Vector3(w * 0.35f, 0.08f, 0.04f));
        // Number plate.
        white.Box(new Vector3(0, 0.62f, z + 0.035f), new Vector3(0.52f, 0.12f, 0.03f));
        switch (variant)
        {
            case 0:
                // Engine grille: dark slats across the lower back.
                for (var k = 0; k < 3; k++)
                    trim.Box(new Vector3(0, 0.82f + k * 0.13f, z + 0.02f), new Vector3(w * 0.45f, 0.06f, 0.03f));
                break;
            case 1:
                // A sun visor over the tall back window, and a step bumper below.
                trim.Box(new Vector3(0, h - 0.42f, z + 0.08f), new Vector3(w * 0.7f, 0.06f, 0.18f));
                trim.Box(new Vector3(0, 0.42f, z + 0.1f), new Vector3(w * 0.8f, 0.1f, 0.2f));
                break;
            default:
                // Destination board on the panel between the decks.
                amber.Box(new Vector3(0, floor + deck + 0.22f, z + 0.03f), new Vector3(w * 0.5f, 0.22f, 0.03f));
                break;
        }
    }

    /// <summary>
    /// The four wheels, each an object of its own at its axle, so that the one on the kerb can be drawn
    /// up on the paving while the others stay on the road (see <see cref="PavementRide"/>).
    /// </summary>
    private void Wheels(SceneObject body, BusSpec s, string n)
    {
        var mesh = new MeshKit().Box(Vector3.Zero, new Vector3(0.36f, 2 * WheelRadius, 2 * WheelRadius)).Build($"{n}-wheel");
        var material = _pal.Solid(Palette.DarkTrim);
        var set = body.Parent!.AddComponent(new WheelSet());
        foreach (var z in new[] { -s.Wheelbase / 2 - 0.2f, s.Wheelbase / 2 - 0.2f })
            foreach (var x in new[] { -s.Width / 2 + 0.15f, s.Width / 2 - 0.15f })
            {
                var wheel = body.Add(new SceneObject($"{n}-wheel"));
                wheel.Transform.LocalPosition = new Vector3(x, WheelRadius, z);
                wheel.AddComponent(new MeshRenderer(mesh, material));
                set.Add(new Vector2(x, z), wheel);
            }
    }

    private static MeshRenderer Hang(SceneObject parent, string name, MeshKit kit, Material mat) =>
        parent.Add(new SceneObject(name)).AddComponent(new MeshRenderer(kit.Build(name), mat));

    /// <summary>The door leaf on the layout's door node: slides out and back along the side while "Dooropen" is on.</summary>
    private void Door(SceneObject door, BusSpec s)
    {
        door.Transform.LocalPosition = new Vector3(s.Width / 2 + 0.03f, 0.35f + DoorHeight / 2, DoorZ);
        door.AddComponent(new MeshRenderer(Mesh.Box, _pal.Get("bus-door", Rgba.Hex(0x223344, 220)))).Offset = Matrix4x4.CreateScale(0.06f, DoorHeight, 1.15f);
        door.AddComponent(new FlagMotion { Flag = "Dooropen", OpenOffset = new Vector3(0.12f, 0, 1.2f), Speed = 2.5f });
        door.AddComponent(new DoorSound { Flag = "Dooropen", Close = door.AddComponent(new AudioSource { Clip = Sounds.DoorClose, Muted = true }) });
        // A bright frame and a grab rail, so the leaf is seen sliding open against the dark glass.
        var frame = new MeshKit()
            .Box(new Vector3(0.02f, 0, -0.55f), new Vector3(0.05f, DoorHeight, 0.07f))
            .Box(new Vector3(0.02f, 0, 0.55f), new Vector3(0.05f, DoorHeight, 0.07f))
            .Box(new Vector3(0.02f, DoorHeight / 2 - 0.04f, 0), new Vector3(0.05f, 0.07f, 1.15f))
            .Box(new Vector3(0.02f, -0.1f, 0), new Vector3(0.05f, 0.06f, 1.15f));
        door.Add(new SceneObject("door frame")).AddComponent(new MeshRenderer(frame.Build($"bus-door-frame-{s.Name}"), _pal.Solid(Rgba.Hex(0xd5d8dc))));
    }

    /// <summary>Figures in the interior groups; the layout's nodes switch them, so each node holds its own.</summary>
    private void Interior(SceneObject bus, BusSpec s, int variant)
    {
        var seatY = 0.85f;
        var aisle = s.Width / 2 - 0.55f;
        Vector3 Seat(int row, int side) => new(side * aisle, seatY, -s.Length / 2 + 2.2f + row * 1.4f);

        var boarding = bus.Child(BusLayout.Boarding);
        Place(boarding, _figures.Walker("boarding-a", variant + 1, boarding.GetComponent<Animator>(), swingWhileEnabled: true), new Vector3(0.5f, 0.35f, DoorZ + 0.6f));
        Place(boarding, _figures.Walker("boarding-b", variant + 4, boarding.GetComponent<Animator>(), swingWhileEnabled: true), new Vector3(-0.2f, 0.35f, DoorZ + 1.6f));

        var drops = bus.Child(BusLayout.DropOffs);
        foreach (var k in new[] { 0, 1, 2, 4, 6 })
            Place(drops.Children[k], _figures.Seated($"seated{k}", k + variant), Seat(k % 5 + 1, k % 2 == 0 ? 1 : -1));
        var late = bus.Child(BusLayout.DropOffsLate);
        for (var k = 0; k < 6; k++)
            Place(late.Children[k], _figures.Seated($"seated5-{k}", k + 3), Seat(k / 2 + 3, k % 2 == 0 ? -1 : 1));

        Place(bus.Child(BusLayout.AtDropOff), _figures.Walker("leaving", 6), new Vector3(0.6f, 0.35f, DoorZ));
        foreach (var group in new[] { BusLayout.Conductor, BusLayout.Conductor2 })
        {
            Place(bus.Child(group + "/0"), Conductor("conductor"), new Vector3(-0.4f, 0.35f, -s.Length / 2 + 2.4f));
            var second = bus.Child(group + "/1");
            Place(second, Conductor("conductor-announcing"), new Vector3(0.2f, 0.35f, -s.Length / 2 + 3.4f));
            // The walk of the announcing conductor happens inside the bus; the follower is there for the script to switch.
            second.AddComponent(new PathFollower());
        }
        var after = bus.Child(BusLayout.AfterBoarding);
        Place(after, _figures.Seated("new-a", 2), Seat(0, 1));
        Place(after, _figures.Seated("new-b", 5), Seat(1, -1));

        var stops = bus.Child(BusLayout.BoardingStops);
        for (var k = 0; k < 3; k++)
            Place(stops, _figures.Walker($"boarder{k}", k + 2, stops.GetComponent<Animator>(), swingWhileEnabled: true), new Vector3(0.6f - k * 0.5f, 0.35f, DoorZ + 0.8f + k * 0.9f));

        // At the last stop: a sparrow lands on the front of the roof, on the pavement side, looking
        // half ahead and half at the stop (where the stop's view sees it).
        var mark = bus.Child(BusLayout.CompletionMark);
        // The double-decker's roof is above the stop's view: there it perches on a ledge between the decks.
        var ledge = s.Decks == 2;
        var deckTop = 0.35f + (s.Height - 0.7f) / 2;
        mark.Transform.LocalPosition = ledge
            ? new Vector3(s.Width / 2 - 0.6f, deckTop, -s.Length / 2 - 0.35f)
            : new Vector3(s.Width / 2 - 0.6f, s.Height, -s.Length / 2 + 0.8f);
        if (ledge) Hang(mark, $"bus{variant}-sparrow-ledge", new MeshKit().Box(new Vector3(0, -0.04f, 0.1f), new Vector3(0.9f, 0.08f, 0.5f)), _pal.Solid(Palette.DarkTrim));
        mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4);
        Sparrow(mark, variant);
    }

    /// <summary>
    /// A house sparrow, drawn large enough to read from the stop's camera: a plump chestnut body with a
    /// pale breast and a black bib, a grey crown, white cheeks, a stubby beak, a tail cocked up, thin legs
    /// and two streaked wings that flick.
    /// </summary>
    private void Sparrow(SceneObject mark, int variant)
    {
        var n = $"bus{variant}-sparrow";
        var brown = _pal.Solid(Rgba.Hex(0x9c6b3c));
        Hang(mark, $"{n}-body", new MeshKit()
            .Box(new Vector3(0, 0.42f, 0.02f), new Vector3(0.4f, 0.34f, 0.56f))
            .Box(new Vector3(0, 0.47f, -0.2f), new Vector3(0.36f, 0.3f, 0.24f)), brown);
        Hang(mark, $"{n}-breast", new MeshKit().Box(new Vector3(0, 0.36f, -0.12f), new Vector3(0.34f, 0.22f, 0.4f)), _pal.Solid(Rgba.Hex(0xdcd3c4)));
        Hang(mark, $"{n}-bib", new MeshKit().Box(new Vector3(0, 0.5f, -0.33f), new Vector3(0.2f, 0.16f, 0.04f)), _pal.Solid(Rgba.Hex(0x1c1c1c)));
        Hang(mark, $"{n}-legs", new MeshKit().Box(new Vector3(-0.08f, 0.13f, 0), new Vector3(0.04f, 0.26f, 0.04f)).Box(new Vector3(0.08f, 0.13f, 0), new Vector3(0.04f, 0.26f, 0.04f)), _pal.Solid(Rgba.Hex(0xc58b4f)));
        var tail = mark.Add(new SceneObject($"{n}-tail"));
        tail.Transform.LocalPosition = new Vector3(0, 0.48f, 0.28f);
        tail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        Hang(tail, $"{n}-tail", new MeshKit().Box(new Vector3(0, 0, 0.2f), new Vector3(0.2f, 0.06f, 0.42f)), _pal.Solid(Rgba.Hex(0x5e3b1e)));
        var head = mark.Add(new SceneObject($"{n}-head"));
        head.Transform.LocalPosition = new Vector3(0, 0.62f, -0.28f);
        Hang(head, $"{n}-crown", new MeshKit().Box(new Vector3(0, 0.1f, -0.04f), new Vector3(0.28f, 0.24f, 0.28f)), _pal.Solid(Rgba.Hex(0x8a6a4a)));
        Hang(head, $"{n}-cap", new MeshKit().Box(new Vector3(0, 0.23f, -0.04f), new Vector3(0.24f, 0.04f, 0.24f)), _pal.Solid(Rgba.Hex(0x7f8c8d)));
        Hang(head, $"{n}-cheeks", new MeshKit().Box(new Vector3(0, 0.08f, -0.06f), new Vector3(0.3f, 0.1f, 0.14f)), _pal.Solid(Rgba.Hex(0xf2f2ec)));
        Hang(head, $"{n}-eyes", new MeshKit().Box(new Vector3(0, 0.15f, -0.12f), new Vector3(0.3f, 0.05f, 0.05f)), _pal.Solid(Palette.DarkTrim));
        Hang(head, $"{n}-beak", new MeshKit().Box(new Vector3(0, 0.08f, -0.23f), new Vector3(0.08f, 0.07f, 0.1f)), _pal.Solid(Rgba.Hex(0x3d3d3d)));
        SceneObject Wing(float side)
        {
            var w = mark.Add(new SceneObject($"{n}-wing"));
            w.Transform.LocalPosition = new Vector3(side * 0.21f, 0.56f, 0.04f);
            Hang(w, $"{n}-wing{side}", new MeshKit().Box(new Vector3(side * 0.03f, -0.08f, 0.02f), new Vector3(0.05f, 0.24f, 0.5f)), _pal.Solid(Rgba.Hex(0x6e4423)));
            Hang(w, $"{n}-wingbar{side}", new MeshKit().Box(new Vector3(side * 0.06f, -0.04f, -0.02f), new Vector3(0.02f, 0.05f, 0.34f)), _pal.Solid(Rgba.Hex(0xf2f2ec)));
            return w;
        }
        mark.AddComponent(new Perched { Head = head, LeftWing = Wing(-1), RightWing = Wing(1) });
    }

    private SceneObject Conductor(string name)
    {
        var c = _figures.Walker(name, 0);
        foreach (var r in c.SelfAndDescendants().Where(o => o.Name == "body").Select(o => o.GetComponent<MeshRenderer>()!))
            r.Material = _pal.Solid(Rgba.Hex(0x1b2631));
        return c;
    }

    private static void Place(SceneObject parent, SceneObject figure, Vector3 at)
    {
        parent.Add(figure);
        figure.Transform.LocalPosition = at;
    }

    /// <summary>
    /// Lamps that ride on whichever bus is active: one child per variant, sized to it, each a lit lamp
    /// and the light it throws on the road. Upgrade lights: 0 amber roof markers, 1 and 2 blue skirt
    /// strips left and right with a blue glow on the road beside them. Headlights: 0 and 1 the lamps and
    /// their beams, 2 the pool of light ahead.
    /// </summary>
    public (SceneObject[] Upgrade, SceneObject[] Head) Lights(SceneObject[] buses)
    {
        var upgrade = new SceneObject[3];
        var head = new SceneObject[3];
        for (var k = 0; k < 3; k++)
        {
            var (lampColour, glowColour) = UpgradeColours(k);
            upgrade[k] = Rider($"Alllight[{k}]", buses, (s, lamp, glow) => UpgradeLamp(k, s, lamp, glow), lampColour, glowColour);
            head[k] = Rider($"light1[{k}]", buses, (s, lamp, glow) => HeadLamp(k, s, lamp, glow), Rgba.Hex(0xfffbe6), Rgba.Hex(0xfff2b0, k == 2 ? (byte)150 : (byte)70));
        }
        return (upgrade, head);
    }

    private SceneObject Rider(string name, SceneObject[] buses, Action<BusSpec, MeshKit, MeshKit> shape, Rgba lampColor, Rgba glowColor)
    {
        var root = new SceneObject(name);
        root.AddComponent(new RideOnBus { Buses = buses });
        for (var v = 0; v < Specs.Length; v++)
        {
            var lamp = new MeshKit();
            var glow = new MeshKit();
            shape(Specs[v], lamp, glow);
            var child = root.Add(new SceneObject($"{name} on {Specs[v].Name}"));
            if (!lamp.IsEmpty) child.AddComponent(new MeshRenderer(lamp.Build($"{name}-{v}"), _pal.Glow(lampColor)));
            if (!glow.IsEmpty) child.Add(new SceneObject($"{name} glow on {Specs[v].Name}")).AddComponent(new MeshRenderer(glow.Build($"{name}-glow-{v}"), _pal.Glow(glowColor)));
        }
        root.SetActive(false);
        return root;
    }

    private static void UpgradeLamp(int k, BusSpec s, MeshKit lamp, MeshKit glow)
    {
        if (k == 0)
        {
            foreach (var z in MarkerRows(s)) Marker(s, z, lamp);
            return;
        }
        Skirt(k, s, lamp, glow);
    }

    /// <summary>Where along the roof the amber markers stand, front to back.</summary>
    private static IEnumerable<float> MarkerRows(BusSpec s)
    {
        for (var z = -s.Length / 2 + 0.5f; z < s.Length / 2; z += 1.5f) yield return z;
    }

    /// <summary>A pair of roof markers, one at each edge.</summary>
    private static void Marker(BusSpec s, float z, MeshKit lamp)
    {
        foreach (var x in new[] { -s.Width / 2 + 0.1f, s.Width / 2 - 0.1f })
            lamp.Box(new Vector3(x, s.Height + 0.08f, z), new Vector3(0.18f, 0.16f, 0.36f));
    }

    /// <summary>Skirt light 1 (left) or 2 (right): the strip and its glow on the road.</summary>
    private static void Skirt(int k, BusSpec s, MeshKit lamp, MeshKit glow)
    {
        var side = k == 1 ? -1f : 1f;
        lamp.Box(new Vector3(side * (s.Width / 2 + 0.03f), 0.42f, 0), new Vector3(0.05f, 0.14f, s.Length - 1.2f));
        glow.Box(new Vector3(side * (s.Width / 2 + 0.55f), 0.04f, 0), new Vector3(1.1f, 0.02f, s.Length - 0.6f));
    }

    /// <summary>
    /// The upgrade lights of one variant in the order a fitter switches them on: each pair of roof
    /// markers front to back, then the left and the right skirt; each step says which of the three
    /// lights its lamps belong to, for their colours.
    /// </summary>
    public static List<(int Light, MeshKit Lamp, MeshKit Glow)> LampSteps(BusSpec s)
    {
        var steps = new List<(int, MeshKit, MeshKit)>();
        foreach (var z in MarkerRows(s))
        {
            var lamp = new MeshKit();
            Marker(s, z, lamp);
            steps.Add((0, lamp, new MeshKit()));
        }
        for (var k = 1; k < 3; k++)
        {
            var (lamp, glow) = (new MeshKit(), new MeshKit());
            Skirt(k, s, lamp, glow);
            steps.Add((k, lamp, glow));
        }
        return steps;
    }

    /// <summary>The colour of upgrade light k's lamps and of the glow they throw.</summary>
    public static (Rgba Lamp, Rgba Glow) UpgradeColours(int k) =>
        k > 0 ? (Rgba.Hex(0x5dade2), Rgba.Hex(0x5dade2, 110)) : (Rgba.Hex(0xffb347), Rgba.Hex(0xffb347, 110));

    private static void HeadLamp(int k, BusSpec s, MeshKit lamp, MeshKit glow)
    {
        var front = -s.Length / 2 - (s.Nose ? 0.55f : 0.05f);
        if (k < 2)
        {
            var x = (k == 0 ? -1 : 1) * (s.Width / 2 - 0.35f);
            lamp.Box(new Vector3(x, 0.7f, front - 0.04f), new Vector3(0.42f, 0.26f, 0.04f));
            glow.Box(new Vector3(x, 0.6f, front - 4f), new Vector3(0.7f, 0.3f, 8f));
            return;
        }
        // The pool widens away from the bus in three steps, so from the driving view behind the bus it
        // shows past both sides of it and over the roof.
        glow.Box(new Vector3(0, 0.04f, front - 4.5f), new Vector3(s.Width + 1f, 0.02f, 8f));
        glow.Box(new Vector3(0, 0.045f, front - 13f), new Vector3(s.Width + 3.5f, 0.02f, 9f));
        glow.Box(new Vector3(0, 0.05f, front - 23.5f), new Vector3(s.Width + 6f, 0.02f, 12f));
    }
}
