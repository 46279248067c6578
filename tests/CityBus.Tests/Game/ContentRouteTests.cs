/*
 * Holds each level's drive line from LevelRoutes up against the scene built for it. ZonesInOrder
 * turns a level's item list into scene objects, Inside tests a ground point against a zone's
 * trigger box, and LevelOf finds which level root owns an object. The tests walk the route
 * forwards through zones and checkpoint rings, carrying the last match along so that order is
 * checked as well as position. One built scene is shared through G and read in its load state, so
 * a test must not show, hide or move anything in it.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

/// <summary>Each level's drive line against the scene it was built with: from the start marker through its zones in order.</summary>
public class ContentRouteTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case; the scene is built on
    /// first use and then kept for the later ones.
    /// </summary>
    private static readonly Lazy<Gameplay> Built = new(() => LevelScene.Build().Get("Game Manager").Require<Gameplay>());
    private static Gameplay G => Built.Value;

    public static TheoryData<int> Levels() => new(Enumerable.Range(0, CityData.LevelCount));

    /// <summary>The zone objects of a level's route, in driving order.</summary>
    private static List<SceneObject> ZonesInOrder(int level)
    {
        var g = G;
        var root = g.levels[level];
        var list = new List<SceneObject>();
        foreach (var item in CityData.Levels[level].Items)
        {
            // Stops come from the registry arrays by level number. The pick5, pick6 and pick7
            // zones sit at fixed entries 10 to 12, past the ten that belong to levels 0 to 9.
            switch (item.Kind)
            {
                case "start": break;
                case "pick": list.Add(g.pickParking[level]); break;
                case "pick1": list.Add(g.pickParking1[level]); break;
                case "drop1": list.Add(g.dropparking[level]); break;
                case "drop2": list.Add(g.dropparking1[level]); break;
                case "drop3": list.Add(g.dropparking2[level]); break;
                case "pick5": list.Add(g.pickParking[10]); break;
                case "pick6": list.Add(g.pickParking[11]); break;
                case "pick7": list.Add(g.pickParking[12]); break;
                case "garage":
                    // A garage item stands for three zones, listed as the bus meets them. Single
                    // throws if a tag is missing from the level or is there twice.
                    list.AddRange(new[] { "door", "Change", "door2" }.Select(t => root.SelfAndDescendants().Single(o => o.Tag == t)));
                    break;
                // Any other kind doubles as the tag of its zone, which must occur just once under
                // the level root.
                default: list.Add(root.SelfAndDescendants().Single(o => o.Tag == item.Kind)); break;
            }
        }
        return list;
    }

    /// <summary>
    /// Takes the point into the zone's own frame by undoing its position and rotation, then
    /// compares X and Z with half the box size. Height is ignored and the edge counts as inside:
    /// with a width of 4 m, a local X of 2 is in and 2.1 is out. The zone must have exactly one
    /// trigger box.
    /// </summary>
    private static bool Inside(SceneObject zone, Vector3 p)
    {
        var box = zone.GetComponents<BoxCollider>().Single(c => c.IsTrigger);
        var local = Vector3.Transform(p - zone.Transform.Position, Quaternion.Inverse(zone.Transform.Rotation)) - box.Center;
        return MathF.Abs(local.X) <= box.Size.X / 2 && MathF.Abs(local.Z) <= box.Size.Z / 2;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Route_starts_at_the_start_marker_and_meets_its_zones_in_order(int level)
    {
        var route = LevelRoutes.For(level);
        Assert.True(Vector3.Distance(route[0], G.startposition[level].Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(route[^1], G.dropposition1[level].Transform.Position) < 0.01f);
        var from = 0;
        foreach (var zone in ZonesInOrder(level))
        {
            Assert.Equal(level, LevelOf(zone));
            // The search starts at the last hit itself, not one past it, so a single route point
            // may serve two overlapping zones. The default is -1 because 0 is a valid index.
            var hit = Enumerable.Range(from, route.Count - from).FirstOrDefault(i => Inside(zone, route[i]), -1);
            Assert.True(hit >= 0, $"level {level}: route misses {zone.Name} ({zone.Tag}) after point {from}");
            from = hit;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Route_points_are_close_together_and_markers_face_along_it(int level)
    {
        var route = LevelRoutes.For(level);
        // The lower bound also rules out repeated points, whose zero-length step could not be
        // normalised in the check below. There, a dot product of 0.3 lets the line bend by about
        // 72 degrees from one step to the next.
        for (var i = 1; i < route.Count; i++)
            Assert.InRange(Vector3.Distance(route[i - 1], route[i]), 0.5f, 12.5f);
        // No step doubles back: the line only ever bends, at most a right angle between points.
        for (var i = 2; i < route.Count; i++)
            Assert.True(Vector3.Dot(Vector3.Normalize(route[i - 1] - route[i - 2]), Vector3.Normalize(route[i] - route[i - 1])) > 0.3f, $"level {level}: the line doubles back at point {i - 1}");
        // The bus parked at a stop's marker faces the way the route goes on.
        foreach (var marker in new[] { G.startposition[level], G.pickposition[level], G.dropposition1[level] })
        {
            var p = marker.Transform.Position;
            var i = Enumerable.Range(0, route.Count).MinBy(k => Vector3.Distance(route[k], p));
            // Only a marker that lies on a route point is checked; one set off the line has no
            // step of its own to compare with.
            if (Vector3.Distance(route[i], p) > 0.01f) continue;
            // The last point has no step after it, so the step leading into it is used. The limit
            // of 0.9 allows about 26 degrees between marker and route.
            var dir = Vector3.Normalize(i + 1 < route.Count ? route[i + 1] - route[i] : route[i] - route[i - 1]);
            Assert.True(Vector3.Dot(dir, marker.Transform.Forward) > 0.9f, $"{marker.Name} faces away from the route");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Checkpoint_rings_stand_across_the_drive_line_and_reach_from_lane_to_bay(int level)
    {
        var route = new RoutePath(LevelRoutes.For(level));
        var rings = G.levels[level].SelfAndDescendants().Where(o => o.GetComponent<Chakpoint>() is not null).ToList();
        Assert.NotEmpty(rings);
        var from = 0f;
        foreach (var ring in rings)
        {
            var at = ring.Transform.Position;
            // Projecting from the previous ring's distance keeps an earlier pass of the same
            // street from matching. It also means that the rings must be listed under the level in
            // driving order.
            var s = route.Project(new Vector2(at.X, at.Z), from, 400f, out _);
            var onLine = route.PointAt(s);
            Assert.True(Inside(ring, new Vector3(onLine.X, 0, onLine.Y)), $"level {level}: the drive line passes beside {ring.Name}");
            from = s;
            // A bus still in the lane's middle, or still out on the bay strip, passes through it too.
            var dir = route.DirectionAt(s);
            // A quarter turn to the right on the ground: heading -Z, dir is (0, -1) and right
            // becomes (1, 0, 0), which is +X.
            var right = new Vector3(-dir.Y, 0, dir.X);
            var line = new Vector3(onLine.X, 0, onLine.Y);
            // Both offsets are measured from the centre line while the route runs at DriveOffset,
            // so only the difference is added to the point on the line.
            foreach (var lateral in new[] { CityData.LaneOffset - 1f, CityData.BayOffset + 1f })
                Assert.True(Inside(ring, line + right * (lateral - CityData.DriveOffset)), $"level {level}: {ring.Name} misses a bus {lateral} m from the centre line");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Zones_live_at_the_start_are_exactly_those_no_stop_shows(int level)
    {
        var g = G;
        var r = CityData.Levels[level];
        var stops = new (string Kind, SceneObject Zone)[]
        {
            ("pick", g.pickParking[level]), ("pick1", g.pickParking1[level]), ("drop1", g.dropparking[level]),
            ("drop2", g.dropparking1[level]), ("drop3", g.dropparking2[level]),
        };
        foreach (var (kind, zone) in stops)
        {
            Assert.Equal(kind, zone.Tag);
            Assert.Equal(r.LiveAtStart.Contains(kind), zone.ActiveSelf);
        }
        // Against the mission itself: each stop of the route, entered on its own, shows the zones it
        // hands on to; a zone of the route is live at the start exactly when no stop shows it.
        var shown = new HashSet<string>();
        // Items that are not one of the five stops are passed over. Each stop gets a harness
        // started afresh, so that what one stop shows is not mixed up with another's.
        foreach (var kind in r.Items.Select(i => i.Kind).Where(k => stops.Any(s => s.Kind == k)))
        {
            var h = MissionHarness.Start(level);
            // Taken before the zone is entered, so that OpsSince leaves out what level set-up
            // logged.
            var mark = h.Mark;
            h.Enter(kind);
            h.F.Run(25);
            // Cutting the five characters of "show " leaves the bare target: "show dropparking[3]"
            // gives "dropparking[3]", the form compared with TraceTarget below.
            shown.UnionWith(h.F.OpsSince(mark).Where(l => l.StartsWith("show ")).Select(l => l[5..]));
        }
        // Fails both ways: a zone that is live and also shown by a stop, and a hidden one that no
        // stop shows and that could not be reached.
        foreach (var (kind, zone) in stops.Where(s => r.Items.Any(i => i.Kind == s.Kind)))
            Assert.True(zone.ActiveSelf == !shown.Contains(zone.TraceTarget),
                $"level {level}: {zone.TraceTarget} is {(zone.ActiveSelf ? "live" : "hidden")} at the start, and {(shown.Contains(zone.TraceTarget) ? "a" : "no")} stop shows it");
        foreach (var (index, kind) in new[] { (10, "pick5"), (11, "pick6"), (12, "pick7") })
            Assert.Equal(kind, g.pickParking[index].Tag);
    }

    [Fact]
    public void Boarding_zone_at_a_start_marker_overlaps_the_parked_bus()
    {
        foreach (var (level, index) in new[] { (3, 10), (5, 11), (6, 12) })
        {
            Assert.Equal(level, LevelOf(G.pickParking[index]));
            Assert.True(Inside(G.pickParking[index], G.startposition[level].Transform.Position));
            Assert.True(G.pickParking[index].ActiveSelf);
        }
    }

    [Fact]
    public void Passengers_walk_from_their_stop_to_the_bus_door_there()
    {
        foreach (var (level, stop, indices) in CityData.Boarding)
        {
            // Any stop name other than pick and pick1 means that the passengers board at the
            // level's start marker.
            var marker = stop switch
            {
                "pick" => G.pickposition[level],
                "pick1" => G.pickposition1[level],
                _ => G.startposition[level],
            };
            var door = BusBuilder.DoorStep(marker.Transform.Position, marker.Transform.Rotation, 0.35f);
            foreach (var i in indices)
            {
                var p = G.passenger[i];
                Assert.Equal(level, LevelOf(p));
                var path = p.Require<PathFollower>();
                Assert.False(path.Enabled);
                // The door step may be any point of the path, not just the last, so a path can go
                // on into the bus.
                Assert.Contains(path.Points, q => Vector3.Distance(q, door) < 0.01f);
                Assert.InRange(Vector3.Distance(p.Transform.Position, door), 2f, 8f);
            }
        }
    }

    /// <summary>
    /// Climbs from the object itself through its parents until it meets an entry of levels, and
    /// gives that index, or -1 when the object hangs under no level.
    /// </summary>
    private static int LevelOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var i = Array.IndexOf(G.levels, p);
            if (i >= 0) return i;
        }
        return -1;
    }
}
