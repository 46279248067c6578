using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Plays a level as a player would, through the host's input state and the buttons on screen:
/// presses start, follows the level's route, stops in stop and offer zones, waits while the
/// mission holds the bus, answers offers and moves on from the completion panel.
/// Call <see cref="Tick"/> once before each <see cref="Host.Frame"/>.
/// </summary>
public sealed class Autopilot
{
    // A body with more drag than this is being held by a stop or an offer.
    private const float HoldingDrag = 1f;
    private const float ZoneReach = 1.5f;
    private const double RefreshEvery = 1.0;
    private const double RepressAfter = 2.0;

    private readonly Host _host;
    private readonly Func<int, IReadOnlyList<Vector3>>? _routes;
    private readonly ObstacleProbe _probe = new();
    private readonly Dictionary<UiButton, double> _pressed = new();
    // When each answer button was first seen live, for an offer held on screen before it is answered.
    private readonly Dictionary<UiButton, double> _offered = new();
    private readonly HashSet<BoxCollider> _served = new();
    private readonly HashSet<BoxCollider> _heldIn = new();
    private readonly HashSet<BoxCollider> _touching = new();
    private readonly List<BoxCollider> _zones = new();
    private readonly List<UiButton> _buttons = new();
    private readonly List<BoxCollider> _colliders = new();
    private RoutePath _route;
    private Scene? _scene;
    private double _refreshAt;
    private VehicleController? _vehicle;
    private double _vehicleQueryAt;
    private bool _placed;
    private double _restSince = -1;
    private bool _handedOver;
    // Made once: a lambda or method group handed on every frame is a new delegate each time.
    private readonly Func<UiButton, ButtonKind, bool> _allowed;
    private readonly Func<float, Vector2> _routePoint;
    private readonly List<UiButton> _gone = new();
    private double _now;

    public Autopilot(Host host, IReadOnlyList<Vector3> route, AutopilotOptions? options = null)
    {
        _host = host;
        _route = new RoutePath(route);
        Options = options ?? new AutopilotOptions();
        _allowed = Allowed;
        _routePoint = RoutePoint;
    }

    /// <summary>Takes each level's route from <paramref name="routes"/> when that level's scene starts.</summary>
    public Autopilot(Host host, Func<int, IReadOnlyList<Vector3>> routes, AutopilotOptions? options = null)
        : this(host, Array.Empty<Vector3>(), options) => _routes = routes;

    public AutopilotOptions Options { get; }
    public AutopilotPhase Phase { get; private set; }
    /// <summary>The level is complete and there is nothing further to play.</summary>
    public bool IsDone => Phase == AutopilotPhase.Done;
    /// <summary>The zone the bus last reached in this level: its tag, and its name when that differs.</summary>
    public string? LastStop { get; private set; }
    /// <summary>Metres driven along the route.</summary>
    public float Progress { get; private set; }
    public RoutePath Route => _route;
    /// <summary>The operations of every button pressed, in order ("StartDriving", "No2", ...).</summary>
    public List<string> Presses { get; } = new();

    public void Tick()
    {
        var input = _host.Input;
        var scene = _host.Scenes.Current;
        if (scene is null) { Hold(input); return; }
        if (scene != _scene) EnterScene(scene);
        var now = _host.Clock.Time;
        if (now >= _refreshAt) Refresh(scene, now);

        var registry = Gameplay.Instance is { } g && g.Object?.Scene == scene ? g : null;
        var completion = registry?.complete is { ActiveInHierarchy: true };
        var level = LevelSelection.LevelNo;
        PressButtons(scene, completion, level, now);

        if (completion)
        {
            Hold(input);
            Phase = Options.Through is { } last && level < last ? AutopilotPhase.Held : AutopilotPhase.Done;
            return;
        }
        Drive(registry, now);
    }

    private void EnterScene(Scene scene)
    {
        _scene = scene;
        if (_routes is not null) _route = new RoutePath(_routes(LevelSelection.LevelNo));
        _placed = false;
        Progress = 0;
        _pressed.Clear();
        _offered.Clear();
        _served.Clear();
        _heldIn.Clear();
        _touching.Clear();
        _vehicle = null;
        _vehicleQueryAt = 0;
        _refreshAt = double.MinValue;
        _restSince = -1;
        _handedOver = false;
        LastStop = null;
        Phase = AutopilotPhase.Driving;
    }

    // Whole-scene walks are costly in the city; objects made later are picked up within a second.
    private void Refresh(Scene scene, double now)
    {
        _refreshAt = now + RefreshEvery;
        scene.CollectComponents(_buttons);
        scene.CollectComponents(_colliders);
        _zones.Clear();
        foreach (var c in _colliders)
            if (c.IsTrigger && AutopilotTables.IsZoneTag(c.Object.Tag)) _zones.Add(c);
        _probe.Refresh(_colliders);
    }

    private void PressButtons(Scene scene, bool completion, int level, double now)
    {
        // A button that went away may be pressed again when it comes back.
        ForgetGone(_pressed);
        if (Options.AnswerAfter > 0)
        {
            ForgetGone(_offered);
            // An offer held on screen is answered first: nothing else is pressed while it waits.
            var waiting = false;
            foreach (var b in _buttons)
                if (b.CanPress && ButtonChoice.AnswersWith(b, Options.Answer) && !Offered(b)) waiting = true;
            if (waiting) return;
        }
        _now = now;
        var (button, kind) = ButtonChoice.Choose(_buttons, completion, level, Options.Through, Options.Answer, _allowed);
        if (button is null) return;
        _pressed[button] = now;
        if (kind == ButtonKind.DriveBack) _handedOver = true;
        Presses.Add(string.Join("+", button.Bindings));
        Click(scene, button);
    }

    private void ForgetGone(Dictionary<UiButton, double> seen)
    {
        if (seen.Count == 0) return;
        _gone.Clear();
        foreach (var b in seen.Keys) if (!b.CanPress) _gone.Add(b);
        foreach (var b in _gone) seen.Remove(b);
    }

    /// <summary>Whether the autopilot may press a button of this kind now: not twice, except to hand the drive back again after a while.</summary>
    private bool Allowed(UiButton b, ButtonKind k) =>
        (!_pressed.TryGetValue(b, out var at) || (k == ButtonKind.DriveBack && _now - at >= RepressAfter)) && (k != ButtonKind.Answer || Offered(b));

    /// <summary>The offer has been on screen long enough to be answered (offers stop game time, so this counts unscaled time).</summary>
    private bool Offered(UiButton button)
    {
        if (Options.AnswerAfter <= 0) return true;
        var real = _host.Clock.RealTime;
        if (!_offered.TryGetValue(button, out var since)) _offered[button] = since = real;
        return real - since >= Options.AnswerAfter;
    }

    private void Click(Scene scene, UiButton button) => ButtonClick.At(_host, scene, button);

    private VehicleController? ActiveVehicle(Scene scene, double now)
    {
        if (_vehicle is { IsLive: true, PlayerControlled: true } && _vehicle.Object.Scene == scene) return _vehicle;
        if (now < _vehicleQueryAt) return null;
        _vehicleQueryAt = now + 0.25;
        _vehicle = _host.Vehicles.Active;
        return _vehicle;
    }

    private void Drive(Gameplay? registry, double now)
    {
        var input = _host.Input;
        var v = ActiveVehicle(_scene!, now);
        // With no bus to drive, or no route to drive it along, there is nothing to do but wait.
        if (v is null || _route.IsEmpty) { Hold(input); Phase = AutopilotPhase.Held; return; }

        var t = v.Object.Transform;
        var body = v.Object.GetComponent<RigidBody>();
        var p3 = t.Position;
        var pos = new Vector2(p3.X, p3.Z);
        var heading = PurePursuit.Heading(t);
        var speed = body is not null ? Vector3.Dot(body.Velocity, t.Forward) : v.ForwardSpeed;
        var bus = BusBox(v, pos, heading, p3.Y);

        Locate(pos);
        TrackZones(bus, heading);

        // What a player sees as "cannot drive now": the bus frozen or braked by the mission, the
        // engine stopped, or, before anything has handed the drive over, the driving controls hidden
        // (a level that opens with boarding shows its start button only when the boarding is done).
        var controls = _handedOver || registry?.ui is not { } ui || ui.ActiveInHierarchy;
        var held = body is { IsKinematic: true } || body is { Drag: > HoldingDrag } || !v.EngineRunning || !controls;
        if (held)
        {
            Phase = AutopilotPhase.Held;
            // Added one by one: UnionWith walks its argument through the interface, a new enumerator each held frame.
            foreach (var z in _touching) _heldIn.Add(z);
            _restSince = -1;
            Hold(input);
            return;
        }
        if (Phase == AutopilotPhase.Held)
        {
            // Released: whatever held the bus is done with the zones it stood in.
            foreach (var z in _heldIn) _served.Add(z);
            _heldIn.Clear();
            Phase = AutopilotPhase.Driving;
        }

        if (ZoneAt(pos) is { } zone)
        {
            Phase = AutopilotPhase.Halting;
            Hold(input);
            if (MathF.Abs(speed) > 0.2f) _restSince = -1;
            else if (_restSince < 0) _restSince = now;
            else if (now - _restSince >= Options.RestInZone) { _served.Add(zone); _restSince = -1; }
            return;
        }
        Phase = AutopilotPhase.Driving;
        _restSince = -1;

        // Long enough to start a right-angle turn early for a bus that cannot turn tighter than ~10 m.
        var lookahead = Math.Clamp(7f + 0.5f * MathF.Abs(speed), 10f, 14f);
        input.Steer = PurePursuit.Steer(pos, heading, RoutePoint(Progress + lookahead), v.Wheelbase, Steering.LockAt(speed, v.Wheelbase, v.SteerLock));

        var target = MathF.Min(Options.CruiseSpeed, MathF.Min(SpeedPlan.Corners(_route, Progress, Options), SpeedPlan.End(_route, Progress, Options)));
        target = MathF.Min(target, ZoneLimit(pos));
        target = MathF.Min(target, SignalLimit(pos, heading, bus.HalfV, MathF.Max(speed, 0), out var lightAhead));
        // Cars standing in front while the light ahead is not green wait for it, not for the bus.
        var clear = _probe.ClearAhead(v.Object, bus, heading, Progress, MathF.Max(speed, 0), Options, _routePoint, now, patient: lightAhead);
        if (_probe.BackingOff(now))
        {
            input.Steer = 0;
            input.Brake = 0;
            input.Reverse = true;
            input.Throttle = 0.5f;
            return;
        }
        target = MathF.Min(target, MathF.Sqrt(2 * Options.Deceleration * MathF.Max(0, clear - Options.Gap)));
        if (_probe.Nudging) target = MathF.Min(target, Options.CreepSpeed);
        SpeedPlan.Pedals(input, speed, target);
    }

    /// <summary>
    /// Slow enough to stop with the nose short of a junction whose light ahead is red, or amber with
    /// room to stop at the planned braking (amber lasts long enough to clear the junction otherwise).
    /// A bus that rolls over its stop point while braking still stops before the junction; only one
    /// already in it drives on, to clear it. <paramref name="waiting"/>: a light short of the bus is not green.
    /// </summary>
    private float SignalLimit(Vector2 pos, Vector2 heading, float halfLength, float speed, out bool waiting)
    {
        var limit = float.PositiveInfinity;
        waiting = false;
        var signals = _scene!.TrafficSignals;
        for (var i = 0; i < signals.Count; i++)
        {
            var signal = signals[i];
            if (!signal.IsLive || signal.AheadOf(pos, heading) is not { } ahead || ahead > SignalHorizon) continue;
            var light = signal.LightFor(new Vector3(heading.X, 0, heading.Y));
            if (light == SignalLight.Green) continue;
            var toJunction = ahead - halfLength - signal.Radius;
            if (toJunction <= 0) continue;
            waiting = true;
            var room = MathF.Max(0, toJunction - SignalStopShort);
            if (light == SignalLight.Amber && room < speed * speed / (2 * Options.Deceleration)) continue;
            limit = MathF.Min(limit, MathF.Sqrt(2 * Options.Deceleration * room));
        }
        return limit;
    }

    /// <summary>How far ahead the autopilot looks for lights, and how far short of the junction its nose stops.</summary>
    private const float SignalHorizon = 60f, SignalStopShort = 1.5f;

    /// <summary>Where the bus is along the route; stays put or moves on, and finds the bus again after the mission parks it.</summary>
    private void Locate(Vector2 pos)
    {
        if (_route.IsEmpty) return;
        if (!_placed)
        {
            Progress = _route.Project(pos, 0, float.MaxValue, out _);
            _placed = true;
            return;
        }
        var from = MathF.Max(0, Progress - 10);
        var s = _route.Project(pos, from, 50, out var off);
        if (off > 12) s = _route.Project(pos, from, float.MaxValue, out _);
        Progress = s;
    }

    private void TrackZones(GroundBox bus, Vector2 heading)
    {
        // The bus's trigger volume reaches a little past its body; look a step further so a zone that
        // hides itself on entry is still seen before it goes.
        var reach = bus with
        {
            Center = bus.Center + heading * (ZoneReach / 2),
            HalfU = bus.HalfU + 0.5f,
            HalfV = bus.HalfV + 0.5f + ZoneReach / 2,
        };
        _touching.Clear();
        foreach (var z in _zones)
        {
            if (!z.IsLive) continue;
            if (!reach.Overlaps(GroundBox.Of(z))) { _served.Remove(z); continue; }
            if (!_served.Contains(z) && !_heldIn.Contains(z)) LastStop = Describe(z);
            _touching.Add(z);
        }
    }

    private BoxCollider? ZoneAt(Vector2 pos)
    {
        // In scene order, so that a run repeats exactly.
        foreach (var z in _zones)
            if (_touching.Contains(z) && !_served.Contains(z) && !_heldIn.Contains(z) && GroundBox.Of(z).Contains(pos)) return z;
        return null;
    }

    private static string Describe(BoxCollider zone)
    {
        var tag = zone.Object.Tag;
        var name = zone.Object.TraceTarget;
        return name == tag ? tag : $"{tag} ({name})";
    }

    private static GroundBox BusBox(VehicleController v, Vector2 pos, Vector2 heading, float y)
    {
        var components = v.Object.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is BoxCollider { IsTrigger: false, Enabled: true } c) return GroundBox.Of(c);
        return GroundBox.Along(pos, heading, 1.25f, 6f, y - 1.5f, y + 1.5f);
    }

    /// <summary>The point to aim at <paramref name="s"/> metres along the route; past its end, straight on.</summary>
    private Vector2 RoutePoint(float s)
    {
        var dir = _route.DirectionAt(s);
        var p = _route.PointAt(s);
        if (s > _route.Length) p += dir * (s - _route.Length);
        return p + PurePursuit.RightOf(dir) * Options.LaneOffset;
    }

    /// <summary>Slow enough to come into the next zone on the route at the approach speed, and so stop inside it.</summary>
    private float ZoneLimit(Vector2 pos)
    {
        var a = Options.Deceleration;
        var horizon = Options.CruiseSpeed * Options.CruiseSpeed / (2 * a) + 5f;
        var limit = float.MaxValue;
        foreach (var z in _zones)
        {
            if (!z.IsLive || _served.Contains(z) || _heldIn.Contains(z)) continue;
            var box = GroundBox.Of(z);
            if (Vector2.Distance(box.Center, pos) > horizon + box.Radius) continue;
            for (var d = 0f; d <= horizon; d += 1f)
            {
                if (!box.Contains(RoutePoint(Progress + d))) continue;
                limit = MathF.Min(limit, MathF.Sqrt(2 * a * d) + Options.ApproachSpeed);
                break;
            }
        }
        return limit;
    }

    private static void Hold(InputState input)
    {
        input.Throttle = 0;
        input.Brake = 1;
        input.Reverse = false;
        input.Steer = 0;
    }
}
