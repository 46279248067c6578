using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// Watches the bus on the level's route each frame, for everything on screen that guides the driver:
/// how far along the route it is, whether it has left it, which stop is next, its speed and the level's time.
/// It only reads the scene; it changes nothing the mission owns.
/// </summary>
public sealed class RouteWatch : Component, IFrameUpdate
{
    private bool[] _seenLive = [];
    private SceneObject?[]? _offerPanels;
    private Vector2? _last;
    private bool _placed;
    private readonly TextLine _passed = new();
    private VehicleController? _bus;
    private Vector2 _busSize;

    public RouteGuide? Guide { get; private set; }
    public RouteTracker? Tracker { get; private set; }
    public SideOfRoad Side { get; } = new();
    /// <summary>Whether the prompt is a warning (off the route, or on the wrong side of the road).</summary>
    public bool Warning => Tracker is { OffRoute: true } || Side.WrongSide;
    /// <summary>Stops called at so far, in route order.</summary>
    public int Served { get; private set; }
    public bool Done => Guide is not null && Served >= Guide.Stops.Count;
    /// <summary>Seconds since the bus first moved, up to the last stop, time paused left out.</summary>
    public double LevelTime { get; private set; }
    public bool Started { get; private set; }
    public float SpeedKmh { get; private set; }
    public Vector2 BusAt { get; private set; }
    public Vector2 BusHeading { get; private set; } = new(0, -1);

    protected override void Start()
    {
        var level = LevelSelection.LevelNo;
        if (level < 0 || level >= CityData.LevelCount) return;
        Guide = new RouteGuide(CityData.Levels[level], LevelRoutes.For(level));
        Tracker = new RouteTracker(Guide.Line);
        // A zone live from the start may be served on the first physics step, before any frame looks at it.
        _seenLive = Guide.Stops.Select(st => Guide.Route.LiveAtStart.Contains(st.Tag)).ToArray();
    }

    /// <summary>The line the driver reads now: off the route, or the next turn or stop.</summary>
    public string Prompt()
    {
        if (Guide is null || Tracker is null || Done) return "";
        if (Side.WrongSide) return SideOfRoad.Text;
        if (Tracker.OffRoute) return Tracker.OffRouteText();
        var next = Served;
        if (next < Guide.Stops.Count && Tracker.Progress > Guide.Stops[next].S + RouteGuide.StopReach)
            return _passed.Set($"You passed the stop: back up to {Guide.Stops[next].Street}");
        if (Guide.PullIn(next, BusAt, SpeedKmh / 3.6f, _busSize) is { } pullIn) return pullIn;
        if (Scene is { } scene && RedAhead(scene.TrafficSignals, BusAt, BusHeading, Host.Clock.SceneTime)) return RedLightText;
        return Guide.Prompt(Tracker.Progress, next, SpeedKmh / 3.6f, OffersAnswered);
    }

    /// <summary>What the prompt says while the bus comes up to a red light.</summary>
    public const string RedLightText = "Red light ahead: stop and wait for green";
    /// <summary>How far short of a junction its red light is the driver's next thing to heed, metres.</summary>
    public const float RedLightNear = 35f;

    /// <summary>Whether a bus at <paramref name="at"/>, nose along <paramref name="heading"/>, is coming up to a junction that shows it red and is not in it yet.</summary>
    public static bool RedAhead(IReadOnlyList<TrafficSignal> signals, Vector2 at, Vector2 heading, double time)
    {
        // Index loop: asked every time the prompt is written, and an interface's enumerator is a new object.
        for (var i = 0; i < signals.Count; i++)
        {
            var s = signals[i];
            if (s.IsLive && s.AheadOf(at, heading) is { } ahead && ahead > s.Radius && ahead - s.Radius <= RedLightNear
                && s.LightFor(new Vector3(heading.X, 0, heading.Y), time) == SignalLight.Red)
                return true;
        }
        return false;
    }

    public void FrameUpdate(float dt)
    {
        if (Guide is null || Tracker is null) return;
        var bus = Host.Vehicles.Active;
        if (bus is null) return;
        if (bus != _bus)
        {
            // A new bus (a swap at an offer): its trigger box is what meets a stop's zone.
            _bus = bus;
            var box = bus.Object.GetComponents<BoxCollider>().FirstOrDefault(c => c.IsTrigger);
            _busSize = box is null ? Vector2.Zero : new Vector2(box.Size.X, box.Size.Z);
        }
        var t = bus.Object.Transform;
        var p = new Vector2(t.Position.X, t.Position.Z);
        var f = t.Forward;
        var heading = new Vector2(f.X, f.Z);
        if (heading.LengthSquared() > 1e-6f) BusHeading = Vector2.Normalize(heading);
        BusAt = p;
        SpeedKmh = MathF.Abs(bus.ForwardSpeed) * 3.6f;
        if (!_placed || _last is { } q && Vector2.Distance(p, q) > 30f)
        {
            // The first frame, or the bus set down somewhere new (a stop's marker, a swapped bus).
            Tracker.Reset(p);
            _placed = true;
        }
        else if (dt > 0)
        {
            Tracker.Update(p, BusHeading, (p - _last!.Value) / dt, dt);
        }
        _last = p;
        Side.Update(p, BusHeading, bus.ForwardSpeed, dt);
        CountServed();
        CountAnswered();
        if (!Started && SpeedKmh > 2f) Started = true;
        // The level's clock stops while the game is paused.
        if (Started && !Done && !Gameplay.PausedIn(Scene)) LevelTime += dt;
    }

    /// <summary>How many of the route's offers have been put to the driver (their panel shown), in driving order.</summary>
    public int OffersAnswered { get; private set; }

    /// <summary>An offer is answered once its panel has shown: after a yes or a no the prompt moves on to what comes next.
    /// An offer driven past without stopping counts too, so the next one's panel is the one looked at.</summary>
    private void CountAnswered()
    {
        if (Gameplay.Instance is not { } g || g.Object?.Scene != Scene) return;
        _offerPanels ??= OfferPanels(g);
        while (OffersAnswered < _offerPanels.Length
            && (_offerPanels[OffersAnswered] is { ActiveInHierarchy: true } || Tracker!.Progress > Guide!.Offers[OffersAnswered].S + RouteGuide.OfferReach))
            OffersAnswered++;
    }

    /// <summary>Each offer's panel, found once so a frame looks at one object (a method of its own: its lambda's capture would be made on every call).</summary>
    private SceneObject?[] OfferPanels(Gameplay g) =>
        Guide!.Offers.Select(o => Upgrades.ByOffer.FirstOrDefault(u => u.Zone == o.Tag) is { } u && u.Offer - 1 < g.changebus.Length ? g.changebus[u.Offer - 1] : null).ToArray();

    /// <summary>A stop is served once its zone has been live and is then switched off by the mission.</summary>
    private void CountServed()
    {
        if (Gameplay.Instance is not { } g || g.Object?.Scene != Scene) return;
        while (Served < Guide!.Stops.Count)
        {
            var zone = StopZones.Of(g, Guide.Route.Level, Guide.Stops[Served].Tag);
            if (zone is null) { Served++; continue; }
            if (zone.ActiveInHierarchy) { _seenLive[Served] = true; return; }
            if (!_seenLive[Served]) return;
            Served++;
        }
    }
}

/// <summary>The stop zone each stop tag of a level shows, in the director's registry.</summary>
public static class StopZones
{
    public static SceneObject? Of(Gameplay g, int level, string tag)
    {
        var (array, index) = tag switch
        {
            ZoneTags.Pick => (g.pickParking, level),
            ZoneTags.Pick1 => (g.pickParking1, level),
            ZoneTags.Drop1 => (g.dropparking, level),
            ZoneTags.Drop2 => (g.dropparking1, level),
            ZoneTags.Drop3 => (g.dropparking2, level),
            ZoneTags.Pick5 => (g.pickParking, 10),
            ZoneTags.Pick6 => (g.pickParking, 11),
            ZoneTags.Pick7 => (g.pickParking, 12),
            _ => (null, -1),
        };
        return array is not null && index >= 0 && index < array.Length ? array[index] : null;
    }
}
