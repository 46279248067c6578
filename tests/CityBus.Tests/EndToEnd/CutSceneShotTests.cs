/*
 * Checks the authored scenes by sampling their key tracks at chosen times instead of playing them.
 * Level builds a headless host and loads the level; each test then finds its dolly or stage by
 * name and asks Dolly.Pose or Stage.At where things are at time t. The crash test turns those
 * poses into ground rectangles with Footprint and compares them with Overlap. Gameplay.Instance
 * and LevelSelection.LevelNo are static, so the level must be loaded before the stages are looked
 * up.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.EndToEnd;

/// <summary>The authored scenes in the built city: their cameras see what they aim at, and their props show what the captions say.</summary>
[Collection("statics")]
public class CutSceneShotTests
{
    private static (Host Host, Scene Scene) Level(int level)
    {
        // Preferences live in memory and the log is discarded, so a run neither reads nor leaves
        // saved progress.
        var host = new Host(new HostOptions { Prefs = new MemoryPreferences(), Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        LevelSelection.LevelNo = level;
        var scene = host.Scenes.LoadNow(GameScenes.Level);
        host.Frame(1f / 60f);
        return (host, scene);
    }

    [Theory]
    [InlineData("level2cam", 1)]
    [InlineData("level3cam", 2)]
    [InlineData("garagecam", 2)]
    [InlineData("level6cam", 5)]
    [InlineData("level7", 6)]
    [InlineData("level7cam", 6)]
    [InlineData("levelcam[0]", 7)]
    [InlineData("level9cam", 8)]
    public void A_scene_camera_is_never_inside_a_wall_or_a_tree_all_through_its_shot(string camera, int level)
    {
        var (host, scene) = Level(level);
        var blockers = scene.AllComponents<ViewBlockers>().FirstOrDefault();
        var dolly = scene.AllComponents<Dolly>().Single(d => d.Object.Name == camera);
        // Sampled every half second: a last key at 2 s gives shots at 0, 0.5, 1, 1.5 and 2 s.
        for (var t = 0f; t <= dolly.Keys[^1].At; t += 0.5f)
        {
            var (eye, look) = Dolly.Pose(dolly.Keys, t);
            // What stands in the first metres before the lens, or just beside it, fills the frame.
            var ahead = eye + Vector3.Normalize(look - eye) * 5f;
            Assert.True(ClearShot.Sees(host, blockers, ahead, eye), $"{camera} at {t:0.0} s: the lens at {eye} is pressed against something");
        }
    }

    [Fact]
    public void The_crash_wrecks_and_the_vehicles_that_come_for_them_never_stand_inside_one_another()
    {
        Level(8);
        var stage = Gameplay.Instance!.levels[8].SelfAndDescendants().Select(o => o.GetComponent<Stage>()).First(s => s is not null && s.Object.Name == "crash stage")!;
        var vehicles = stage.Actors.Where(a => a.Actor.Name is "oncoming car" or "car pulling out" or "ambulance" or "tow truck").ToList();
        // Without this count, a renamed vehicle would drop out of the pairs unnoticed and the test
        // would still pass.
        Assert.Equal(4, vehicles.Count);
        for (var t = 0f; t <= 30f; t += 0.1f)
            for (var i = 0; i < vehicles.Count; i++)
                for (var j = i + 1; j < vehicles.Count; j++)
                {
                    var (a, b) = (vehicles[i], vehicles[j]);
                    // A vehicle outside its own key span is treated as not on stage, so the pair
                    // is compared only while both are present.
                    if (!Shown(a.Keys, t) || !Shown(b.Keys, t)) continue;
                    Assert.False(Overlap(Footprint(a.Actor, a.Keys, t), Footprint(b.Actor, b.Keys, t)), $"{a.Actor.Name} and {b.Actor.Name} stand in one another at {t:0.0} s");
                }
    }

    [Fact]
    public void The_delivery_scene_shows_a_lorry_with_its_hazards_blocking_the_bus_lane_ahead_of_the_bus_and_then_the_lane_clear()
    {
        var (_, scene) = Level(6);
        var stage = Gameplay.Instance!.levels[6].SelfAndDescendants().Select(o => o.GetComponent<Stage>()).First(s => s is not null && s.Object.Name == "delivery stage")!;
        var lorry = stage.Actors.Single(a => a.Actor.Name == "delivery lorry");
        Assert.Contains(lorry.Actor.SelfAndDescendants(), o => o.Name == "hazard lights" && o.GetComponent<Blink>() is not null);
        Assert.Contains(stage.Actors, a => a.Actor.Name == "porter");
        var route = CityData.Levels[6];
        var item = route.Items.First(i => i.Kind == ZoneTags.Level7);
        var (from, to) = (route.Nodes[item.Leg], route.Nodes[item.Leg + 1]);
        // Signed distance to the right of the leg's line; Along below is the distance down the leg
        // from the same origin.
        float Lateral(Vector3 p) => Vector3.Dot(p - RoadGeometry.Along(from, to, 0, 0), RoadGeometry.RightOf(RoadGeometry.Direction(from, to)));
        float Along(Vector3 p) => Vector3.Dot(p - RoadGeometry.Along(from, to, 0, 0), RoadGeometry.Direction(from, to));
        var (early, _) = Stage.At(lorry.Keys, 1f);
        // Taking off half of 2.5 moves from the lorry's position to its left side, and that side
        // must lie within the range.
        Assert.InRange(Lateral(early) - 2.5f / 2, CityData.LaneOffset - 3.5f / 2, CityData.DriveOffset + 1.3f);
        // With item.S at 30, the lorry must be 38 to 50 along the leg at 1 s, and beyond 70 at 6
        // s.
        Assert.InRange(Along(early) - item.S, 8f, 20f);
        var (late, _) = Stage.At(lorry.Keys, 6f);
        Assert.True(Along(late) - item.S > 40f, "the lorry has driven off at the end");
    }

    /// <summary>
    /// Both ends are inclusive; the keys must be in time order and there must be at least one.
    /// </summary>
    private static bool Shown(ActorKey[] keys, float t) => t >= keys[0].At && t <= keys[^1].At;

    /// <summary>The ground corners of an actor's drawn body at time t.</summary>
    private static Vector2[] Footprint(SceneObject actor, ActorKey[] keys, float t)
    {
        // Vertices are read as the meshes hold them, with no child transform applied; an actor
        // with no vertices makes Min throw.
        var verts = actor.SelfAndDescendants().SelectMany(o => o.GetComponents<MeshRenderer>()).Where(r => r.Mesh.Vertices.Length > 0).SelectMany(r => r.Mesh.Vertices).ToList();
        var (minX, maxX, minZ, maxZ) = (verts.Min(v => v.X), verts.Max(v => v.X), verts.Min(v => v.Z), verts.Max(v => v.Z));
        var (pos, yaw) = Stage.At(keys, t);
        var rot = Transform.FromYaw(yaw);
        // The corners go round the rectangle in order, because Overlap takes each neighbouring
        // pair as an edge.
        return new[] { new Vector3(minX, 0, minZ), new Vector3(maxX, 0, minZ), new Vector3(maxX, 0, maxZ), new Vector3(minX, 0, maxZ) }
            .Select(c => Vector3.Transform(c, rot) + pos).Select(p => new Vector2(p.X, p.Z)).ToArray();
    }

    /// <summary>
    /// Separating axis test: two convex shapes are apart exactly when their projections on some
    /// edge's normal do not meet.
    /// </summary>
    private static bool Overlap(Vector2[] a, Vector2[] b)
    {
        foreach (var poly in new[] { a, b })
            for (var i = 0; i < 4; i++)
            {
                var edge = poly[(i + 1) % 4] - poly[i];
                // An edge of (4, 0) gives the axis (0, 4). It needs no normalising, since both
                // shapes are scaled alike and only the order of the ends matters.
                var axis = new Vector2(-edge.Y, edge.X);
                var (a0, a1) = (a.Min(p => Vector2.Dot(p, axis)), a.Max(p => Vector2.Dot(p, axis)));
                var (b0, b1) = (b.Min(p => Vector2.Dot(p, axis)), b.Max(p => Vector2.Dot(p, axis)));
                // The comparison is strict, so spans 0 to 2 and 2 to 4 still meet, and touching
                // rectangles count as overlapping.
                if (a1 < b0 || b1 < a0) return false;
            }
        return true;
    }
}
