using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// City traffic: the lane network of the street grid (a lane per direction per street, leading on at
/// every junction to the other streets; no U-turns) and the cars that drive it.
/// </summary>
public sealed class CarBuilder
{
    /// <summary>The tag every traffic car carries: what the bus's mission, the crash panels and the autopilot know a car by.</summary>
    public const string Tag = "Car";

    /// <summary>Where a street's lane starts and ends short of a junction centre.</summary>
    private const float JunctionClear = 8f;

    private readonly Palette _pal;
    private readonly Dictionary<string, Mesh> _meshes = new();

    public CarBuilder(Palette palette) => _pal = palette;

    private sealed record Shape(string Name, float Length, float Width, float Height, float CabinFrom, float CabinTo, float CabinHeight, bool TaxiSign);

    private static readonly Shape[] Shapes =
    [
        new("sedan", 4.4f, 1.8f, 0.75f, -0.9f, 1.2f, 0.65f, false),
        new("hatchback", 3.8f, 1.75f, 0.75f, -0.6f, 1.5f, 0.7f, false),
        new("van", 5.0f, 2.0f, 1.1f, -2.0f, 2.4f, 1.0f, false),
        new("taxi", 4.5f, 1.8f, 0.75f, -0.9f, 1.2f, 0.65f, true),
        new("pickup", 5.2f, 1.9f, 0.85f, -1.6f, 0.3f, 0.75f, false),
    ];

    /// <summary>
    /// Builds the network: one lane per street and direction (the first <see cref="StreetLaneCount"/>
    /// lanes), and through each junction a lane from every street lane to every street leaving it (no
    /// U-turns): straight on, or round a corner arc that meets both street lanes where they end, so a
    /// car leaves a corner already on its new lane and clear of the cars waiting at the stop lines.
    /// Lane ends that share following lanes form one junction that one car crosses at a time.
    /// </summary>
    public static List<Lane> Lanes()
    {
        var lanes = new List<Lane>();
        var streetLane = new Dictionary<(Node, Node), int>();
        foreach (var (a, b) in DirectedStreets())
        {
            var len = Vector3.Distance(CityData.At(a), CityData.At(b));
            var pts = new List<Vector3>();
            for (var s = JunctionClear; s <= len - JunctionClear + 0.01f; s += 12f) pts.Add(RoadGeometry.Lane(a, b, s));
            var end = RoadGeometry.Lane(a, b, len - JunctionClear);
            if (Vector3.Distance(pts[^1], end) > 0.01f) pts.Add(end);
            streetLane[(a, b)] = lanes.Count;
            lanes.Add(new Lane { Id = lanes.Count, Points = pts, SpeedLimit = 11f });
        }
        foreach (var ((a, b), id) in streetLane)
            foreach (var ((b2, c), outId) in streetLane)
                if (b2 == b && c != a)
                {
                    lanes[id].Next.Add(lanes.Count);
                    lanes.Add(new Lane { Id = lanes.Count, Points = Through(a, b, c), Next = { outId }, SpeedLimit = 11f, Crossing = true });
                }
        return lanes;
    }

    /// <summary>How many lanes of <see cref="Lanes"/> run along streets (the rest cross junctions).</summary>
    public static int StreetLaneCount => DirectedStreets().Count();

    /// <summary>The way through junction <paramref name="at"/> from the lane ending there to the lane starting there.</summary>
    private static List<Vector3> Through(Node inFrom, Node at, Node outTo)
    {
        var len = Vector3.Distance(CityData.At(inFrom), CityData.At(at));
        var from = RoadGeometry.Lane(inFrom, at, len - JunctionClear);
        var to = RoadGeometry.Lane(at, outTo, JunctionClear);
        if (Vector3.Dot(RoadGeometry.Direction(inFrom, at), RoadGeometry.Direction(at, outTo)) > 0.99f) return [from, to];
        // The arc that starts where the lane ends: tighter to the right, wider to the left across the junction.
        var radius = RoadGeometry.IsRightTurn(inFrom, at, outTo) ? JunctionClear - CityData.LaneOffset : JunctionClear + CityData.LaneOffset;
        var pts = RoadGeometry.Corner(inFrom, at, outTo, steps: 8, radius: radius).Points;
        pts[0] = from;
        pts[^1] = to;
        return pts;
    }

    /// <summary>Every street between neighbouring junctions, in both directions.</summary>
    public static IEnumerable<(Node A, Node B)> DirectedStreets()
    {
        for (var i = 0; i < CityData.Streets; i++)
            for (var j = 0; j < CityData.Streets; j++)
            {
                var a = new Node(i, j);
                if (i + 1 < CityData.Streets) { yield return (a, new Node(i + 1, j)); yield return (new Node(i + 1, j), a); }
                if (j + 1 < CityData.Streets) { yield return (a, new Node(i, j + 1)); yield return (new Node(i, j + 1), a); }
            }
    }

    /// <summary>
    /// A traffic root with its lane network and <paramref name="count"/> cars spread over the street
    /// lanes (a car every few lanes, never two close together). <paramref name="seed"/> varies the spread.
    /// </summary>
    public SceneObject Traffic(string name, int count, int seed)
    {
        var root = new SceneObject(name);
        var network = root.AddComponent(new LaneNetwork { Lanes = Lanes() });
        var streets = network.Lanes;
        var streetCount = StreetLaneCount;
        for (var k = 0; k < count; k++)
        {
            var lane = streets[(k * 7 + seed * 3) % streetCount];
            var along = 12f + ((k * 37 + seed * 11) % 50);
            root.Add(Car($"{name} car {k}", k + seed, network, lane, along));
        }
        return root;
    }

    private SceneObject Car(string name, int look, LaneNetwork network, Lane lane, float along)
    {
        var shape = Shapes[look % Shapes.Length];
        var paint = shape.TaxiSign ? Rgba.Hex(0xf4d03f) : Palette.CarPaints[(look * 5 + 1) % Palette.CarPaints.Length];
        var car = new SceneObject(name, Tag);
        var (pos, dir) = PointAlong(lane.Points, along);
        car.Transform.LocalPosition = pos;
        car.Transform.LocalRotation = RoadGeometry.Facing(dir);
        car.AddComponent(new RigidBody { Upright = true, UseGravity = false, Mass = 1200f });
        var height = 0.35f + shape.Height + shape.CabinHeight;
        car.AddComponent(new BoxCollider { Size = new Vector3(shape.Width, height, shape.Length), Center = new Vector3(0, height / 2, 0) });
        car.AddComponent(new WheelDriver { CruiseSpeed = 7.5f + (look % 4) * 0.8f });
        car.AddComponent(new TrafficCar { Network = network, LaneId = lane.Id, Along = along, Seed = 1000 + look });
        var wheels = car.AddComponent(new WheelSet());
        foreach (var w in WheelSpots(shape)) wheels.Add(w);
        car.AddComponent(new ContactShadow { Size = new Vector2(shape.Width + 1.2f, shape.Length + 1.4f), Darkness = 0.75f });
        car.Add(new SceneObject("paint")).AddComponent(new MeshRenderer(BodyMesh(shape), _pal.Solid(paint)));
        car.Add(new SceneObject("glass and wheels")).AddComponent(new MeshRenderer(TrimMesh(shape), _pal.Solid(Palette.DarkTrim)));
        return car;
    }

    private static (Vector3 Pos, Vector3 Dir) PointAlong(List<Vector3> pts, float along)
    {
        for (var k = 0; k + 1 < pts.Count; k++)
        {
            var seg = pts[k + 1] - pts[k];
            var len = seg.Length();
            if (along <= len || k + 2 == pts.Count) return (pts[k] + seg / len * MathF.Min(along, len), seg / len);
            along -= len;
        }
        return (pts[0], -Vector3.UnitZ);
    }

    private Mesh BodyMesh(Shape s) => Cached($"car-{s.Name}-paint", () =>
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0, 0.35f + s.Height / 2, 0), new Vector3(s.Width, s.Height, s.Length));
        kit.Box(new Vector3(0, 0.35f + s.Height + s.CabinHeight - 0.05f, (s.CabinFrom + s.CabinTo) / 2), new Vector3(s.Width - 0.2f, 0.1f, s.CabinTo - s.CabinFrom));
        if (s.TaxiSign) kit.Box(new Vector3(0, 0.35f + s.Height + s.CabinHeight + 0.12f, 0), new Vector3(0.7f, 0.22f, 0.3f));
        return kit;
    });

    private Mesh TrimMesh(Shape s) => Cached($"car-{s.Name}-trim", () =>
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0, 0.35f + s.Height + (s.CabinHeight - 0.1f) / 2, (s.CabinFrom + s.CabinTo) / 2), new Vector3(s.Width - 0.18f, s.CabinHeight - 0.1f, s.CabinTo - s.CabinFrom - 0.1f));
        foreach (var w in WheelSpots(s)) kit.Box(new Vector3(w.X, 0.33f, w.Y), new Vector3(0.25f, 0.66f, 0.66f));
        return kit;
    });

    /// <summary>Where a car's four wheels stand, across (X) and along (Z) its body.</summary>
    private static IEnumerable<Vector2> WheelSpots(Shape s) =>
        from z in new[] { -s.Length / 2 + 0.8f, s.Length / 2 - 0.8f }
        from x in new[] { -s.Width / 2 + 0.12f, s.Width / 2 - 0.12f }
        select new Vector2(x, z);

    private Mesh Cached(string name, Func<MeshKit> make)
    {
        if (!_meshes.TryGetValue(name, out var m)) _meshes[name] = m = make().Build(name);
        return m;
    }
}
