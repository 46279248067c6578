using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>What the rest of the scene needs from the built city; <see cref="LitAtDusk"/> are the shop windows and lobbies that glow in the evening.</summary>
public sealed record City(SceneObject Root, Animator GarageDoor, SceneObject DoorClosed, SceneObject GarageSpray, SceneObject StationHall, Material[] LitAtDusk);

/// <summary>
/// Builds the static town from <see cref="CityData"/>: roads, junctions, sidewalks, blocks of buildings,
/// the park, the depot with its drive-through garage, the central station, trees, lamps, shelters and
/// the fence. Things of one look are merged into one mesh; solid parts get static box colliders.
/// </summary>
public sealed partial class CityBuilder
{
    private readonly Palette _pal;
    private readonly SceneObject _root = new("city");
    private readonly SceneObject _solids = new("city-colliders");
    private readonly MeshKit _crowns = new(), _crownsLight = new();
    private readonly MeshKit _shelterFrames = new(), _shelterGlass = new(), _benches = new();
    /// <summary>Posts, poles and trunks, each drawn on its own so the window can fade it out of the camera's view.</summary>
    private PropKit _props = null!;
    private readonly List<(Vector3 Pos, float Radius)> _keepClear = new();
    /// <summary>Tree crowns the chase camera keeps out of; nothing collides with them.</summary>
    private readonly ViewBlockers _viewBlockers = new();
    /// <summary>The soft patches on the ground under trees, lamp posts and shelters.</summary>
    private readonly GroundShadows _shadows = new();

    public CityBuilder(Palette palette) => _pal = palette;

    public City Build()
    {
        _root.Add(_solids);
        _root.AddComponent(_shadows);
        _root.Add(new SceneObject("tree crowns")).AddComponent(_viewBlockers);
        _props = new PropKit(_root, _swatches, PaintedMaterial);
        Ground();
        Roads();
        Blocks();
        StopSites();
        StreetTrees();
        Lamps();
        Fence();
        TrafficLights.Place(_root, _pal, _props);
        var station = Station();
        var (door, closed, spray) = Garage();
        Emit("trees-crowns", _crowns, _pal.Solid(Palette.Leaves));
        Emit("trees-crowns-light", _crownsLight, _pal.Solid(Palette.LeavesLight));
        Emit("shelter-frames", _shelterFrames, _pal.Solid(ShelterFrame));
        Emit("shelter-glass", _shelterGlass, _pal.Get("glass", Palette.Glass));
        Emit("benches", _benches, _pal.Solid(Rgba.Hex(0x8e6e53)));
        for (var k = 0; k < _awnings.Length; k++)
            Emit($"awnings{k}", _awnings[k], _pal.Get($"awning{k}", Rgba.White, Textures.Stripes($"awning{k}", AwningColors[k], Palette.White)));
        var litAtDusk = EmitStorefronts().Concat(EmitDowntown()).ToArray();
        EmitHouses();
        EmitPainted();
        StreetSigns.Build(_props, _pal);
        // Poles and posts are solid, as the lamp posts are: the bus stops at them (no traffic lane comes near one).
        foreach (var (_, _, at) in TrafficLights.Poles()) Solid("signal pole", at + new Vector3(0, TrafficLights.PoleSolid.Y / 2, 0), TrafficLights.PoleSolid);
        foreach (var (_, at) in StreetSigns.Posts()) Solid("street sign post", at + new Vector3(0, StreetSigns.PostSolid.Y / 2, 0), StreetSigns.PostSolid);
        return new City(_root, door, closed, spray, station, litAtDusk);
    }

    // ---- helpers ----

    private static readonly Rgba ShelterFrame = Rgba.Hex(0x566573);

    /// <summary>Plain-coloured parts of the districts: one merged mesh over a texture of colour swatches.</summary>
    private readonly Swatches _swatches = new("city-colours");
    private readonly MeshKit _painted = new();

    private Painted Paint(Rgba colour) => new(_painted, _swatches.Uv(colour));

    /// <summary>Shapes added to the painted mesh in one colour.</summary>
    private readonly record struct Painted(MeshKit Kit, Vector2 Uv)
    {
        public Painted Box(Vector3 center, Vector3 size, float yaw = 0f, bool bottom = true) =>
            With(k => k.Box(center, size, yaw, bottom: bottom));

        public Painted Gable(Vector3 eaves, Vector2 size, float rise, float yaw = 0f) => With(k => k.Gable(eaves, size, rise, yaw));

        public Painted Ground(Vector3 center, float sizeX, float sizeZ) => With(k => k.Ground(center, sizeX, sizeZ, 1f));

        private Painted With(Action<MeshKit> add)
        {
            Kit.FixedUv = Uv;
            add(Kit);
            Kit.FixedUv = null;
            return this;
        }
    }

    private Material PaintedMaterial => _pal.Get(_swatches.Texture.Name, Rgba.White, _swatches.Texture);

    private void EmitPainted() => Emit("painted", _painted, PaintedMaterial);

    private SceneObject Emit(string name, MeshKit kit, Material mat, SceneObject? parent = null)
    {
        var o = (parent ?? _root).Add(new SceneObject(name));
        if (!kit.IsEmpty) o.AddComponent(new MeshRenderer(kit.Build(name), mat));
        return o;
    }

    /// <summary>A static solid box (no rigid body: it never moves).</summary>
    private void Solid(string name, Vector3 center, Vector3 size, float yaw = 0)
    {
        var o = _solids.Add(new SceneObject(name));
        o.Transform.LocalPosition = center;
        o.Transform.LocalRotation = Transform.FromYaw(yaw);
        o.AddComponent(new BoxCollider { Size = size });
    }

    private static float Hash01(int a, int b, int c = 0)
    {
        var h = (uint)(a * 73856093 ^ b * 19349663 ^ c * 83492791) * 2654435761u;
        return (h >> 8) / 16777216f;
    }

    /// <summary>One of <paramref name="count"/> choices, the same every time for the same seed and salt.</summary>
    private static int PickIndex(int count, int seed, int salt) => (int)(Hash01(seed, salt) * count) % count;

    private static T Pick<T>(T[] choices, int seed, int salt) => choices[PickIndex(choices.Length, seed, salt)];

    /// <summary>The yaw that turns a box's length along a wall facing <paramref name="outward"/> (along X or Z).</summary>
    private static float WallYaw(Vector3 outward) => MathF.Abs(outward.X) > 0.5f ? MathF.PI / 2 : 0f;

    /// <summary>The facades' texture repeats every this many metres, up and across.</summary>
    private const float FacadeRepeat = 12f;

    /// <summary>A building's walled mass standing on <paramref name="foot"/>, and the cornice round its flat roof.</summary>
    private void Mass(MeshKit walls, Vector3 foot, float w, float height, float d, Rgba trim)
    {
        walls.Box(foot + new Vector3(0, height / 2, 0), new Vector3(w, height, d), uv: BoxUv.TiledSides, tile: FacadeRepeat, bottom: false);
        Cornice(foot + new Vector3(0, height, 0), w, d, trim);
    }

    /// <summary>The grass over a block's paving, <paramref name="size"/> square round <paramref name="centre"/>.</summary>
    private static void Lawn(MeshKit lawns, Vector3 centre, float size) =>
        lawns.Box(centre + new Vector3(0, 0.16f, 0), new Vector3(size, 0.04f, size), uv: BoxUv.TiledAll, tile: 6f);

    private bool Clear(Vector3 p, float margin = 0) => _keepClear.All(k => Vector3.Distance(p, k.Pos) > k.Radius + margin);

    private static IEnumerable<(Node A, Node B)> Segments()
    {
        for (var j = 0; j < CityData.Streets; j++)
            for (var i = 0; i < CityData.Streets - 1; i++) yield return (new Node(i, j), new Node(i + 1, j));
        for (var i = 0; i < CityData.Streets; i++)
            for (var j = 0; j < CityData.Streets - 1; j++) yield return (new Node(i, j), new Node(i, j + 1));
    }

    // ---- ground, roads ----

    private void Ground()
    {
        var grass = new MeshKit().Box(new Vector3(0, -0.05f, 0), new Vector3(420, 0.1f, 420), uv: BoxUv.TiledAll, tile: 8f);
        Emit("ground", grass, _pal.Get("grass", Rgba.White, Textures.Grass()));
    }

    private void Roads()
    {
        var roads = new MeshKit();
        var junctions = new MeshKit();
        var zebra = new MeshKit();
        var inner = CityData.Spacing - 2 * CityData.HalfRoad;
        foreach (var (a, b) in Segments())
        {
            var d = RoadGeometry.Direction(a, b);
            var mid = (CityData.At(a) + CityData.At(b)) / 2 + new Vector3(0, 0.01f, 0);
            roads.Strip(mid, d, 2 * CityData.HalfRoad, inner, inner / 10f);
        }
        for (var i = 0; i < CityData.Streets; i++)
            for (var j = 0; j < CityData.Streets; j++)
            {
                var c = CityData.At(new Node(i, j)) + new Vector3(0, 0.012f, 0);
                junctions.Ground(c, 2 * CityData.HalfRoad, 2 * CityData.HalfRoad, 4f);
                // Zebra crossings on each approach.
                foreach (var d in RoadGeometry.Headings)
                {
                    var across = RoadGeometry.RightOf(d);
                    for (var k = -2; k <= 2; k++)
                        zebra.Strip(c + d * (CityData.HalfRoad + 1.6f) + across * (k * 1.4f) + new Vector3(0, 0.01f, 0), d, 0.7f, 2.6f, 1);
                }
            }
        Emit("roads", roads, _pal.Get("road", Rgba.White, Textures.Road()));
        Emit("junctions", junctions, _pal.Get("asphalt", Rgba.White, Textures.Asphalt()));
        Emit("crossings", zebra, _pal.Solid(Palette.White));
    }

    // ---- blocks ----

    private void Blocks()
    {
        var slabs = new MeshKit();
        var lawns = new MeshKit();
        var facades = Enumerable.Range(0, Palette.Walls.Length).Select(_ => new MeshKit()).ToArray();
        var inner = CityData.Spacing - 2 * CityData.HalfRoad;
        for (var i = 0; i < CityData.Streets - 1; i++)
            for (var j = 0; j < CityData.Streets - 1; j++)
            {
                var c = new Vector3(CityData.X(i) + CityData.BlockHalf, 0, CityData.Z(j) + CityData.BlockHalf);
                slabs.Box(c + new Vector3(0, CityData.PavementTop / 2, 0), new Vector3(inner, CityData.PavementTop, inner), uv: BoxUv.TiledAll, tile: 2f);
                switch (CityData.Block(i, j))
                {
                    case BlockKind.Park: Park(c, lawns); break;
                    case BlockKind.Depot: Depot(c, facades); break;
                    case BlockKind.Station: Lots(i, j, c, facades, skipNorthWest: true); break;
                    case BlockKind.Houses: Houses(c, lawns); break;
                    case BlockKind.Downtown: Downtown(i, j, c, facades); break;
                    default: Lots(i, j, c, facades, skipNorthWest: false); break;
                }
            }
        // The sidewalk round the outside of the ring road.
        var outer = 2 * CityData.PavedEdge;
        var band = CityData.OuterPavement;
        var edge = CityData.Z(3) + CityData.HalfRoad + band / 2;
        slabs.Box(new Vector3(0, CityData.PavementTop / 2, -edge), new Vector3(outer, CityData.PavementTop, band), uv: BoxUv.TiledAll, tile: 2f);
        slabs.Box(new Vector3(0, CityData.PavementTop / 2, edge), new Vector3(outer, CityData.PavementTop, band), uv: BoxUv.TiledAll, tile: 2f);
        slabs.Box(new Vector3(-edge, CityData.PavementTop / 2, 0), new Vector3(band, CityData.PavementTop, outer - 2 * band), uv: BoxUv.TiledAll, tile: 2f);
        slabs.Box(new Vector3(edge, CityData.PavementTop / 2, 0), new Vector3(band, CityData.PavementTop, outer - 2 * band), uv: BoxUv.TiledAll, tile: 2f);
        Emit("sidewalks", slabs, _pal.Get("pavement", Rgba.White, Textures.Pavement()));
        Emit("lawns", lawns, _pal.Get("lawn", Rgba.White, Textures.Grass()));
        for (var k = 0; k < facades.Length; k++)
            Emit($"buildings{k}", facades[k], _pal.Get($"facade{k}", Rgba.White, Textures.Facade(k)));
    }

    /// <summary>One of a block's four lots: its building's footprint hugs the street corner it faces (sx, sz).</summary>
    private readonly record struct Lot(int Seed, Vector3 Pos, float W, float D, int Sx, int Sz, string Name);

    private static IEnumerable<Lot> LotsOf(int i, int j, Vector3 c, bool skipNorthWest)
    {
        for (var lx = 0; lx < 2; lx++)
            for (var lz = 0; lz < 2; lz++)
            {
                if (skipNorthWest && lx == 0 && lz == 0) continue;
                var seed = i * 7 + j * 13 + lx * 3 + lz;
                var w = 24 + 10 * Hash01(seed, 1);
                var dpt = 22 + 12 * Hash01(seed, 2);
                // Lots hug the street side: the outer faces sit on the build line.
                var sx = lx == 0 ? -1 : 1;
                var sz = lz == 0 ? -1 : 1;
                var px = c.X + sx * (CityData.BlockHalf - CityData.BuildLine - w / 2);
                var pz = c.Z + sz * (CityData.BlockHalf - CityData.BuildLine - dpt / 2);
                yield return new Lot(seed, new Vector3(px, 0, pz), w, dpt, sx, sz, $"building {i},{j},{lx},{lz}");
            }
    }

    /// <summary>Four lots a block, each a building of its own height and colour, some with a tower set back on top.</summary>
    private void Lots(int i, int j, Vector3 c, MeshKit[] facades, bool skipNorthWest)
    {
        foreach (var lot in LotsOf(i, j, c, skipNorthWest))
        {
            var (seed, w, dpt) = (lot.Seed, lot.W, lot.D);
            var h = 9 + 33 * Hash01(seed, 3) * Hash01(seed, 4, 1);
            var (px, pz) = (lot.Pos.X, lot.Pos.Z);
            var wall = PickIndex(facades.Length, seed, 5);
            var kit = facades[wall];
            var trim = Palette.Walls[wall].Scale(0.8f);
            Mass(kit, new Vector3(px, 0, pz), w, h, dpt, trim);
            Solid(lot.Name, new Vector3(px, h / 2, pz), new Vector3(w, h, dpt));
            foreach (var (foot, outward, length) in StreetFaces(lot))
            {
                if (h < ShopHeight) ShopFront(foot, outward, length * 0.8f, seed);
                else Entrance(foot, outward);
                LightRooms(foot, outward, length, h, StreetLevel, OfficeWindows, seed * 3 + (int)outward.X);
            }
            if (h < ShopHeight) Awnings(new Vector3(px, 0, pz), w, dpt, lot.Sx, lot.Sz, seed);
            if (h > 20 && Hash01(seed, 6) > 0.4f)
            {
                var th = 6 + 12 * Hash01(seed, 7);
                Mass(kit, new Vector3(px, h, pz), w * 0.6f, th, dpt * 0.6f, trim);
            }
        }
    }

    /// <summary>Up to here a building's street face is its shop front or entrance, under the awning.</summary>
    private const float StreetLevel = 3.6f;

    /// <summary>Buildings lower than this are shops: a striped awning over the pavement on each street side.</summary>
    private const float ShopHeight = 20f;
    private static readonly Rgba[] AwningColors = [Rgba.Hex(0xc0392b), Rgba.Hex(0x1e8449), Rgba.Hex(0x2e86c1)];
    private readonly MeshKit[] _awnings = AwningColors.Select(_ => new MeshKit()).ToArray();

    /// <summary>A shop's awnings on its two street faces (sx, sz say which way they look), over the ground-floor windows.</summary>
    private void Awnings(Vector3 lot, float w, float dpt, int sx, int sz, int seed)
    {
        const float depth = 1.6f, height = 3.4f, thick = 0.12f;
        var kit = Pick(_awnings, seed, 8);
        kit.Box(lot + new Vector3(sx * (w / 2 + depth / 2), height, 0), new Vector3(depth, thick, dpt * 0.8f));
        kit.Box(lot + new Vector3(0, height, sz * (dpt / 2 + depth / 2)), new Vector3(w * 0.8f, thick, depth));
    }

    // ---- street furniture ----

    private void Tree(Vector3 p, float size, bool light)
    {
        Solid("tree", p + new Vector3(0, 2.35f * size, 0), new Vector3(0.5f, 4.7f * size, 0.5f));
        _props.Add("tree trunk", (new MeshKit().Box(p + new Vector3(0, 1.1f * size, 0), new Vector3(0.35f, 2.2f * size, 0.35f), bottom: false), _pal.Solid(Palette.Trunk)));
        var crown = light ? _crownsLight : _crowns;
        crown.Box(p + new Vector3(0, 3.1f * size, 0), new Vector3(2.6f, 2.0f, 2.6f) * size, yaw: 0.4f);
        crown.Box(p + new Vector3(0, 4.1f * size, 0), new Vector3(1.6f, 1.2f, 1.6f) * size, yaw: 1.1f);
        _viewBlockers.Boxes.Add((p + new Vector3(0, 3.5f * size, 0), new Vector3(2.9f, 3.0f, 2.9f) * size));
        _shadows.Spots.Add(new(p, new Vector2(3.6f, 3.6f) * size, 0.4f, 0.5f));
    }

    /// <summary>A shelter with a bench and a blue stop sign behind every bay a route uses.</summary>
    private void StopSites()
    {
        var sites = new List<Vector3>();
        foreach (var level in CityData.Levels)
            foreach (var item in level.Items.Where(it => CityData.IsBay(it.Kind)))
            {
                var a = level.Nodes[item.Leg];
                var b = level.Nodes[item.Leg + 1];
                var shelter = RoadGeometry.Along(a, b, item.S + 2, 8.9f);
                _keepClear.Add((shelter, 9f));
                // A bus pulls in over the pavement's edge on its way into the bay: no tree stands there.
                for (var before = 10f; before <= 30f; before += 10f)
                    _keepClear.Add((RoadGeometry.Along(a, b, item.S - before, 8.8f), 6f));
                if (sites.Any(s => Vector3.Distance(s, shelter) < 6f)) continue;
                sites.Add(shelter);
                var d = RoadGeometry.Direction(a, b);
                var yaw = RoadGeometry.YawOf(d);
                var right = RoadGeometry.RightOf(d);
                var back = shelter + right * 0.8f;
                _shelterFrames.Box(shelter + new Vector3(0, 2.6f, 0), new Vector3(1.9f, 0.12f, 4.4f), yaw);
                Solid("shelter", shelter + new Vector3(0, 1.33f, 0), new Vector3(1.9f, 2.66f, 4.4f), yaw);
                foreach (var end in new[] { -2f, 2f })
                    _shelterFrames.Box(back + d * end + new Vector3(0, 1.3f, 0), new Vector3(0.1f, 2.6f, 0.1f), yaw, bottom: false);
                _shelterGlass.Box(back + new Vector3(0, 1.35f, 0), new Vector3(0.06f, 2.1f, 3.9f), yaw);
                _benches.Box(shelter + right * 0.3f + new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.1f, 3f), yaw);
                _shadows.Spots.Add(new(shelter + new Vector3(0, PavementTop, 0), new Vector2(2.8f, 5.4f), yaw, 0.5f));
                // At the back of the pavement, out of the way of a bus that pulls in over the kerb.
                var pole = RoadGeometry.Along(a, b, item.S - 6, 9.4f);
                _props.Add("stop sign",
                    (new MeshKit().Box(pole + new Vector3(0, 1.4f, 0), new Vector3(0.1f, 2.8f, 0.1f), bottom: false), _pal.Solid(ShelterFrame)),
                    (new MeshKit().Box(pole + new Vector3(0, 2.9f, 0), new Vector3(0.08f, 0.7f, 0.7f), yaw), _pal.Glow(Palette.SignBlue)));
                Solid("stop sign", pole + new Vector3(0, 1.63f, 0), new Vector3(0.16f, 3.26f, 0.7f), yaw);
            }
    }

    private void StreetTrees()
    {
        foreach (var (a, b) in Segments())
            foreach (var side in new[] { 1f, -1f })
                for (var s = 20f; s <= 80f; s += 20f)
                {
                    var p = RoadGeometry.Along(a, b, s, side * 8.8f) + new Vector3(0, 0.15f, 0);
                    if (!Clear(p) || IsGarageFront(p) || InTurnSwing(p)) continue;
                    Tree(p, 0.9f + 0.3f * Hash01((int)p.X, (int)p.Z), ((int)(p.X + p.Z) / 20) % 2 == 0);
                }
    }

    private void Lamps()
    {
        foreach (var (a, b) in Segments())
            for (var s = 30f; s <= 70f; s += 40f)
            {
                var side = s < 50 ? 1f : -1f;
                var p = RoadGeometry.Along(a, b, s, side * 7.0f);
                if (!Clear(p, -4f) || IsGarageFront(p) || InTurnSwing(p)) continue;
                var inward = RoadGeometry.RightOf(RoadGeometry.Direction(a, b)) * -side;
                var pole = new MeshKit().Box(p + new Vector3(0, 3f, 0), new Vector3(0.16f, 6f, 0.16f), bottom: false)
                    .Box(p + inward * 0.7f + new Vector3(0, 6f, 0), new Vector3(0.12f, 0.12f, 0.12f) + Abs(inward) * 1.4f);
                var head = new MeshKit().Box(p + inward * 1.3f + new Vector3(0, 5.85f, 0), new Vector3(0.5f, 0.18f, 0.5f));
                _props.Add("lamp post", (pole, _pal.Solid(Palette.Steel)), (head, _pal.Glow(Palette.LampGlow)));
                Solid("lamp post", p + new Vector3(0, 3f, 0), new Vector3(0.2f, 6f, 0.2f));
                _shadows.Spots.Add(new(p + new Vector3(0, PavementTop, 0), new Vector2(0.9f, 0.9f), 0, 0.45f));
            }
        static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    }

    /// <summary>
    /// Whether a point is near a junction where some level's route turns. A 12 m bus swings out over
    /// the corner there, and a driver coming out of the turn wide rides up onto the pavement: nothing
    /// solid stands there for it to stop dead against. The kerb itself is never solid: the bus rides up
    /// it and feels it as a bump and more rolling resistance (see SurfaceWatch).
    /// </summary>
    public static bool InTurnSwing(Vector3 p) =>
        TurnJunctions.Any(j => MathF.Max(MathF.Abs(p.X - j.X), MathF.Abs(p.Z - j.Z)) < TurnSwingReach);

    /// <summary>How far along each street from a turning junction's centre the corner is kept clear, m.</summary>
    public const float TurnSwingReach = 36f;

    private static readonly Vector3[] TurnJunctions = CityData.Levels
        .SelectMany(r => Enumerable.Range(1, Math.Max(0, r.Nodes.Length - 2))
            .Where(k => Vector3.Dot(RoadGeometry.Direction(r.Nodes[k - 1], r.Nodes[k]), RoadGeometry.Direction(r.Nodes[k], r.Nodes[k + 1])) < 0.5f)
            .Select(k => CityData.At(r.Nodes[k])))
        .Distinct().ToArray();

    /// <summary>The pavement's top, where the shadows of what stands on it lie.</summary>
    private const float PavementTop = CityData.PavementTop;

    private void Fence()
    {
        var kit = new MeshKit();
        var f = CityData.FenceAt;
        for (var side = 0; side < 4; side++)
        {
            var along = side < 2 ? Vector3.UnitX : Vector3.UnitZ;
            var normal = side < 2 ? Vector3.UnitZ : Vector3.UnitX;
            var sign = side % 2 == 0 ? -1 : 1;
            var c = normal * (sign * f);
            for (var s = -f; s <= f; s += 4f) kit.Box(c + along * s + new Vector3(0, 1f, 0), new Vector3(0.15f, 2f, 0.15f), bottom: false);
            foreach (var y in new[] { 0.6f, 1.8f })
                kit.Box(c + new Vector3(0, y, 0), along * (2 * f) + normal * 0.08f + new Vector3(0, 0.1f, 0));
            Solid($"fence {side}", c + new Vector3(0, 1f, 0), along * (2 * f) + normal * 0.4f + new Vector3(0, 2f, 0));
        }
        Emit("fence", kit, _pal.Solid(Rgba.Hex(0x5d6d7e)));
    }

    // ---- the station and the garage ----

    /// <summary>The central station of the level-0 intro: a hall behind a platform canopy along its bay.</summary>
    private SceneObject Station()
    {
        var (from, to, s) = CityData.Station;
        var d = RoadGeometry.Direction(from, to);
        var yaw = RoadGeometry.YawOf(d);
        var hallPos = RoadGeometry.Along(from, to, s, CityData.BuildLine + 8) + new Vector3(0, 6, 0);
        var hall = new MeshKit().Box(hallPos, new Vector3(40, 12, 16), yaw + MathF.PI / 2, BoxUv.TiledSides, 12f);
        var station = Emit("station hall", hall, _pal.Get("facade-station", Rgba.White, Textures.Facade(2)));
        Solid("station hall", hallPos, new Vector3(16, 12, 40), yaw);
        var canopy = new MeshKit();
        for (var k = -3; k <= 3; k++)
        {
            var post = RoadGeometry.Along(from, to, s + k * 5, 9.6f) + new Vector3(0, 1.8f, 0);
            canopy.Box(post, new Vector3(0.2f, 3.6f, 0.2f));
            Solid("canopy post", post, new Vector3(0.2f, 3.6f, 0.2f));
        }
        var roof = RoadGeometry.Along(from, to, s, 8.2f) + new Vector3(0, 3.7f, 0);
        canopy.Box(roof, new Vector3(3.6f, 0.2f, 32f), yaw);
        // The bus stands under its edge; the chase camera keeps out of it.
        _viewBlockers.Boxes.Add((roof, MathF.Abs(MathF.Sin(yaw)) > 0.5f ? new Vector3(32f, 0.2f, 3.6f) : new Vector3(3.6f, 0.2f, 32f)));
        Emit("station canopy", canopy, _pal.Solid(Rgba.Hex(0xb03a2e)), station);
        var sign = new MeshKit().Box(RoadGeometry.Along(from, to, s, CityData.BuildLine - 0.2f) + new Vector3(0, 10.5f, 0), new Vector3(0.3f, 2.2f, 18f), yaw);
        Emit("station sign", sign, _pal.Glow(Palette.SignBlue), station);
        return station;
    }

    private static bool IsGarageFront(Vector3 p)
    {
        var (a, b) = GarageLeg();
        var start = RoadGeometry.Along(a, b, 0, 0);
        var d = RoadGeometry.Direction(a, b);
        var s = Vector3.Dot(p - start, d);
        var lat = Vector3.Dot(p - start, RoadGeometry.RightOf(d));
        return s > 4 && s < 90 && lat > 0 && lat < 22;
    }

    /// <summary>The leg of level 2 that holds the garage.</summary>
    public static (Node A, Node B) GarageLeg()
    {
        var r = CityData.Levels[2];
        var leg = r.Items.First(i => i.Kind == "garage").Leg;
        return (r.Nodes[leg], r.Nodes[leg + 1]);
    }

    /// <summary>
    /// The drive-through paint garage of offer 3: walls, roof, the driveway curving in from the lane and
    /// back out, a roll-up door at the exit (its animator is the registry's door, flag "door") and the
    /// closed-door block that stops the bus until the exit door zone opens it.
    /// </summary>
    private (Animator Door, SceneObject Closed, SceneObject Spray) Garage()
    {
        var (a, b) = GarageLeg();
        var d = RoadGeometry.Direction(a, b);
        var yaw = RoadGeometry.YawOf(d);
        var right = RoadGeometry.RightOf(d);
        var len = CityData.GarageTo - CityData.GarageFrom;
        var mid = RoadGeometry.Along(a, b, (CityData.GarageFrom + CityData.GarageTo) / 2, CityData.GarageOffset);
        var garage = _root.Add(new SceneObject("garage"));

        var drive = new MeshKit();
        for (var s = 8f; s < 88f; s += 3f)
        {
            var p = RoadGeometry.Along(a, b, s + 1.5f, RoadGeometry.GarageLateral(s + 1.5f)) + new Vector3(0, CityData.DrivewayTop, 0);
            drive.Strip(p, d, 5.5f, 3.2f, 0.3f);
        }
        Emit("garage driveway", drive, _pal.Get("asphalt", Rgba.White, Textures.Asphalt()), garage);

        var shell = new MeshKit();
        const float height = 5.5f, half = 3.75f;
        foreach (var side in new[] { -1f, 1f })
        {
            var wall = mid + right * (side * half) + new Vector3(0, height / 2, 0);
            shell.Box(wall, new Vector3(0.5f, height, len), yaw, BoxUv.TiledAll, 4f);
            Solid($"garage wall {side}", wall, new Vector3(0.5f, height, len), yaw);
        }
        var roof = new Vector3(2 * half + 0.5f, 0.4f, len + 0.4f);
        shell.Box(mid + new Vector3(0, height + 0.2f, 0), roof, yaw, BoxUv.TiledAll, 4f);
        var across = MathF.Abs(MathF.Sin(yaw)) > 0.5f;
        Emit("garage shell", shell, _pal.Get("garage-wall", Rgba.White, Texture.Stripes("garage-wall", Rgba.Hex(0xd0d3d4), Rgba.Hex(0xb3b6b7), 4, false, 32)), garage);
        var signAt = RoadGeometry.Along(a, b, CityData.GarageFrom - 0.3f, CityData.GarageOffset) + new Vector3(0, height - 0.6f, 0);
        var signKit = new MeshKit().Box(signAt, new Vector3(7f, 1f, 0.2f), yaw);
        Emit("garage sign", signKit, _pal.Glow(Rgba.Hex(0xe74c3c)), garage);
        // The roof and the sign over the way in stand at the chase camera's height: following the bus
        // through, the camera keeps out of them.
        _viewBlockers.Boxes.Add((mid + new Vector3(0, height + 0.2f, 0), across ? new Vector3(roof.Z, roof.Y, roof.X) : roof));
        _viewBlockers.Boxes.Add((signAt, across ? new Vector3(0.2f, 1f, 7f) : new Vector3(7f, 1f, 0.2f)));

        // The roll-up exit door: raised while the flag "door" is on.
        var exit = RoadGeometry.Along(a, b, CityData.GarageTo - 0.3f, CityData.GarageOffset);
        var doorObj = garage.Add(new SceneObject("Door"));
        doorObj.Transform.LocalPosition = exit + new Vector3(0, height / 2 - 0.25f, 0);
        doorObj.Transform.LocalRotation = Transform.FromYaw(yaw);
        doorObj.AddComponent(new MeshRenderer(Mesh.Box, _pal.Get("garage-door", Rgba.White, Texture.Stripes("garage-door", Rgba.Hex(0xf39c12), Rgba.Hex(0xd68910), 8, true, 32))))
            .Offset = Matrix4x4.CreateScale(2 * half - 0.6f, height - 0.6f, 0.15f);
        var animator = doorObj.AddComponent(new Animator());
        animator.Enabled = false;
        doorObj.AddComponent(new FlagMotion { Flag = "door", OpenOffset = new Vector3(0, height - 1.0f, 0), Speed = 1.2f });

        // The closed exit: solid until the exit door zone hides it; a red lamp says so.
        var closed = garage.Add(new SceneObject("doorcl"));
        closed.Transform.LocalPosition = exit + d * 0.4f + new Vector3(0, height / 2, 0);
        closed.Transform.LocalRotation = Transform.FromYaw(yaw);
        closed.AddComponent(new BoxCollider { Size = new Vector3(2 * half, height, 0.4f) });
        var lamp = closed.Add(new SceneObject("doorcl lamp"));
        lamp.Transform.LocalPosition = new Vector3(0, height / 2 - 0.2f, 0.5f);
        lamp.AddComponent(new MeshRenderer(Mesh.Box, _pal.Glow(Rgba.Hex(0xff3030)))).Offset = Matrix4x4.CreateScale(1.2f, 0.4f, 0.2f);

        // The booth at work (shown by the garage sequence): spray guns on arms along both walls and the
        // booth's bright strip lights overhead. The paint itself is the mist the showcase puts on the bus.
        var spray = garage.Add(new SceneObject("spray1"));
        var guns = new MeshKit();
        var tips = new MeshKit();
        var lights = new MeshKit();
        foreach (var side in new[] { -1f, 1f })
        {
            for (var k = 0; k < 4; k++)
            {
                var along = CityData.GarageChangeZone - 10 + k * 4;
                var arm = RoadGeometry.Along(a, b, along, CityData.GarageOffset + side * (half - 0.7f)) + new Vector3(0, 1.2f + (k % 2) * 0.9f, 0);
                guns.Box(arm, new Vector3(0.9f, 0.16f, 0.16f), yaw + MathF.PI / 2);
                tips.Box(RoadGeometry.Along(a, b, along, CityData.GarageOffset + side * (half - 1.2f)) + new Vector3(0, 1.2f + (k % 2) * 0.9f, 0), new Vector3(0.22f, 0.22f, 0.22f), yaw);
            }
            lights.Box(RoadGeometry.Along(a, b, CityData.GarageChangeZone - 6, CityData.GarageOffset + side * 1.6f) + new Vector3(0, height - 0.15f, 0), new Vector3(0.3f, 0.08f, 14f), yaw);
        }
        spray.Add(new SceneObject("spray guns")).AddComponent(new MeshRenderer(guns.Build("spray1-guns"), _pal.Solid(Palette.Steel)));
        spray.Add(new SceneObject("spray tips")).AddComponent(new MeshRenderer(tips.Build("spray1-tips"), _pal.Glow(Rgba.Hex(0xff5a5a))));
        spray.Add(new SceneObject("booth lights")).AddComponent(new MeshRenderer(lights.Build("spray1-lights"), _pal.Glow(Rgba.Hex(0xf8f9f9))));
        spray.SetActive(false);
        return (animator, closed, spray);
    }
}
