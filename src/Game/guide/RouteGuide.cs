using System.Globalization;
using System.Numerics;
using CityBus.Game.Content;

namespace CityBus.Game;

public enum TurnKind { Straight, Left, Right }

/// <summary>A junction on a level's route, <see cref="S"/> metres along its drive line, and the street after it.</summary>
public readonly record struct RouteTurn(float S, TurnKind Kind, string Onto);

/// <summary>A stop on a level's route: <see cref="S"/> metres along its drive line, its tag and its street.</summary>
public readonly record struct RouteStop(float S, string Tag, string Street, Vector2 At);

/// <summary>
/// What a driver needs to know about a level's route: its drive line, the junctions it turns at and the
/// stops it calls at, in order, and the words that say what comes next.
/// </summary>
public sealed class RouteGuide
{
    /// <summary>How far ahead a turn or a stop is announced.</summary>
    public const float AnnounceWithin = 160f;
    /// <summary>Closer than this, the prompt says "now".</summary>
    public const float NowWithin = 18f;
    /// <summary>A stop counts as reached once the bus is this far along the line past the first point of its bay.</summary>
    public const float StopReach = 8f;

    public RouteGuide(LevelRoute route, IReadOnlyList<Vector3> driveLine)
    {
        Route = route;
        Line = new RoutePath(driveLine);
        var turns = new List<RouteTurn>();
        var from = 0f;
        for (var k = 0; k + 2 < route.Nodes.Length; k++)
        {
            var (a, at, b) = (route.Nodes[k], route.Nodes[k + 1], route.Nodes[k + 2]);
            var d1 = RoadGeometry.Direction(a, at);
            var d2 = RoadGeometry.Direction(at, b);
            var kind = Vector3.Dot(d1, d2) > 0.9f ? TurnKind.Straight : RoadGeometry.IsRightTurn(a, at, b) ? TurnKind.Right : TurnKind.Left;
            var j = CityData.At(at);
            var s = Line.Project(new Vector2(j.X, j.Z), from, 400f, out _);
            turns.Add(new RouteTurn(s, kind, LevelContent.StreetName(at, b)));
            from = s;
        }
        Turns = turns;
        var stops = new List<RouteStop>();
        from = 0f;
        foreach (var item in route.Items.Where(i => i.Kind != "start" && CityData.IsBay(i.Kind)))
        {
            var (pos, _) = LevelContent.Pose(route, item);
            var at = new Vector2(pos.X, pos.Z);
            var s = Line.Project(at, from, 400f, out _);
            var (a, b) = (route.Nodes[item.Leg], route.Nodes[item.Leg + 1]);
            stops.Add(new RouteStop(s, item.Kind, LevelContent.StreetName(a, b), at));
            from = s;
        }
        Stops = stops;
    }

    public LevelRoute Route { get; }
    public RoutePath Line { get; }
    public IReadOnlyList<RouteTurn> Turns { get; }
    public IReadOnlyList<RouteStop> Stops { get; }

    /// <summary>The first turn or straight crossing still ahead of <paramref name="progress"/>, if any.</summary>
    public RouteTurn? NextTurn(float progress)
    {
        // Index loops: the guide is asked every frame, and an interface's enumerator is a new object.
        for (var i = 0; i < Turns.Count; i++)
            if (Turns[i].S > progress) return Turns[i];
        return null;
    }

    /// <summary>Index of the stop the bus is heading for (equal to <see cref="Stops"/>.Count once all are passed).</summary>
    public int NextStopIndex(float progress, int served)
    {
        var i = served;
        while (i < Stops.Count && progress > Stops[i].S + StopReach) i++;
        return i;
    }

    /// <summary>The street the bus is on at <paramref name="progress"/>: the one after the last junction passed.</summary>
    public string StreetAt(float progress)
    {
        var street = LevelContent.StreetName(Route.Nodes[0], Route.Nodes[1]);
        foreach (var t in Turns) if (t.S <= progress) street = t.Onto;
        return street;
    }

    /// <summary>
    /// The one line a driver on the route reads: the next turn or stop, whichever comes first and is near,
    /// otherwise the street to follow.
    /// </summary>
    public string Prompt(float progress, int nextStop)
    {
        var turn = NextTurn(progress);
        RouteStop? stop = nextStop < Stops.Count ? Stops[nextStop] : null;
        if (turn is { } t && (stop is not { } s0 || t.S < s0.S) && t.S - progress <= AnnounceWithin)
            return TurnText(t, t.S - progress);
        if (stop is { } s && s.S - progress <= AnnounceWithin)
        {
            var last = nextStop == Stops.Count - 1 ? "Last stop" : "Stop";
            var d = s.S - progress;
            return d <= NowWithin
                ? $"{last} here on the right: {s.Street}"
                : $"{last} ahead on the right: {s.Street}, {Metres(d)}";
        }
        return stop is null ? "" : $"Follow {StreetAt(progress)}";
    }

    public static string TurnText(RouteTurn t, float distance)
    {
        var what = t.Kind switch { TurnKind.Left => "Turn left", TurnKind.Right => "Turn right", _ => "Straight on" };
        var onto = t.Kind == TurnKind.Straight ? $"along {t.Onto}" : $"onto {t.Onto}";
        return distance <= NowWithin ? $"{what} now {onto}" : $"{what} in {Metres(distance)} {onto}";
    }

    /// <summary>Distances as a driver reads them: to the nearest 10 m.</summary>
    public static string Metres(float d) =>
        (MathF.Max(10f, MathF.Round(d / 10f) * 10f)).ToString("0", CultureInfo.InvariantCulture) + " m";
}
