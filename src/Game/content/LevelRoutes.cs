using System.Numerics;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// The drive line of each level: points along the bus's lane from the start marker through every stop bay and
/// zone of its route in order, ending in its last stop's bay. The autopilot steers along it.
/// </summary>
public static class LevelRoutes
{
    /// <summary>Straight stretches get a point at least this often.</summary>
    private const float Step = 10f;
    /// <summary>How far before and after a bay centre the line leaves and rejoins the lane.</summary>
    private const float BayLead = 20f, BayEdge = 8f;

    public static IReadOnlyList<Vector3> For(int level) => Build(CityData.Levels[level]);

    /// <summary>A drive through <paramref name="nodes"/> with no stops on the way (tools that roam the town).</summary>
    internal static IReadOnlyList<Vector3> Through(Node[] nodes) => Build(new LevelRoute(-1, nodes, [], [], []));

    private static List<Vector3> Build(LevelRoute route)
    {
        var pts = new List<Vector3>();
        var nodes = route.Nodes;
        var lastLeg = nodes.Length - 2;
        float cursor = 0;
        for (var leg = 0; leg <= lastLeg; leg++)
        {
            var a = nodes[leg];
            var b = nodes[leg + 1];
            var items = route.Items.Where(i => i.Leg == leg).OrderBy(i => i.S).ToList();
            var first = true;
            foreach (var item in items)
            {
                if (leg == 0 && first && CityData.IsBay(item.Kind) && pts.Count == 0)
                {
                    // The bus starts parked in a bay and pulls out into the lane.
                    pts.Add(RoadGeometry.Bay(a, b, item.S));
                    pts.Add(RoadGeometry.Bay(a, b, item.S + BayEdge));
                    pts.Add(RoadGeometry.Drive(a, b, item.S + BayLead));
                    cursor = item.S + BayLead;
                }
                else if (item.Kind == "garage")
                {
                    for (var s = cursor + 3f; s < CityData.GarageCurveOut - 1f; s += 3f)
                        pts.Add(RoadGeometry.Along(a, b, s, RoadGeometry.GarageLateral(s)));
                    pts.Add(RoadGeometry.Drive(a, b, CityData.GarageCurveOut));
                    cursor = CityData.GarageCurveOut;
                }
                else if (CityData.IsBay(item.Kind))
                {
                    LaneTo(pts, a, b, cursor, item.S - BayLead);
                    pts.Add(RoadGeometry.Bay(a, b, item.S - BayEdge));
                    pts.Add(RoadGeometry.Bay(a, b, item.S));
                    if (leg == lastLeg && item.Kind == ZoneTags.Drop2) return pts;
                    pts.Add(RoadGeometry.Bay(a, b, item.S + BayEdge));
                    pts.Add(RoadGeometry.Drive(a, b, item.S + BayLead));
                    cursor = item.S + BayLead;
                }
                else
                {
                    LaneTo(pts, a, b, cursor, item.S);
                    cursor = item.S;
                }
                first = false;
            }
            if (leg == lastLeg) break;
            var (corner, outAlong, inAlong) = RoadGeometry.Corner(a, b, nodes[leg + 2], steps: 8, radius: Radius(route, leg, cursor), offset: CityData.DriveOffset);
            LaneTo(pts, a, b, cursor, Math.Min(inAlong, CityData.Spacing - 8f) - 4f);
            pts.AddRange(corner);
            cursor = outAlong;
            if (outAlong < 1f)
            {
                // Straight over the junction: pick up the next street's lane just past it.
                pts.Add(RoadGeometry.Drive(b, nodes[leg + 2], 8f));
                cursor = 8f;
            }
        }
        return pts;
    }

    /// <summary>
    /// How wide the bus takes the corner after <paramref name="leg"/>: as wide as the stops before and
    /// after it allow, up to 16 m. A 12 m bus turns no tighter than about 9.5 m, and on a tight
    /// right turn its front swings into the oncoming lane.
    /// </summary>
    private static float Radius(LevelRoute route, int leg, float cursor)
    {
        var nodes = route.Nodes;
        var (inP, outP) = RoadGeometry.CornerPoint(nodes[leg], nodes[leg + 1], nodes[leg + 2], CityData.DriveOffset);
        var before = CityData.Spacing + inP - cursor - 3f;
        var next = route.Items.Where(i => i.Leg == leg + 1).Select(i => CityData.IsBay(i.Kind) ? i.S - BayLead : i.S).DefaultIfEmpty(CityData.Spacing).Min();
        var after = next - outP - 3f;
        return Math.Clamp(Math.Min(before, after), 10f, 16f);
    }

    /// <summary>Lane points from just after <paramref name="from"/> up to <paramref name="to"/> (inclusive), at most <see cref="Step"/> apart.</summary>
    private static void LaneTo(List<Vector3> pts, Node a, Node b, float from, float to)
    {
        if (to <= from + 0.5f) return;
        var n = (int)MathF.Ceiling((to - from) / Step);
        for (var k = 1; k <= n; k++) pts.Add(RoadGeometry.Drive(a, b, from + (to - from) * k / n));
    }
}
