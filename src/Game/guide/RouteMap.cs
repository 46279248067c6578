using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// The maps, drawn from the city's own data: the streets and blocks, the route still to drive, the bus
/// with its heading, the next stop, and the offer and scene zones ahead. The small map turns with the
/// bus; the large one (on <see cref="ToggleMap"/>) stays north-up over the whole city.
/// </summary>
public sealed class RouteMap : Component, IFrameUpdate
{
    private static readonly Rgba Street = Rgba.Hex(0x5d6168);
    private static readonly Rgba RouteColor = Rgba.Hex(0x2ecc71);
    private static readonly Rgba BusColor = Rgba.Hex(0xffe066);
    private static readonly Rgba StopColor = Rgba.Hex(0x3fa9ff);
    private static readonly Rgba OfferColor = Rgba.Hex(0xffc93c);
    private static readonly Rgba SceneColor = Rgba.Hex(0xb36bff);

    /// <summary>Zone tags of the upgrade offers; the route's other lane zones start scenes.</summary>
    private static readonly string[] OfferTags = ZoneTags.Of(ZoneKind.Offer);

    /// <summary>Offer and scene zone marks on the route, and where along the drive line they lie.</summary>
    private readonly List<(float S, MapMark Mark)> _zones = new();
    private readonly List<MapLine> _routeLines = new();
    private readonly List<MapMark> _busMarks = new(), _stopMarks = new();

    public RouteWatch? Watch;
    public UiMap? Mini;
    public UiMap? Large;
    /// <summary>The object of the large map, shown and hidden by <see cref="ToggleMap"/>.</summary>
    public SceneObject? LargeObject;

    protected override void Start()
    {
        if (Watch?.Guide is not { } guide) return;
        foreach (var map in new[] { Mini, Large })
        {
            if (map is null) continue;
            map.Lines.Clear();
            map.Marks.Clear();
            City(map);
            var route = new MapLine { Points = guide.Line.Points.ToArray(), Color = RouteColor, Width = 4.5f };
            map.Lines.Add(route);
            _routeLines.Add(route);
            foreach (var (s, tag, at) in Zones(guide))
            {
                var mark = new MapMark { At = at, Color = OfferTags.Contains(tag) ? OfferColor : SceneColor, Size = 6f };
                map.Marks.Add(mark);
                _zones.Add((s, mark));
            }
            var stop = new MapMark { Color = StopColor, Size = 8f };
            map.Marks.Add(stop);
            _stopMarks.Add(stop);
            var bus = new MapMark { Color = BusColor, Size = 10f, Heading = new Vector2(0, -1) };
            map.Marks.Add(bus);
            _busMarks.Add(bus);
        }
        if (Large is not null) { Large.Centre = Vector2.Zero; Large.Up = new Vector2(0, -1); }
    }

    /// <summary>Shows or hides the large map.</summary>
    public void ToggleMap() => LargeObject?.SetActive(!LargeObject.ActiveSelf);

    public void FrameUpdate(float dt)
    {
        if (Watch?.Guide is not { } guide || Watch.Tracker is not { } tracker) return;
        var progress = tracker.Progress;
        var first = guide.Line.IndexAt(progress);
        foreach (var line in _routeLines) line.First = first;
        foreach (var m in _busMarks) { m.At = Watch.BusAt; m.Heading = Watch.BusHeading; }
        var hasStop = !Watch.Done;
        foreach (var m in _stopMarks)
        {
            m.Visible = hasStop;
            if (hasStop) m.At = guide.Stops[Watch.Served].At;
        }
        foreach (var (s, m) in _zones) m.Visible = s > progress - 5f;
        if (Mini is not null)
        {
            // The bus sits low in the small map, so it shows more of the road ahead than behind.
            Mini.Centre = Watch.BusAt + Watch.BusHeading * (Mini.Rect.H * 0.25f / Mini.PixelsPerMetre);
            Mini.Up = Watch.BusHeading;
        }
    }

    /// <summary>Blocks as wide strokes in their colours, then the streets over them.</summary>
    private static void City(UiMap map)
    {
        var inner = CityData.Spacing - 2 * CityData.SidewalkEdge;
        for (var i = 0; i < CityData.Streets - 1; i++)
            for (var j = 0; j < CityData.Streets - 1; j++)
            {
                var x0 = CityData.X(i) + CityData.SidewalkEdge;
                var z = CityData.Z(j) + CityData.Spacing / 2;
                var color = CityData.Block(i, j) switch
                {
                    BlockKind.Park => Rgba.Hex(0x5a9a44),
                    BlockKind.Depot => Rgba.Hex(0x9aa0a6),
                    BlockKind.Station => Rgba.Hex(0xc9a27e),
                    BlockKind.Houses => Rgba.Hex(0xa9b98a),
                    BlockKind.Downtown => Rgba.Hex(0x8e9bb0),
                    _ => Rgba.Hex(0xb8ad9c),
                };
                map.Lines.Add(new MapLine { Points = [new(x0, z), new(x0 + inner, z)], Color = color, Width = inner });
            }
        float lo = CityData.X(0), hi = CityData.X(CityData.Streets - 1);
        for (var k = 0; k < CityData.Streets; k++)
        {
            var c = CityData.X(k);
            map.Lines.Add(new MapLine { Points = [new(lo, c), new(hi, c)], Color = Street, Width = 2 * CityData.HalfRoad });
            map.Lines.Add(new MapLine { Points = [new(c, lo), new(c, hi)], Color = Street, Width = 2 * CityData.HalfRoad });
        }
    }

    /// <summary>The route's offer and scene zones: where along the line, their tag, where on the ground.</summary>
    private static IEnumerable<(float S, string Tag, Vector2 At)> Zones(RouteGuide guide)
    {
        var r = guide.Route;
        foreach (var item in r.Items)
        {
            Vector3 p;
            string tag;
            if (item.Kind == "garage")
            {
                p = RoadGeometry.Along(r.Nodes[item.Leg], r.Nodes[item.Leg + 1], CityData.GarageChangeZone, CityData.GarageOffset);
                tag = ZoneTags.Change;
            }
            else if (CityData.LaneZones.Contains(item.Kind))
            {
                p = LevelContent.Pose(r, item).Pos;
                tag = item.Kind;
            }
            else continue;
            var at = new Vector2(p.X, p.Z);
            yield return (guide.Line.Project(at, 0, guide.Line.Length, out _), tag, at);
        }
    }
}
