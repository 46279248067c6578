using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

public enum TurnKind { Straight, Left, Right }

/// <summary>
/// A junction on a level's route, <see cref="S"/> metres along its drive line, and the street after it;
/// <see cref="StartS"/>: where along the line a bus in its lane must start turning to come out in the
/// next street's lane (the junction itself for a straight crossing).
/// </summary>
public readonly record struct RouteTurn(float S, TurnKind Kind, string Onto, float StartS);

/// <summary>A stop on a level's route: <see cref="S"/> metres along its drive line, its tag and its street.</summary>
public readonly record struct RouteStop(float S, string Tag, string Street, Vector2 At);

/// <summary>
/// An upgrade offered on the route: where along the drive line, its zone tag, and what it gives in the
/// player's words. <see cref="TurnIn"/> is where a bus leaves the lane for it (the start of the garage's
/// driveway, off the road on the right), or null for an offer in the lane itself.
/// </summary>
public readonly record struct RouteOffer(float S, string Tag, string What, float? TurnIn = null);

/// <summary>
/// What a driver needs to know about a level's route: its drive line, the junctions it turns at and the
/// stops it calls at, in order, and the words that say what comes next.
/// </summary>
public sealed class RouteGuide
{
    /// <summary>How far ahead a turn or a stop is announced.</summary>
    public const float AnnounceWithin = 160f;
    /// <summary>
    /// Closer than this to a stop's bay (its centre, from the bus's), the prompt says it is here: the
    /// bus's front is then in the bay, where the stop takes over. Said earlier, a driver stops short of it.
    /// </summary>
    public const float StopHereWithin = CityData.BayLength / 2 + 4f;
    /// <summary>
    /// How long before the point where the bus must start turning the prompt says "now": about the time
    /// a driver takes to read it and press the key. It never says "now" once the point has passed.
    /// </summary>
    public const float NowLeadSeconds = 0.6f;
    /// <summary>The least distance ahead of the point that "now" shows at, for a bus creeping up to it, m.</summary>
    public const float NowLeadLeast = 2.5f;
    /// <summary>The speed a bus takes a corner at, m/s (15 km/h): the turn's start is placed for its lock at that speed.</summary>
    public const float TurnSpeed = 15f / 3.6f;
    /// <summary>Distances in the prompt go in steps of this, m: the number changes as the bus moves.</summary>
    public const float DistanceStep = 5f;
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
            var start = s;
            if (kind != TurnKind.Straight)
            {
                // On its lane, this far short of the junction's centre: a right turn swings round the near
                // corner, a left one crosses the junction first.
                var before = TurnStartBefore(kind == TurnKind.Right);
                var p = j - d1 * before + RoadGeometry.RightOf(d1) * CityData.DriveOffset;
                start = MathF.Min(s, Line.Project(new Vector2(p.X, p.Z), from, 400f, out _));
            }
            turns.Add(new RouteTurn(s, kind, LevelContent.StreetName(at, b), start));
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
        Offers = OffersOn(route);
    }

    /// <summary>Offer zone tags in the order the offers come, matched with what each gives.</summary>
    private static readonly string[] OfferTags = ZoneTags.Of(ZoneKind.Offer);

    private List<RouteOffer> OffersOn(LevelRoute route)
    {
        var offers = new List<RouteOffer>();
        foreach (var item in route.Items)
        {
            var tag = item.Kind == "garage" ? ZoneTags.Change : item.Kind;
            var k = Array.IndexOf(OfferTags, tag);
            if (k < 0) continue;
            var (a, b) = (route.Nodes[item.Leg], route.Nodes[item.Leg + 1]);
            var garage = item.Kind == "garage";
            var p = garage
                ? RoadGeometry.Along(a, b, CityData.GarageChangeZone, CityData.GarageOffset)
                : LevelContent.Pose(route, item).Pos;
            // The garage stands off the road: its driveway leaves the lane just past the junction, and a
            // bus that keeps to the lane past there has missed the way in.
            var way = RoadGeometry.Along(a, b, CityData.GarageCurveIn, CityData.DriveOffset);
            float? turnIn = garage ? Line.Project(new Vector2(way.X, way.Z), 0, Line.Length, out _) : null;
            offers.Add(new RouteOffer(Line.Project(new Vector2(p.X, p.Z), 0, Line.Length, out _), tag, LevelReport.Upgrades[k].Name, turnIn));
        }
        return offers;
    }

    /// <summary>The upgrades offered on the route, in driving order.</summary>
    public IReadOnlyList<RouteOffer> Offers { get; }

    /// <summary>The first offer not yet passed at <paramref name="progress"/> nor answered (the first <paramref name="answered"/> of them), if any.</summary>
    public RouteOffer? NextOffer(float progress, int answered = 0)
    {
        for (var i = answered; i < Offers.Count; i++)
            if (Offers[i].S + OfferReach > progress) return Offers[i];
        return null;
    }

    /// <summary>An offer is behind the bus once it is this far past the offer's zone, m.</summary>
    public const float OfferReach = 4f;

    /// <summary>
    /// How far short of a junction's centre a city bus in its lane starts a turn on full lock at
    /// <see cref="TurnSpeed"/>, to come out in the next street's lane: its turning radius there, from
    /// the lane's offset on, less the way it rolls while its wheels turn in.
    /// </summary>
    public static float TurnStartBefore(bool right)
    {
        var wheelbase = BusBuilder.Specs[0].Wheelbase;
        var lockAngle = CityBus.Engine.Steering.LockAt(TurnSpeed, wheelbase);
        var radius = wheelbase / MathF.Tan(lockAngle);
        // A held key asks for full lock only after a moment; the bus rolls on that much less turned.
        var turningIn = TurnSpeed * CityBus.Engine.Steering.KeyTurnInSeconds;
        return MathF.Max(0f, (right ? radius + CityData.DriveOffset : radius - CityData.DriveOffset) + turningIn);
    }

    /// <summary>
    /// What the prompt says to a bus standing beside its next stop's bay but not in it: which way the bay
    /// is from the bus (a lane out on the road, up on the pavement, or in line just short of it or past it).
    /// </summary>
    public const string PullInRight = "Pull into the bay on your right", PullInLeft = "Pull into the bay on your left",
        PullForward = "Pull forward into the bay", BackInto = "Back up into the bay";
    /// <summary>Slower than this, m/s, a bus is standing, not driving past.</summary>
    public const float StandingBelow = 0.5f;
    /// <summary>How far short of or past the bay's zone, and how far out from it (a lane), a standing bus is still beside it, m.</summary>
    public const float BesideAlong = 6f, BesideOut = 3.5f;

    /// <summary>
    /// The words for a bus standing at <paramref name="at"/> (its trigger box <paramref name="busSize"/>:
    /// width, length) beside the bay of stop <paramref name="nextStop"/> without touching its zone, a lane
    /// out from it or just short of it; null for any other bus. Touching the zone calls at the stop.
    /// </summary>
    public string? PullIn(int nextStop, Vector2 at, float speed, Vector2 busSize)
    {
        if (nextStop >= Stops.Count || MathF.Abs(speed) >= StandingBelow) return null;
        var stop = Stops[nextStop];
        var dir = Line.DirectionAt(stop.S);
        var d = at - stop.At;
        // Along the road from the bay's centre (short is negative), and across it from the zone's centre,
        // which sits a little towards the lane from the bay's (right of it is positive).
        var along = Vector2.Dot(d, dir);
        var across = Vector2.Dot(d, new Vector2(-dir.Y, dir.X)) + LevelContent.BayTriggerShift;
        var reachAlong = CityData.BayLength / 2 + busSize.Y / 2;
        var reachAcross = LevelContent.BayTriggerWidth / 2 + busSize.X / 2;
        var (offAlong, offAcross) = (MathF.Abs(along) >= reachAlong, MathF.Abs(across) >= reachAcross);
        if (!offAlong && !offAcross || MathF.Abs(along) >= reachAlong + BesideAlong || MathF.Abs(across) >= reachAcross + BesideOut) return null;
        if (offAcross) return across < 0 ? PullInRight : PullInLeft;
        return along < 0 ? PullForward : BackInto;
    }

    // The prompt's words, made a new string only when they change.
    private readonly TextLine _prompt = new();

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
        for (var i = 0; i < Turns.Count; i++) if (Turns[i].S <= progress) street = Turns[i].Onto;
        return street;
    }

    /// <summary>
    /// The one line a driver on the route reads: the next turn or stop, whichever comes first and is near,
    /// otherwise the street to follow.
    /// </summary>
    /// <param name="offersAnswered">How many of the route's offers the driver has answered, in driving order: an answered offer is not announced.</param>
    public string Prompt(float progress, int nextStop, float speed = 0f, int offersAnswered = 0)
    {
        var turn = NextTurn(progress);
        RouteStop? stop = nextStop < Stops.Count ? Stops[nextStop] : null;
        // An offer comes before the turn or stop after it, as a stop does.
        if (NextOffer(progress, offersAnswered) is { } o && o.S - progress <= AnnounceWithin && (turn is not { } t1 || o.S < t1.S) && (stop is not { } s1 || o.S < s1.S))
        {
            if (o.TurnIn is not { } door)
                return o.S - progress <= StopHereWithin ? _prompt.Set($"Offer here: {o.What}") : _prompt.Set($"Offer ahead: {o.What}, {Rounded(o.S - progress):0} m");
            return door - progress <= StopHereWithin
                ? _prompt.Set($"Offer here: turn right into the garage for {o.What}")
                : _prompt.Set($"Offer ahead: {o.What} in the garage on the right, {Rounded(door - progress):0} m");
        }
        if (turn is { } t && (stop is not { } s0 || t.S < s0.S) && t.S - progress <= AnnounceWithin)
            return TurnText(_prompt, t, t.StartS - progress, speed);
        if (stop is { } s && s.S - progress <= AnnounceWithin)
        {
            var last = nextStop == Stops.Count - 1 ? "Last stop" : "Stop";
            var d = s.S - progress;
            return d <= StopHereWithin
                ? _prompt.Set($"{last} here on the right: {s.Street}")
                : _prompt.Set($"{last} ahead on the right: {s.Street}, {Rounded(d):0} m");
        }
        return stop is null ? "" : _prompt.Set($"Follow {StreetAt(progress)}");
    }

    /// <summary>
    /// The words for a turn <paramref name="toStart"/> metres short of where the bus must start turning,
    /// at <paramref name="speed"/> m/s: a distance, then "now" just before the point, then the turn alone
    /// while the bus is in it.
    /// </summary>
    public static string TurnText(RouteTurn t, float toStart, float speed = 0f) => TurnText(new TextLine(), t, toStart, speed);

    private static string TurnText(TextLine line, RouteTurn t, float toStart, float speed)
    {
        var what = t.Kind switch { TurnKind.Left => "Turn left", TurnKind.Right => "Turn right", _ => "Straight on" };
        var onto = t.Kind == TurnKind.Straight ? "along" : "onto";
        if (toStart < 0) return line.Set($"{what} {onto} {t.Onto}");
        var lead = MathF.Max(NowLeadLeast, MathF.Abs(speed) * NowLeadSeconds);
        return toStart <= lead ? line.Set($"{what} now {onto} {t.Onto}") : line.Set($"{what} in {Rounded(toStart):0} m {onto} {t.Onto}");
    }

    /// <summary>Distances as a driver reads them: in steps of <see cref="DistanceStep"/>, never less than one step.</summary>
    public static float Rounded(float d) => MathF.Max(DistanceStep, MathF.Round(d / DistanceStep) * DistanceStep);
}
