using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using CityBus.Tests.Engine;

namespace CityBus.Tests.Game;

/// <summary>The prompts a driver reads along each level's route, and noticing a bus that leaves it.</summary>
public class GuideTests
{
    private static RouteGuide Guide(int level) => new(CityData.Levels[level], LevelRoutes.For(level));

    /// <summary>Every junction each route crosses, in order: how it goes on, and the street it goes onto.</summary>
    public static TheoryData<int, string> Turns() => new()
    {
        { 0, "Straight on along Harbour Street; Turn left onto Market Street; Straight on along Market Street; Turn right onto North Road" },
        { 1, "Turn left onto Harbour Street; Straight on along Harbour Street; Turn right onto Park Lane" },
        { 2, "Straight on along Mill Street; Turn right onto Market Street; Turn left onto Harbour Street" },
        { 3, "Turn left onto Mill Street; Turn right onto Park Lane; Turn left onto Harbour Street" },
        { 4, "Turn left onto Market Street; Straight on along Market Street" },
        { 5, "Turn right onto Harbour Street; Straight on along Harbour Street; Turn left onto Market Street; Straight on along Market Street" },
        { 6, "Turn right onto Park Lane; Straight on along Park Lane; Straight on along Park Lane" },
        { 7, "Turn left onto North Road; Straight on along North Road" },
        { 8, "Turn right onto North Road; Straight on along North Road" },
        { 9, "Turn left onto East Avenue; Straight on along East Avenue" },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Driving_the_route_the_prompt_names_each_junction_in_turn(int level, string expected)
    {
        var guide = Guide(level);
        var said = new SortedDictionary<float, string>();
        for (var s = 0f; s < guide.Line.Length; s += 2f)
        {
            var text = guide.Prompt(s, guide.NextStopIndex(s, 0));
            if (!text.StartsWith("Turn") && !text.StartsWith("Straight on")) continue;
            // "Turn left in 60 m onto X" and "Turn left now onto X" name the same junction.
            var junction = text.Replace(" now", "");
            var at = junction.IndexOf(" in ", StringComparison.Ordinal);
            if (at >= 0) junction = junction[..at] + junction[junction.IndexOf(" m ", at, StringComparison.Ordinal)..].Replace(" m ", " ");
            said.TryAdd(guide.NextTurn(s)!.Value.S, junction);
        }
        Assert.Equal(expected, string.Join("; ", said.Values));
    }

    [Fact]
    public void Distances_count_down_to_the_junction_and_stops_are_named_on_their_street()
    {
        var guide = Guide(1);
        var turn = guide.Turns[0];
        // Counted down to where the bus must start turning, in 5 m steps; "now" just before it, never after.
        Assert.Equal("Turn left in 60 m onto Harbour Street", guide.Prompt(turn.StartS - 60f, 1));
        Assert.Equal("Turn left in 55 m onto Harbour Street", guide.Prompt(turn.StartS - 56f, 1));
        Assert.Equal("Turn left in 5 m onto Harbour Street", guide.Prompt(turn.StartS - 4f, 1, 4f));
        Assert.Equal("Turn left now onto Harbour Street", guide.Prompt(turn.StartS - 2f, 1, 4f));
        // Creeping up at 4 km/h, "now" still shows for a couple of seconds, not a last moment.
        Assert.Equal("Turn left now onto Harbour Street", guide.Prompt(turn.StartS - 2.4f, 1, 1.1f));
        Assert.Equal("Turn left now onto Harbour Street", guide.Prompt(turn.StartS - 4f, 1, 8f));
        Assert.Equal("Turn left onto Harbour Street", guide.Prompt(turn.StartS + 0.5f, 1, 4f));
        Assert.Equal("Turn left onto Harbour Street", guide.Prompt(turn.S - 0.5f, 1, 4f));
        // The first stop is on East Avenue, before the turn: it is announced instead.
        var stop = guide.Stops[0];
        Assert.Equal(("pick", "East Avenue"), (stop.Tag, stop.Street));
        Assert.Equal("Stop ahead on the right: East Avenue, 40 m", guide.Prompt(stop.S - 40f, 0));
        Assert.Equal("Last stop ahead on the right: Park Lane, 30 m", guide.Prompt(guide.Stops[1].S - 30f, 1));
        // "Here" once the bus's front is in the bay, not a bus length short of it.
        Assert.Equal("Stop ahead on the right: East Avenue, 15 m", guide.Prompt(stop.S - 15f, 0));
        Assert.Equal("Stop here on the right: East Avenue", guide.Prompt(stop.S - 10f, 0));
        Assert.Equal("", guide.Prompt(guide.Line.Length, 2));
    }

    /// <summary>
    /// Each offer is announced as a stop is: what it gives and how far, until the bus is past it. The
    /// garage stands off the road: from where its driveway leaves the lane (just past the junction before
    /// it) the driver is told to turn in, not that the offer is still ahead.
    /// </summary>
    [Theory]
    [InlineData(0, "midibus", "Offer ahead: midibus, ", "Offer here: midibus")]
    [InlineData(1, "lights", "Offer ahead: lights, ", "Offer here: lights")]
    [InlineData(2, "red paint", "Offer ahead: red paint in the garage on the right, ", "Offer here: turn right into the garage for red paint")]
    [InlineData(3, "double-decker", "Offer ahead: double-decker, ", "Offer here: double-decker")]
    [InlineData(4, "green paint", "Offer ahead: green paint, ", "Offer here: green paint")]
    [InlineData(5, "violet paint", "Offer ahead: violet paint, ", "Offer here: violet paint")]
    public void Each_offer_is_announced_before_it_comes(int level, string what, string ahead, string here)
    {
        var guide = Guide(level);
        var offer = Assert.Single(guide.Offers);
        Assert.Equal(what, offer.What);
        // Where the driver acts on it: its zone in the lane, or where the way into the garage leaves the lane.
        var act = offer.TurnIn ?? offer.S;
        var served = guide.Stops.Count(s => s.S < offer.S);
        // Within announcing distance, after any turn or stop that comes first.
        var before = guide.Turns.Select(t => t.S).Concat(guide.Stops.Select(s => s.S + RouteGuide.StopReach)).Where(s => s < offer.S).DefaultIfEmpty(0).Max();
        var at = MathF.Max(before + 1, offer.S - 50);
        Assert.StartsWith(at < act - RouteGuide.StopHereWithin ? ahead : here, guide.Prompt(at, served));
        Assert.Equal(here, guide.Prompt(act - 1, served));
        Assert.Equal(here, guide.Prompt(offer.S - 1, served));
        Assert.DoesNotContain("Offer", guide.Prompt(offer.S + RouteGuide.OfferReach + 1, served));
        // Answered, it is not said again, though the bus is still in its zone.
        Assert.DoesNotContain("Offer", guide.Prompt(offer.S - 1, served, offersAnswered: 1));
    }

    /// <summary>Drives a tracker from <paramref name="from"/> in a straight line, nose along <paramref name="heading"/>, moving at <paramref name="velocity"/>.</summary>
    private static (RouteTracker Tracker, double OffAt) Drive(int level, float alongRoute, Vector2 heading, Vector2 velocity, float seconds, Vector2 nudge = default)
    {
        var guide = Guide(level);
        var tracker = new RouteTracker(guide.Line);
        var p = guide.Line.PointAt(alongRoute) + nudge;
        tracker.Reset(p);
        const float dt = 1 / 30f;
        double offAt = -1;
        for (var t = 0f; t < seconds; t += dt)
        {
            p += velocity * dt;
            tracker.Update(p, Vector2.Normalize(heading), velocity, dt);
            if (offAt < 0 && tracker.OffRoute) offAt = t;
        }
        return (tracker, offAt);
    }

    [Fact]
    public void A_bus_that_leaves_the_route_is_told_within_seconds_and_pointed_back()
    {
        var guide = Guide(1);
        var north = new Vector2(0, -1);
        // Level 1 turns left at its first junction; this bus drives straight on, north, at 10 m/s.
        var before = guide.Turns[0].S - 40f;
        var (wrong, offAt) = Drive(1, before, north, north * 10f, 12f);
        Assert.True(wrong.OffRoute);
        // It meets the junction after about 4 s and is well up the wrong street 2 s after that.
        Assert.InRange(offAt, 4.0, 8.0);
        Assert.Equal(WayBack.Behind, wrong.Back);
        Assert.Contains("turn round", wrong.OffRouteText());

        // Turned round in the right street and driving back towards the start.
        var (away, awayAt) = Drive(1, 30f, -north, -north * 8f, 4f);
        Assert.True(away.OffRoute);
        Assert.InRange(awayAt, RouteTracker.OffAfter - 0.1, RouteTracker.OffAfter + 0.5);

        // Reversing slowly out of a bay, and driving along the route, are not leaving it.
        var (reversing, _) = Drive(1, 40f, north, -north * 1.5f, 4f);
        Assert.False(reversing.OffRoute);
        var (on, onAt) = Drive(1, 0f, north, north * 10f, 5f, nudge: new Vector2(2.4f, 0));
        Assert.Equal(-1, onAt);
        Assert.True(on.Progress > 40f);
    }

    /// <summary>
    /// Harbour Street runs west to east along z = 50 (a westbound bus keeps to its north half); East Avenue
    /// runs north to south along x = 150. Each case drives a bus straight for a while and asks whether the
    /// prompt warns it off the wrong side of the road.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, bool> Sides() => new()
    {
        { "westbound left of the centre line", 100, 52.6f, -1, 0, 8, 2, true },
        { "not for long enough yet", 100, 52.6f, -1, 0, 8, 1.2f, false },
        { "reversing there counts too", 100, 52.6f, -1, 0, -3, 2, true },
        { "standing there is not driving", 100, 52.6f, -1, 0, 0, 5, false },
        { "westbound in its own lane", 100, 47.4f, -1, 0, 8, 5, false },
        { "eastbound in its own lane", 100, 52.6f, 1, 0, 8, 5, false },
        { "across the street", 100, 52.6f, 0, -1, 8, 5, false },
        { "in a junction", 52, 53, -1, 0, 8, 5, false },
        { "northbound left of the centre line", 148.5f, 0, 0, -1, 8, 2, true },
        { "southbound in its own lane", 148.5f, 0, 0, 1, 8, 5, false },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_bus_held_on_the_wrong_side_of_the_road_is_told_to_keep_right(string why, float x, float z, float hx, float hz, float speed, float seconds, bool warned)
    {
        var side = new SideOfRoad();
        var at = new Vector2(x, z);
        var heading = new Vector2(hx, hz);
        const float dt = 1 / 30f;
        // Held in place on purpose: only where the bus is matters, not how it got there.
        for (var t = 0f; t < seconds; t += dt) side.Update(at, heading, speed, dt);
        Assert.True(warned == side.WrongSide, why);
        if (!warned) return;
        // Steered back over the centre line, the warning goes at once.
        var back = at + new Vector2(-heading.Y, heading.X) * 5.2f;
        side.Update(back, heading, speed, dt);
        Assert.False(side.WrongSide, why);
    }

    /// <summary>
    /// A junction at the origin with its light along Z red for the first 16.5 s; a bus at (x, z) with its
    /// nose along (hx, hz) at the given second. The prompt says to wait only coming up to it on red.
    /// </summary>
    public static TheoryData<string, float, float, float, float, double, bool> RedLights() => new()
    {
        { "coming up to it on red", 0, 30, 0, -1, 5, true },
        { "just short of it", 0, 8, 0, -1, 5, true },
        { "on green", 0, 30, 0, -1, 20, false },
        { "still far off", 0, 60, 0, -1, 5, false },
        { "already in it", 0, 4, 0, -1, 5, false },
        { "driving away from it", 0, -30, 0, -1, 5, false },
        { "in the next lane over", 3, 30, 0, -1, 5, true },
        { "on a parallel street", 20, 30, 0, -1, 5, false },
    };

    [Theory]
    [MemberData(nameof(RedLights))]
    public void Coming_up_to_a_red_light_the_prompt_says_to_wait_for_green(string why, float x, float z, float hx, float hz, double time, bool waits)
    {
        var (_, scene) = EngineFixture.Start(s => s.Add(new SceneObject("signal")).AddComponent(new TrafficSignal { Radius = 6.5f }));
        Assert.True(waits == RouteWatch.RedAhead(scene.TrafficSignals, new Vector2(x, z), new Vector2(hx, hz), time), why);
    }

    /// <summary>
    /// A city bus on level 1, parallel to its first stop's bay: <paramref name="along"/> metres past the
    /// bay's centre (short is negative), <paramref name="right"/> metres right of it (the lane is to the
    /// left), at the given speed. Only a bus standing beside the bay, clear of its zone, is told to pull in,
    /// and told which way the bay is from it.
    /// </summary>
    public static TheoryData<string, float, float, float, string?> BesideBays() => new()
    {
        { "standing a lane out, over the centre line", 0, -5f, 0, RouteGuide.PullInRight },
        { "standing just short of it", -16f, -2.4f, 0, RouteGuide.PullForward },
        { "standing just past its centre, a lane out", 6f, -5f, 0, RouteGuide.PullInRight },
        { "up on the pavement beside it", 0, 4.5f, 0, RouteGuide.PullInLeft },
        { "standing just past it, in line", 16f, -0.5f, 0, RouteGuide.BackInto },
        { "in the bay", 0, 0, 0, null },
        { "on its lane beside the bay: the zone reaches it", 0, -2.4f, 0, null },
        { "its front just in the zone", -13f, -2.4f, 0, null },
        { "driving past a lane out", 0, -5f, 4f, null },
        { "well short of it", -26f, -2.4f, 0, null },
        { "across the street", 0, -10f, 0, null },
    };

    [Theory]
    [MemberData(nameof(BesideBays))]
    public void A_bus_standing_beside_the_bay_is_told_to_pull_in(string why, float along, float right, float speed, string? told)
    {
        var guide = Guide(1);
        var stop = guide.Stops[0];
        var dir = guide.Line.DirectionAt(stop.S);
        var at = stop.At + dir * along + new Vector2(-dir.Y, dir.X) * right;
        var bus = BusBuilder.Specs[0];
        var said = guide.PullIn(0, at, speed, new Vector2(bus.Width + 0.3f, bus.Length + 1f));
        Assert.True(told == said, $"{why}: {said}");
    }
}
