using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Each level's own content under its root <c>levels[L]</c>: the start marker, its stop bays
/// (markers and glowing zones), the passengers at its boarding stops, the offer and scene zones on
/// its route, the checkpoint rings, the direction arrows and the crash panels. Stops a route does not
/// use still get a marker and a switched-off zone, so every level-indexed array has ten entries.
/// </summary>
public sealed class LevelContent
{
    private readonly Palette _pal;
    private readonly FigureBuilder _figures;
    private readonly SceneData _data;
    private readonly Gameplay _g;
    private readonly SceneObject _pannel;
    private readonly Mesh _arrowMesh;
    private readonly Mesh _ringMesh;

    public LevelContent(Palette pal, FigureBuilder figures, SceneData data, Gameplay g, SceneObject pannel)
    {
        _pal = pal;
        _figures = figures;
        _data = data;
        _g = g;
        _pannel = pannel;
        _arrowMesh = ArrowMesh();
        _ringMesh = RingMesh();
    }

    /// <summary>Street names for the announcements, by grid line.</summary>
    private static readonly string[] RowNames = ["North Road", "Mill Street", "Harbour Street", "South Road"];
    private static readonly string[] ColumnNames = ["West Avenue", "Park Lane", "Market Street", "East Avenue"];

    public static string StreetName(Node a, Node b) => a.J == b.J ? RowNames[a.J] : ColumnNames[a.I];

    private static (Node A, Node B) LegOf(LevelRoute r, RouteItem item) => (r.Nodes[item.Leg], r.Nodes[item.Leg + 1]);

    /// <summary>Position and facing of an item: bays on the right of the lane, other zones across the lane.</summary>
    public static (Vector3 Pos, Quaternion Rot) Pose(LevelRoute r, RouteItem item)
    {
        var (a, b) = LegOf(r, item);
        var d = RoadGeometry.Direction(a, b);
        var pos = CityData.IsBay(item.Kind) ? RoadGeometry.Bay(a, b, item.S) : RoadGeometry.Lane(a, b, item.S);
        return (pos, RoadGeometry.Facing(d));
    }

    public void Build(SceneObject[] levels)
    {
        var n = CityData.LevelCount;
        _g.startposition = new SceneObject[n];
        _g.pickposition = new SceneObject[n];
        _g.pickposition1 = new SceneObject[n];
        _g.dropposition = new SceneObject[n];
        _g.dropposition1 = new SceneObject[n];
        _g.dropposition2 = new SceneObject[n];
        _g.pickParking = new SceneObject[13];
        _g.pickParking1 = new SceneObject[n];
        _g.dropparking = new SceneObject[n];
        _g.dropparking1 = new SceneObject[n];
        _g.dropparking2 = new SceneObject[n];
        _g.MILTANsound = new SceneObject[n];
        _g.passenger = new SceneObject[CityData.PassengerCount];
        _g.otherposition = new SceneObject[4];
        _g.changecolour = new SceneObject[3];
        _g.arrow1 = new SceneObject[1];

        foreach (var route in CityData.Levels) Level(route, levels[route.Level]);
    }

    private void Level(LevelRoute r, SceneObject root)
    {
        var L = r.Level;
        var start = r.Items[0];
        var (startPos, startRot) = Pose(r, start);
        _g.startposition[L] = Marker(root, $"startposition[{L}]", startPos, startRot);

        // The five passenger stops; the ones this route does not use stand switched off at the start.
        var stops = new (string Kind, SceneObject[] Markers, SceneObject[] Zones, string Marker, string Zone)[]
        {
            (ZoneTags.Pick, _g.pickposition, _g.pickParking, "pickposition", "pickParking"),
            (ZoneTags.Pick1, _g.pickposition1, _g.pickParking1, "pickposition1", "pickParking1"),
            (ZoneTags.Drop1, _g.dropposition, _g.dropparking, "dropposition", "dropparking"),
            (ZoneTags.Drop2, _g.dropposition1, _g.dropparking1, "dropposition1", "dropparking1"),
            (ZoneTags.Drop3, _g.dropposition2, _g.dropparking2, "dropposition2", "dropparking2"),
        };
        foreach (var (kind, markers, zones, markerName, zoneName) in stops)
        {
            var item = r.Items.Where(i => i.Kind == kind).Cast<RouteItem?>().FirstOrDefault();
            var (pos, rot) = item is { } it ? Pose(r, it) : (startPos, startRot);
            markers[L] = Marker(root, $"{markerName}[{L}]", pos, rot);
            var live = item is not null && r.LiveAtStart.Contains(kind);
            zones[L] = BayZone(root, $"{zoneName}[{L}]", kind, pos, rot, live);
        }

        // A boarding stop at the start marker (levels 3, 5, 6): its zone overlaps the parked bus.
        var boardIndex = start.Kind switch { ZoneTags.Pick5 => 10, ZoneTags.Pick6 => 11, ZoneTags.Pick7 => 12, _ => -1 };
        if (boardIndex >= 0)
            _g.pickParking[boardIndex] = BayZone(root, $"pickParking[{boardIndex}]", start.Kind, startPos, startRot, live: true);

        Passengers(r, root);
        LaneZones(r, root);
        Checkpoints(r, root);
        Arrows(r, root);
        Barriers(r, root);
        Announcement(r, root);
    }

    // ---- markers and zones ----

    private static SceneObject Marker(SceneObject parent, string name, Vector3 pos, Quaternion rot)
    {
        var m = parent.Add(new SceneObject(name));
        m.Transform.LocalPosition = pos;
        m.Transform.LocalRotation = rot;
        return m;
    }

    /// <summary>A stop bay's trigger: its width across the road, and how far its centre sits from the bay's towards the lane, m.</summary>
    public const float BayTriggerWidth = 4.5f, BayTriggerShift = 0.75f;

    /// <summary>
    /// A stop bay: a glowing 3 x 15 m patch beside the lane, its trigger reaching half a metre into the
    /// lane so a bus that keeps close to the kerb meets it.
    /// </summary>
    private SceneObject BayZone(SceneObject parent, string name, string tag, Vector3 pos, Quaternion rot, bool live)
    {
        var z = Zone(parent, name, tag, pos, rot, new Vector2(3f, CityData.BayLength), new Vector3(BayTriggerWidth, 4f, CityData.BayLength), new Vector3(-BayTriggerShift, 0, 0));
        z.SetActive(live);
        return z;
    }

    private SceneObject Zone(SceneObject parent, string name, string tag, Vector3 pos, Quaternion rot, Vector2 patch, Vector3 trigger, Vector3 triggerShift)
    {
        var color = ZoneTags.Glow(tag);
        var z = parent.Add(new SceneObject(name, tag));
        z.Transform.LocalPosition = pos;
        z.Transform.LocalRotation = rot;
        // Scene and door zones are cue points, not places to drive to: drawn, they are odd patches on the road.
        if (color != Palette.ZoneScene)
            z.AddComponent(new MeshRenderer(Mesh.Box, _pal.Glow(color))).Offset =
                Matrix4x4.CreateScale(patch.X, 0.04f, patch.Y) * Matrix4x4.CreateTranslation(0, 0.05f, 0);
        z.AddComponent(new BoxCollider { IsTrigger = true, Size = trigger, Center = triggerShift + new Vector3(0, trigger.Y / 2, 0) });
        return z;
    }

    /// <summary>
    /// An offer: it reaches across the bus's whole side of the road, from the centre line to the kerb, so
    /// a bus that keeps left in its lane or right by the kerb meets it as well as one on the lane's line.
    /// </summary>
    private SceneObject OfferZone(SceneObject parent, string name, string tag, LevelRoute r, RouteItem item, float length = 5f)
    {
        var (a, b) = LegOf(r, item);
        var pos = RoadGeometry.Along(a, b, item.S, CityData.HalfRoad / 2);
        var rot = RoadGeometry.Facing(RoadGeometry.Direction(a, b));
        return Zone(parent, name, tag, pos, rot, new Vector2(CityData.HalfRoad - 0.4f, length), new Vector3(CityData.HalfRoad, 4f, length), Vector3.Zero);
    }

    private SceneObject LaneZone(SceneObject parent, string name, string tag, LevelRoute r, RouteItem item, float length = 5f)
    {
        var (pos, rot) = Pose(r, item);
        return Zone(parent, name, tag, pos, rot, new Vector2(3.4f, length), new Vector3(3.6f, 4f, length), Vector3.Zero);
    }

    // ---- passengers ----

    /// <summary>
    /// Metres a second a boarding passenger walks; seconds between one setting off and the next, and the
    /// most a whole queue may take to set off (a stop's time is fixed, so a long queue goes closer together).
    /// </summary>
    public const float BoardingPace = 1.35f, BoardingGap = 0.75f, QueueSetsOff = 2.2f;
    /// <summary>At a boarding stop that opens the level the bus waits only moments: its queue hurries.</summary>
    public const float HurryPace = 1.7f, HurrySetsOff = 1.8f;

    private void Passengers(LevelRoute r, SceneObject root)
    {
        foreach (var (level, stop, indices) in CityData.Boarding.Where(b => b.Level == r.Level))
        {
            var item = r.Items.First(i => i.Kind == stop);
            var (a, b) = LegOf(r, item);
            var d = RoadGeometry.Direction(a, b);
            var right = RoadGeometry.RightOf(d);
            var (bay, rot) = Pose(r, item);
            var shelter = RoadGeometry.Along(a, b, item.S + 2, 8.9f);
            var kerb = RoadGeometry.Along(a, b, item.S - BusBuilder.DoorZ, 7.0f);
            Vector3 StartOf(int k) => shelter + d * ((k - (indices.Length - 1) / 2f) * 0.9f) + right * (0.25f * (k % 2));
            // They board as a queue: whoever stands nearest the door goes first, each the next a moment
            // after the one before, all at one pace, so no one walks through another at the door.
            var order = Enumerable.Range(0, indices.Length).OrderBy(k => Vector3.Distance(StartOf(k), kerb)).ToList();
            var hurry = CityData.StartStops.Contains(stop);
            var gap = MathF.Min(BoardingGap, (hurry ? HurrySetsOff : QueueSetsOff) / MathF.Max(1, indices.Length - 1));
            for (var k = 0; k < indices.Length; k++)
            {
                var i = indices[k];
                var p = _figures.Walker($"passenger[{i}]", i, hideWhenArrived: true);
                p.AddComponent(new Animator());
                var startAt = StartOf(k);
                // Each walks its own line: across the pavement to the kerb by the door, then in.
                var lane = d * (k * 0.35f);
                p.AddComponent(new PathFollower
                {
                    Points = [kerb + lane + right * 0.3f, BusBuilder.DoorStep(bay, rot, 0.35f), BusBuilder.DoorStep(bay, rot, -1.0f)],
                    Speed = hurry ? HurryPace : BoardingPace,
                    Delay = order.IndexOf(k) * gap,
                });
                p.Transform.LocalPosition = startAt;
                p.Transform.LocalRotation = RoadGeometry.Facing(-right);
                root.Add(p);
                _g.passenger[i] = p;
            }
        }
    }

    // ---- offer and scene zones ----

    private void LaneZones(LevelRoute r, SceneObject root)
    {
        foreach (var item in r.Items)
        {
            switch (item.Kind)
            {
                case ZoneTags.Bus1:
                    _g.trigbus = OfferZone(root, "trigbus", ZoneTags.Bus1, r, item);
                    _g.otherposition[0] = Ahead(root, "otherposition[0]", r, item, 12f);
                    _g.otherposition[1] = Ahead(root, "otherposition[1]", r, item, 12f);
                    _g.otherposition[2] = Ahead(root, "otherposition[2]", r, item, 24f);
                    _g.arrow = Sign(root, "arrow", Pose(r, item with { S = item.S - 14 }), down: false);
                    break;
                case ZoneTags.Colour:
                    _g.changecolour[0] = OfferZone(root, "changecolour[0]", ZoneTags.Colour, r, item);
                    break;
                case ZoneTags.Bus2:
                    _g.buschange2 = OfferZone(root, "buschange2", ZoneTags.Bus2, r, item);
                    _g.otherposition[3] = Ahead(root, "otherposition[3]", r, item, 12f);
                    break;
                case ZoneTags.ColTex:
                    _g.changecolour[1] = OfferZone(root, "changecolour[1]", ZoneTags.ColTex, r, item);
                    break;
                case ZoneTags.ColTex1:
                    _g.changecolour[2] = OfferZone(root, "changecolour[2]", ZoneTags.ColTex1, r, item);
                    break;
                case "garage":
                    Garage(r, item, root);
                    break;
                case ZoneTags.Level2cam:
                    LaneZone(root, "level2cam zone", ZoneTags.Level2cam, r, item, 3f);
                    break;
                case ZoneTags.Level6:
                    LaneZone(root, "level6 zone", ZoneTags.Level6, r, item, 3f);
                    _g.box = Crates(root, "box", r, item);
                    break;
                case ZoneTags.Level7:
                    LaneZone(root, "level7 zone", ZoneTags.Level7, r, item, 3f);
                    _g.box7 = Crates(root, "box7", r, item);
                    break;
                case ZoneTags.Crash:
                    LaneZone(root, "Crash zone", ZoneTags.Crash, r, item, 3f);
                    _g.box9 = Crates(root, "box9", r, item);
                    break;
            }
        }
    }

    private static SceneObject Ahead(SceneObject root, string name, LevelRoute r, RouteItem item, float metres)
    {
        var (pos, rot) = Pose(r, item with { S = item.S + metres });
        return Marker(root, name, pos, rot);
    }

    /// <summary>The garage zones of offer 3: "door" at the entrance, "Change" inside, "door2" before the closed exit, and the sign that points in.</summary>
    private void Garage(LevelRoute r, RouteItem item, SceneObject root)
    {
        var (a, b) = LegOf(r, item);
        var rot = RoadGeometry.Facing(RoadGeometry.Direction(a, b));
        SceneObject At(string name, string tag, float s, float length) =>
            Zone(root, name, tag, RoadGeometry.Along(a, b, s, RoadGeometry.GarageLateral(s)), rot, new Vector2(3.4f, length), new Vector3(3.6f, 4f, length), Vector3.Zero);
        At("garage entrance door zone", ZoneTags.Door, CityData.GarageDoorZone, 3f);
        _g.level3tr = At("level3tr", ZoneTags.Change, CityData.GarageChangeZone, 4f);
        At("garage exit door zone", ZoneTags.Door2, CityData.GarageExitZone, 3f);
        var signAt = RoadGeometry.Along(a, b, 20f, RoadGeometry.GarageLateral(20f));
        _g.arrow1[0] = Sign(root, "arrow1[0]", (signAt, RoadGeometry.Facing(RoadGeometry.Direction(a, b))), down: true);
    }

    /// <summary>A small stack of crates on the pavement by a scene zone (the scene clears it away).</summary>
    private SceneObject Crates(SceneObject root, string name, LevelRoute r, RouteItem item)
    {
        var (a, b) = LegOf(r, item);
        var o = root.Add(new SceneObject(name));
        var kit = new MeshKit();
        var p = RoadGeometry.Along(a, b, item.S + 6, 8.2f);
        kit.Box(p + new Vector3(0, 0.55f, 0), new Vector3(1.1f, 0.8f, 1.1f), 0.2f);
        kit.Box(p + new Vector3(0.9f, 0.55f, 0.6f), new Vector3(1f, 0.8f, 1f), -0.3f);
        kit.Box(p + new Vector3(0.4f, 1.35f, 0.3f), new Vector3(0.9f, 0.8f, 0.9f), 0.6f);
        o.AddComponent(new MeshRenderer(kit.Build(name), _pal.Solid(Rgba.Hex(0xb9770e))));
        return o;
    }

    // ---- checkpoints ----

    /// <summary>Up to three rings in the lane along free stretches of the route; passing one lights the next.</summary>
    private void Checkpoints(LevelRoute r, SceneObject root)
    {
        var spots = new List<RouteItem>();
        for (var leg = 0; leg < r.Nodes.Length - 1; leg++)
        {
            if (r.Items.Any(i => i.Leg == leg && i.Kind == "garage")) continue;
            foreach (var s in new[] { 20f, 35f, 50f, 65f, 80f })
            {
                var busy = r.Items.Any(i => i.Leg == leg && MathF.Abs(i.S - s) < (CityData.IsBay(i.Kind) ? 22f : 12f));
                var beyondEnd = leg == r.Nodes.Length - 2 && s > r.Items.Last().S - 10;
                if (!busy && !beyondEnd) spots.Add(new RouteItem(leg, s, "checkpoint"));
            }
        }
        if (spots.Count == 0) return;
        var chosen = spots.Count <= 3 ? spots : [spots[0], spots[spots.Count / 2], spots[^1]];
        var rings = chosen.Select((spot, k) => Ring(r, spot, root, $"checkpoint {r.Level}.{k}")).ToList();
        var done = root.Add(new SceneObject("course done"));
        done.SetActive(false);
        for (var k = 0; k < rings.Count; k++)
        {
            var (ring, outer, inner, effect) = rings[k];
            var c = ring.AddComponent(new Chakpoint());
            _data.Set(c, "outer", outer);
            _data.Set(c, "inner", inner);
            _data.Set(c, "ectiveeffect", effect);
            _data.Set(c, "triger", ring);
            _data.Set(c, "Checkpoint", k + 1 < rings.Count ? rings[k + 1].Ring : done);
            if (k > 0) ring.SetActive(false);
        }
    }

    /// <summary>
    /// Rings span the bus's side of the street from just over the centre line to the kerb: a bus on its
    /// drive line, one still pulling out of a bay, or one not yet straight out of a corner all pass through.
    /// </summary>
    public const float RingLateral = 3.3f, RingWidth = 7.2f;

    private (SceneObject Ring, SceneObject Outer, SceneObject Inner, SceneObject Effect) Ring(LevelRoute r, RouteItem spot, SceneObject root, string name)
    {
        var (a, b) = LegOf(r, spot);
        var pos = RoadGeometry.Along(a, b, spot.S, RingLateral);
        var rot = RoadGeometry.Facing(RoadGeometry.Direction(a, b));
        var ring = root.Add(new SceneObject(name));
        ring.Transform.LocalPosition = pos;
        ring.Transform.LocalRotation = rot;
        ring.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(RingWidth, 4f, 2f), Center = new Vector3(0, 2f, 0) });
        var outer = ring.Add(new SceneObject("outer"));
        outer.AddComponent(new MeshRenderer(_ringMesh, _pal.Glow(Rgba.Hex(0xf5b041))));
        var inner = ring.Add(new SceneObject("inner"));
        inner.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
        inner.AddComponent(new MeshRenderer(Mesh.Box, _pal.Glow(Rgba.Hex(0xfad7a0, 70)))).Offset = Matrix4x4.CreateScale(RingWidth - 0.8f, 3.8f, 0.05f);
        var effect = root.Add(new SceneObject(name + " effect"));
        effect.Transform.LocalPosition = pos + new Vector3(0, 2.4f, 0);
        effect.Transform.LocalRotation = rot;
        effect.AddComponent(new MeshRenderer(_ringMesh, _pal.Glow(Rgba.Hex(0x58d68d, 160)))).Offset = Matrix4x4.CreateTranslation(0, -2.4f, 0);
        effect.AddComponent(new Burst());
        effect.SetActive(false);
        return (ring, outer, inner, effect);
    }

    private static Mesh RingMesh()
    {
        var kit = new MeshKit();
        var half = RingWidth / 2;
        kit.Box(new Vector3(-half, 2.4f, 0), new Vector3(0.35f, 4.8f, 0.35f));
        kit.Box(new Vector3(half, 2.4f, 0), new Vector3(0.35f, 4.8f, 0.35f));
        kit.Box(new Vector3(0, 4.65f, 0), new Vector3(RingWidth + 0.35f, 0.35f, 0.35f));
        kit.Box(new Vector3(0, 0.3f, 0), new Vector3(RingWidth + 0.35f, 0.1f, 0.35f));
        return kit.Build("checkpoint-ring");
    }

    // ---- arrows ----

    /// <summary>A floating sign before each turn pointing the way; driving under it shows the next one; the last points down at the final bay.</summary>
    private void Arrows(LevelRoute r, SceneObject root)
    {
        var turns = new List<(int Leg, Vector3 Out)>();
        for (var leg = 0; leg + 2 < r.Nodes.Length; leg++)
        {
            var d1 = RoadGeometry.Direction(r.Nodes[leg], r.Nodes[leg + 1]);
            var d2 = RoadGeometry.Direction(r.Nodes[leg + 1], r.Nodes[leg + 2]);
            if (Vector3.Dot(d1, d2) < 0.5f) turns.Add((leg, d2));
        }
        var signs = new List<SceneObject>();
        foreach (var (leg, _) in turns)
        {
            var (a, at, b) = (r.Nodes[leg], r.Nodes[leg + 1], r.Nodes[leg + 2]);
            signs.Add(TurnSign(root, $"turn sign {r.Level}.{signs.Count}", a, at, RoadGeometry.IsRightTurn(a, at, b)));
        }
        var last = r.Items.Last();
        var lastSign = Sign(root, $"last stop sign {r.Level}", Pose(r, last), down: true);
        lastSign.AddComponent(new HideOnArrival { Buses = _g.Player });
        signs.Add(lastSign);
        for (var k = 0; k < signs.Count; k++) signs[k].SetActive(k == 0);
        for (var k = 0; k < turns.Count; k++)
        {
            var (a, b) = (r.Nodes[turns[k].Leg], r.Nodes[turns[k].Leg + 1]);
            var t = root.Add(new SceneObject($"turn trigger {r.Level}.{k}"));
            t.Transform.LocalPosition = RoadGeometry.Along(a, b, 80f, 3.4f);
            t.Transform.LocalRotation = RoadGeometry.Facing(RoadGeometry.Direction(a, b));
            t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6.5f, 4f, 3f), Center = new Vector3(0, 2f, 0) });
            var arrow = t.AddComponent(new Arrow());
            _data.Set(arrow, "arrow", signs[k + 1]);
            _data.Set(arrow, "arrow1", signs[k]);
            _data.Set(arrow, "triger", t);
        }
    }

    /// <summary>
    /// A sign pointing down at a bay hangs clear of the tallest bus parked under it: the arrow stands
    /// 1.7 m below its centre and bobs 0.4 m.
    /// </summary>
    public static readonly float DownSignHeight = BusBuilder.Specs.Max(b => b.Height) + 0.8f + 1.7f + 0.4f;

    /// <summary>Where a turn's sign stands: on the right-hand pavement this far before the junction.</summary>
    private const float SignBefore = 15f, SignLateral = 8.6f;

    /// <summary>
    /// The way to turn, as a driver sees it from 100 m: a board on a post over the kerb side of the lane,
    /// facing the driver, with a big arrow bent left or right, and two arrows painted on the lane before
    /// the junction.
    /// </summary>
    private SceneObject TurnSign(SceneObject root, string name, Node from, Node at, bool right)
    {
        var d = RoadGeometry.Direction(from, at);
        var rot = RoadGeometry.Facing(d);
        var s = root.Add(new SceneObject(name));
        s.Transform.LocalPosition = RoadGeometry.Along(from, at, CityData.Spacing - SignBefore, SignLateral);
        s.Transform.LocalRotation = rot;
        var kit = new MeshKit();
        kit.Box(new Vector3(0, 3f, 0), new Vector3(0.25f, 6f, 0.25f));
        kit.Box(new Vector3(0, 5.9f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        s.AddComponent(new MeshRenderer(kit.Build("sign post"), _pal.Solid(Palette.Steel)));
        var board = s.Add(new SceneObject(name + " board"));
        board.Transform.LocalPosition = new Vector3(-2.6f, 5.6f, 0);
        board.AddComponent(new MeshRenderer(Mesh.Box, _pal.Solid(Rgba.Hex(0x1b4f72)))).Offset = Matrix4x4.CreateScale(6f, 3.4f, 0.15f);
        // The arrow mesh lies flat pointing ahead; stood up it points to the sky, then turned to the side.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, right ? -MathF.PI / 2 : MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var arrow = board.Add(new SceneObject(name + " arrow"));
        arrow.Transform.LocalPosition = new Vector3(0, 0, 0.2f);
        arrow.Transform.LocalRotation = upright;
        arrow.AddComponent(new MeshRenderer(_arrowMesh, _pal.Glow(Rgba.Hex(0x2ecc71)))).Offset = Matrix4x4.CreateScale(1.35f);
        // Painted on the lane, pointing half-way into the turn.
        var painted = Quaternion.CreateFromAxisAngle(Vector3.UnitY, right ? -MathF.PI / 5 : MathF.PI / 5);
        foreach (var before in new[] { 30f, 55f })
        {
            var mark = s.Add(new SceneObject(name + " lane arrow"));
            var world = RoadGeometry.Along(from, at, CityData.Spacing - before, CityData.DriveOffset - 0.6f) + new Vector3(0, 0.04f, 0);
            mark.Transform.LocalPosition = Vector3.Transform(world - s.Transform.LocalPosition, Quaternion.Inverse(rot));
            mark.Transform.LocalRotation = painted;
            mark.AddComponent(new MeshRenderer(_arrowMesh, _pal.Glow(Rgba.Hex(0xeafaf1)))).Offset = Matrix4x4.CreateScale(1.3f, 0.08f, 1.6f);
        }
        return s;
    }

    /// <summary>A green arrow floating 5 m over the road, pointing along <paramref name="pose"/> (or down onto it).</summary>
    private SceneObject Sign(SceneObject root, string name, (Vector3 Pos, Quaternion Rot) pose, bool down)
    {
        var s = root.Add(new SceneObject(name));
        s.Transform.LocalPosition = pose.Pos + new Vector3(0, down ? DownSignHeight : 5.5f, 0);
        s.Transform.LocalRotation = down ? pose.Rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2) : pose.Rot;
        var visual = s.Add(new SceneObject(name + " arrow"));
        visual.AddComponent(new MeshRenderer(_arrowMesh, _pal.Glow(Rgba.Hex(0x2ecc71))));
        visual.AddComponent(new Bob());
        return s;
    }

    private static Mesh ArrowMesh()
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0, 0, 0.6f), new Vector3(0.5f, 0.3f, 2.2f));
        kit.Box(new Vector3(-0.45f, 0, -0.75f), new Vector3(0.45f, 0.3f, 1.5f), -MathF.PI / 4);
        kit.Box(new Vector3(0.45f, 0, -0.75f), new Vector3(0.45f, 0.3f, 1.5f), MathF.PI / 4);
        return kit.Build("arrow");
    }

    // ---- crash panels ----

    /// <summary>
    /// How far into a closed street from its junction's centre the road block stands, m: clear of the
    /// sweep of a bus's front corner that starts its turn past the corner a few metres late.
    /// </summary>
    public const float BarrierPast = 18f;

    /// <summary>A striped barrier across a street the route must not take; running into it shows the crash panel.</summary>
    private void Barriers(LevelRoute r, SceneObject root)
    {
        var k = 0;
        foreach (var blocked in r.Barriers)
        {
            var d = RoadGeometry.Direction(blocked.At, blocked.Towards);
            var o = root.Add(new SceneObject($"crash barrier {r.Level}.{k++}"));
            o.Transform.LocalPosition = CityData.At(blocked.At) + d * BarrierPast;
            o.Transform.LocalRotation = RoadGeometry.Facing(d);
            o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 5000f });
            var boards = o.Add(new SceneObject("boards"));
            var kit = new MeshKit();
            kit.Box(new Vector3(0, 0.9f, 0), new Vector3(2 * CityData.HalfRoad, 0.6f, 0.2f), uv: BoxUv.TiledAll, tile: 2f);
            foreach (var x in new[] { -6f, -2f, 2f, 6f }) kit.Box(new Vector3(x, 0.6f, 0), new Vector3(0.15f, 1.2f, 0.5f));
            boards.AddComponent(new MeshRenderer(kit.Build("barrier"), _pal.Get("barrier", Rgba.White, Texture.Stripes("barrier", Rgba.Hex(0xe74c3c), Palette.White, 4, false, 32))));
            var block = o.Add(new SceneObject("barrier block"));
            block.AddComponent(new BoxCollider { Size = new Vector3(2 * CityData.HalfRoad, 1.4f, 0.6f), Center = new Vector3(0, 0.7f, 0) });
            var p = o.AddComponent(new Pannel());
            _data.Set(p, "pannel", _pannel);
            _data.Set(p, "ui", _g.ui);
        }
    }

    // ---- announcements ----

    /// <summary>Stops whose stay plays the conductor scene, and with it the announcement of the next stop.</summary>
    private static readonly string[] AnnouncingStops = [ZoneTags.Pick, ZoneTags.Pick1, ZoneTags.Drop1, ZoneTags.Drop3];

    /// <summary>A stop's own name: its street and the cross street at the nearer corner.</summary>
    public static string StopName(LevelRoute r, RouteItem item)
    {
        var (a, b) = LegOf(r, item);
        var corner = item.S < CityData.Spacing / 2 ? a : b;
        var cross = a.J == b.J ? ColumnNames[corner.I] : RowNames[corner.J];
        return $"{StreetName(a, b)} at {cross}";
    }

    /// <summary>What the announcement says at each stop that plays it: the name of the stop after that one.</summary>
    public static string[] AnnouncementLines(LevelRoute r)
    {
        var stops = r.Items.Where(i => CityData.BayStops.Contains(i.Kind)).ToList();
        return stops.Take(stops.Count - 1).Select((stop, k) => (stop, k))
            .Where(p => AnnouncingStops.Contains(p.stop.Kind))
            .Select(p => $"Next stop: {StopName(r, stops[p.k + 1])}").ToArray();
    }

    /// <summary>
    /// Who is speaking, beside the announcement: the conductor inside the bus, whom no outside camera
    /// can see, in a small picture of their own (cap, face, uniform with brass buttons).
    /// </summary>
    private static void ConductorInset(SceneObject announcement, UiRect box)
    {
        var inset = announcement.Add(new SceneObject("conductor inset"));
        void Part(string name, float x, float y, float w, float h, Rgba colour, float round = 0f) =>
            inset.Add(new SceneObject(name)).AddComponent(new UiPanel { Rect = new UiRect(box.X + x, box.Y + y, w, h), Color = colour, CornerRadius = round });
        Part("frame", 0, 0, box.W, box.H, Rgba.Hex(0x1b2631, 220), 0.12f);
        Part("window", 4, 4, box.W - 8, box.H - 8, Rgba.Hex(0x5d7a93), 0.1f);
        Part("uniform", 14, 46, box.W - 28, box.H - 50, Rgba.Hex(0x1b2631), 0.2f);
        Part("buttons", box.W / 2 - 2, 52, 4, 16, Rgba.Hex(0xd4ac0d));
        Part("face", box.W / 2 - 13, 20, 26, 28, Rgba.Hex(0xe0ac69), 0.4f);
        Part("cap", box.W / 2 - 16, 12, 32, 12, Rgba.Hex(0x1b2631), 0.2f);
        Part("cap badge", box.W / 2 - 3, 15, 6, 5, Rgba.Hex(0xd4ac0d));
        Part("peak", box.W / 2 - 16, 22, 32, 4, Rgba.Hex(0x0b1118));
        var caption = inset.Add(new SceneObject("caption"));
        var under = new UiRect(box.X - 12, box.Y + box.H + 2, box.W + 24, 24);
        caption.AddComponent(new UiPanel { Rect = under, Color = Rgba.Hex(0x1b2631, 200), CornerRadius = 0.3f });
        caption.AddComponent(new UiLabel { Rect = under, Text = "Conductor", FontSize = TypeScale.Caption });
    }

    private void Announcement(LevelRoute r, SceneObject root)
    {
        var lines = AnnouncementLines(r);
        var o = root.Add(new SceneObject($"MILTANsound[{r.Level}]"));
        o.AddComponent(new AudioSource { Clip = Sounds.Chime, Volume = 0.8f, DucksMusic = true });
        o.AddComponent(new UiPanel { Rect = new UiRect(340, 92, 600, 56), Color = Rgba.Hex(0x1b2631, 200) });
        o.AddComponent(new UiLabel { Rect = new UiRect(340, 92, 600, 56), Text = lines.FirstOrDefault() ?? "", FontSize = TypeScale.Body });
        o.AddComponent(new StopAnnouncer { Lines = lines });
        ConductorInset(o, new UiRect(340 - 12 - 76, 82, 76, 76));
        o.SetActive(false);
        _g.MILTANsound[r.Level] = o;
    }
}
