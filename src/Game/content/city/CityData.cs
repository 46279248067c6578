using System.Numerics;

using static CityBus.Game.ZoneTags;

namespace CityBus.Game.Content;

/// <summary>A junction of the street grid: column I (west to east), row J (north to south).</summary>
public readonly record struct Node(int I, int J);

/// <summary>
/// What a block of the grid holds: shops and offices, the park, the bus depot, the station, houses with
/// front gardens (the quiet corners of town), or the glass towers of downtown.
/// </summary>
public enum BlockKind { Buildings, Park, Depot, Station, Houses, Downtown }

/// <summary>
/// Something on a level's route: on leg <see cref="Leg"/> (from route node Leg to Leg + 1), <see cref="S"/>
/// metres past the leg's first junction. <see cref="Kind"/> is "start", a stop or boarding-stop tag
/// (parked in the bay on the right), an offer or scene tag (a zone across the lane), or "garage".
/// </summary>
public readonly record struct RouteItem(int Leg, float S, string Kind);

/// <summary>A wrong turn blocked by a crash panel: the street leaving <see cref="At"/> towards <see cref="Towards"/>.</summary>
public readonly record struct Blocked(Node At, Node Towards);

/// <summary>One level's drive: the junctions it passes in order, what lies on the way, the zones live at its start.</summary>
public sealed record LevelRoute(int Level, Node[] Nodes, RouteItem[] Items, string[] LiveAtStart, Blocked[] Barriers);

/// <summary>
/// The one map all ten levels share: a 4 x 4 grid of two-lane streets 100 m apart (the outer ring is a
/// loop), nine blocks, and every level's route through it. Right-hand traffic; forward is -Z (north).
/// </summary>
public static class CityData
{
    public const int Streets = 4;
    public const float Spacing = 100f;
    /// <summary>From a block's centre to the centre lines of the streets round it.</summary>
    public const float BlockHalf = Spacing / 2;
    public const float Origin = -150f;
    /// <summary>Lane centre from the street's centre line.</summary>
    public const float LaneOffset = 1.75f;
    /// <summary>
    /// Where the bus drives: right of its lane's centre, its right side just over the lane edge on the
    /// bay strip's asphalt, so a 12 m bus that has not quite straightened out of a corner stays clear
    /// of oncoming cars.
    /// </summary>
    public const float DriveOffset = 2.6f;
    /// <summary>Stop-bay centre from the street's centre line (the bay runs beside the lane).</summary>
    public const float BayOffset = 5f;
    /// <summary>Asphalt half width: two 3.5 m lanes and a 3 m bay strip each side.</summary>
    public const float HalfRoad = 6.5f;
    /// <summary>Outer edge of the sidewalk from the street centre; buildings start beyond <see cref="BuildLine"/>.</summary>
    public const float SidewalkEdge = 10f;
    public const float BuildLine = 12f;
    public const float BayLength = 15f;
    public const float FenceAt = 172f;
    /// <summary>The garage drive-through of offer 3: lateral distance of its centre line from the street centre, and where it runs along its leg.</summary>
    public const float GarageOffset = 14f;
    public const float GarageFrom = 28f, GarageTo = 56f;
    public const float GarageDoorZone = 30f, GarageChangeZone = 40f, GarageExitZone = 51f;
    /// <summary>Where the drive-through's curves leave the lane and rejoin it.</summary>
    public const float GarageCurveIn = 6f, GarageCurveOut = 80f;

    /// <summary>The top of the paving: blocks and the pavement round the outer ring stand this high over the road.</summary>
    public const float PavementTop = 0.15f;
    /// <summary>The garage driveway lies on the paving, a little above it.</summary>
    public const float DrivewayTop = 0.17f;
    /// <summary>How far beyond the outer ring's kerb the paving reaches, to the grass at the fence.</summary>
    public const float OuterPavement = SidewalkEdge + 2f - HalfRoad;
    /// <summary>The paved square's half width: the outer ring's far pavement edge from the town centre.</summary>
    public static float PavedEdge => X(Streets - 1) + HalfRoad + OuterPavement;

    /// <summary>
    /// Whether a ground point (X, Z) is on the streets' asphalt (lanes, bays and junctions) or the garage
    /// drive-through; anything else is pavement, verge or lot.
    /// </summary>
    public static bool OnAsphalt(Vector2 p) => OnStreet(p) || InGarageDrive(p);

    /// <summary>
    /// How high the ground a wheel rests on stands over the road at (X, Z): the road itself, the paving,
    /// the garage driveway, or the grass beyond the paved square.
    /// </summary>
    public static float GroundHeight(Vector2 p)
    {
        if (OnStreet(p)) return 0f;
        if (InGarageDrive(p)) return DrivewayTop;
        var edge = PavedEdge;
        return MathF.Abs(p.X) <= edge && MathF.Abs(p.Y) <= edge ? PavementTop : 0f;
    }

    /// <summary>
    /// How far <paramref name="p"/> is, at least, from ground that is not street: every point nearer than
    /// this is on the street, at height 0. Zero or less off the streets.
    /// </summary>
    public static float StreetClearance(Vector2 p)
    {
        float lo = Origin - HalfRoad, hi = X(Streets - 1) + HalfRoad;
        var inside = MathF.Min(MathF.Min(p.X - lo, hi - p.X), MathF.Min(p.Y - lo, hi - p.Y));
        var across = float.NegativeInfinity;
        for (var k = 0; k < Streets; k++)
            across = MathF.Max(across, HalfRoad - MathF.Min(MathF.Abs(p.X - X(k)), MathF.Abs(p.Y - Z(k))));
        return MathF.Min(inside, across);
    }

    private static bool OnStreet(Vector2 p)
    {
        float lo = Origin - HalfRoad, hi = X(Streets - 1) + HalfRoad;
        if (p.X < lo || p.X > hi || p.Y < lo || p.Y > hi) return false;
        for (var k = 0; k < Streets; k++)
            if (MathF.Abs(p.X - X(k)) <= HalfRoad || MathF.Abs(p.Y - Z(k)) <= HalfRoad) return true;
        return false;
    }

    // The drive-through of offer 3 leaves the lane for the garage beside it.
    private static bool InGarageDrive(Vector2 p)
    {
        var (a, d) = GarageDrive.Value;
        var rel = new Vector3(p.X, 0, p.Y) - a;
        var along = Vector3.Dot(rel, d);
        var side = Vector3.Dot(rel, RoadGeometry.RightOf(d));
        return along >= GarageCurveIn && along <= GarageCurveOut && side >= 0 && side <= GarageOffset + 3f;
    }

    public static float X(int i) => Origin + Spacing * i;
    public static float Z(int j) => Origin + Spacing * j;
    public static Vector3 At(Node n) => new(X(n.I), 0, Z(n.J));

    /// <summary>Blocks by (column, row): centre at (X(i) + BlockHalf, Z(j) + BlockHalf).</summary>
    public static BlockKind Block(int i, int j) => (i, j) switch
    {
        (1, 1) => BlockKind.Depot,
        (2, 1) => BlockKind.Park,
        (0, 2) => BlockKind.Station,
        (0, 0) or (2, 2) => BlockKind.Houses,
        (1, 0) or (1, 2) => BlockKind.Downtown,
        _ => BlockKind.Buildings,
    };

    /// <summary>
    /// How far a ground point (X, Z) is from the nearest block of a kind, measured to the block's lot inside
    /// its pavements (0 on it); infinity when the map has none.
    /// </summary>
    public static float DistanceTo(BlockKind kind, Vector2 p)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < Streets; i++)
            for (var j = 0; j + 1 < Streets; j++)
            {
                if (Block(i, j) != kind) continue;
                var dx = MathF.Max(0f, MathF.Max(X(i) + SidewalkEdge - p.X, p.X - (X(i + 1) - SidewalkEdge)));
                var dz = MathF.Max(0f, MathF.Max(Z(j) + SidewalkEdge - p.Y, p.Y - (Z(j + 1) - SidewalkEdge)));
                best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
            }
        return best;
    }

    /// <summary>The central station bay of the level-0 intro (the level-0 start).</summary>
    public static readonly (Node From, Node To, float S) Station = (new(0, 2), new(1, 2), 35f);

    private static Node N(int i, int j) => new(i, j);
    private static RouteItem I(int leg, float s, string kind) => new(leg, s, kind);

    /// <summary>The ten routes. Stops sit 32..65 m along a leg (room to pull in and out before a corner); a start at 20 m.</summary>
    public static readonly LevelRoute[] Levels =
    [
        new(0, [N(0, 2), N(1, 2), N(2, 2), N(2, 1), N(2, 0), N(3, 0)],
            [I(0, 35, "start"), I(1, 45, Pick), I(2, 50, Bus1), I(3, 45, Drop1), I(4, 50, Drop2)],
            [Pick], []),
        new(1, [N(3, 3), N(3, 2), N(2, 2), N(1, 2), N(1, 1)],
            [I(0, 20, "start"), I(0, 60, Pick), I(1, 50, Colour), I(2, 45, Level2cam), I(3, 50, Drop2)],
            [Pick], [new(N(3, 2), N(3, 1))]),
        new(2, [N(0, 1), N(1, 1), N(2, 1), N(2, 2), N(3, 2)],
            [I(0, 20, "start"), I(0, 60, Pick), I(1, 0, "garage"), I(2, 50, Drop1), I(3, 50, Drop2)],
            [Pick, Drop2], []),
        new(3, [N(0, 0), N(0, 1), N(1, 1), N(1, 2), N(2, 2)],
            [I(0, 20, Pick5), I(0, 60, Pick), I(1, 50, Bus2), I(2, 50, Pick1), I(3, 45, Drop2)],
            [Pick5, Pick], []),
        new(4, [N(3, 0), N(2, 0), N(2, 1), N(2, 2)],
            [I(0, 20, "start"), I(0, 60, Pick), I(1, 50, ColTex), I(2, 50, Drop2)],
            [Pick], [new(N(2, 0), N(1, 0))]),
        new(5, [N(0, 3), N(0, 2), N(1, 2), N(2, 2), N(2, 1), N(2, 0)],
            [I(0, 20, Pick6), I(0, 60, Pick), I(1, 65, Drop1), I(2, 30, ColTex1), I(2, 70, Level6), I(3, 40, Drop3), I(4, 45, Drop2)],
            [Pick6, Pick, Drop1], []),
        new(6, [N(2, 3), N(1, 3), N(1, 2), N(1, 1), N(1, 0)],
            [I(0, 20, Pick7), I(0, 60, Drop1), I(1, 45, Level7), I(2, 50, Pick), I(3, 50, Drop2)],
            [Pick7, Drop1], [new(N(1, 3), N(0, 3))]),
        new(7, [N(3, 1), N(3, 0), N(2, 0), N(1, 0)],
            [I(0, 20, "start"), I(0, 60, Pick), I(2, 50, Drop2)],
            [Pick], []),
        new(8, [N(0, 1), N(0, 0), N(1, 0), N(2, 0)],
            [I(0, 20, "start"), I(0, 60, Pick), I(1, 50, Crash), I(2, 50, Drop2)],
            [Pick], []),
        new(9, [N(2, 3), N(3, 3), N(3, 2), N(3, 1)],
            [I(0, 20, "start"), I(0, 60, Pick), I(1, 65, Pick1), I(2, 50, Drop2)],
            [Pick], []),
    ];

    private static readonly Lazy<(Vector3 From, Vector3 Direction)> GarageDrive = new(() =>
    {
        var r = Levels[2];
        var leg = r.Items.First(i => i.Kind == "garage").Leg;
        return (At(r.Nodes[leg]), RoadGeometry.Direction(r.Nodes[leg], r.Nodes[leg + 1]));
    });

    /// <summary>The evening shifts: these levels are driven at dusk, under a low warm sun, with the lamps lit.</summary>
    public static readonly int[] DuskLevels = [5, 8, 9];

    /// <summary>Each level drives its own bus line: the number on the level list and on the bus's destination board.</summary>
    public static readonly int[] LineNumbers = [1, 4, 7, 12, 15, 21, 26, 33, 38, 42];

    public static string LineName(int level) => $"Line {LineNumbers[level].ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    /// <summary>Tags of the stops parked in a bay (the bus is placed at the stop's marker).</summary>
    public static readonly string[] BayStops = ZoneTags.Of(ZoneKind.Pick, ZoneKind.Drop);
    /// <summary>Boarding stops that begin a level at its start marker.</summary>
    public static readonly string[] StartStops = ZoneTags.Of(ZoneKind.Boarding);
    /// <summary>Zones that lie across the lane.</summary>
    public static readonly string[] LaneZones = ZoneTags.Of(ZoneKind.Offer, ZoneKind.Scene).Where(t => t != ZoneTags.Change).ToArray();

    public static bool IsBay(string kind) => kind == "start" || BayStops.Contains(kind) || StartStops.Contains(kind);

    /// <summary>Passenger indices of each boarding stop, by (level, tag).</summary>
    public static readonly (int Level, string Stop, int[] Passengers)[] Boarding =
    [
        (0, Pick, [0, 1]), (1, Pick, [2, 3]), (2, Pick, [4, 5]), (3, Pick, [6, 7]), (3, Pick1, [8, 9]),
        (3, Pick5, [10, 11]), (4, Pick, [12, 13, 14, 15, 16, 17]), (5, Pick6, [18, 19, 20, 21, 22, 23]),
        (6, Pick7, [24, 25]), (6, Pick, [26, 27]), (7, Pick, [28, 29]), (8, Pick, [30, 31]),
        (9, Pick, [32, 33]), (9, Pick1, [34, 35]),
    ];

    public const int LevelCount = 10;
    public const int PassengerCount = 36;
}
