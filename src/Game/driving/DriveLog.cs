using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// Keeps the tally of a level's drive for its score: traffic touched (a car the mission holds after a
/// touch), harsh stops (the driver's own hard braking at speed), with the kerbs from
/// <see cref="SurfaceWatch"/> and the time and stops from <see cref="RouteWatch"/>.
/// </summary>
public sealed class DriveLog : Component, IFrameUpdate
{
    /// <summary>Slowing faster than this, m/s², with the brake pressed hard and above <see cref="HarshFrom"/>, is a harsh stop.</summary>
    public const float HarshDecel = 4.5f, HarshFrom = 4f;
    private const float HardBrake = 0.6f;
    /// <summary>A stop is over once the brake has been off this long; pumping the brake within one stop is one harsh stop.</summary>
    private const float RearmAfter = 1.5f;
    private float _offBrake = RearmAfter;

    private RigidBody[] _cars = [];
    private bool[] _held = [];
    private float _lastSpeed;
    private bool _braking;
    private VehicleController? _bus;

    public RouteWatch? Watch;
    public SurfaceWatch? Surface;

    public int Touches { get; private set; }
    public int HarshBrakes { get; private set; }
    /// <summary>Junctions the bus drove into against a red light.</summary>
    public int RedLights { get; private set; }
    private TrafficSignal? _inSignal;

    protected override void Start()
    {
        _cars = Scene!.AllComponents<TrafficCar>().Select(c => c.Object.GetComponent<RigidBody>()).OfType<RigidBody>().ToArray();
        _held = _cars.Select(c => c.IsKinematic).ToArray();
    }

    public void FrameUpdate(float dt)
    {
        for (var i = 0; i < _cars.Length; i++)
        {
            var now = _cars[i].IsKinematic;
            if (now && !_held[i]) Touches++;
            _held[i] = now;
        }
        var bus = Host.Vehicles.Active;
        if (bus is null || dt <= 0) return;
        // A pause stops the bus dead and the resume gives its speed back: neither is the driver's braking.
        if (Gameplay.PausedIn(Scene)) { _bus = null; return; }
        if (bus != _bus) { _bus = bus; _lastSpeed = bus.ForwardSpeed; return; }
        WatchSignals(bus);
        var decel = (_lastSpeed - bus.ForwardSpeed) / dt;
        var hard = bus.BrakeApplied >= HardBrake && decel > HarshDecel && _lastSpeed > HarshFrom;
        if (hard && !_braking) HarshBrakes++;
        if (hard) _braking = true;
        _offBrake = bus.BrakeApplied < 0.2f ? _offBrake + dt : 0;
        if (_offBrake >= RearmAfter) _braking = false;
        _lastSpeed = bus.ForwardSpeed;
    }

    /// <summary>One red light per junction entered while it showed red to the bus's heading (amber is not counted).</summary>
    private void WatchSignals(VehicleController bus)
    {
        var pos = bus.Object.Transform.Position;
        var signal = TrafficSignal.Near(Scene, pos);
        if (signal is not null && signal != _inSignal && bus.ForwardSpeed > 0.5f
            && signal.LightFor(bus.Object.Transform.Forward) == SignalLight.Red)
            RedLights++;
        _inSignal = signal;
    }

    /// <summary>The drive so far as a score.</summary>
    public DrivingScore Score()
    {
        var guide = Watch?.Guide;
        var level = guide?.Route.Level ?? LevelSelection.LevelNo;
        var served = Watch?.Served ?? 0;
        var passengers = 0;
        if (guide is not null)
            for (var i = 0; i < served && i < guide.Stops.Count; i++)
                foreach (var (l, stop, who) in CityData.Boarding)
                    if (l == level && stop == guide.Stops[i].Tag) passengers += who.Length;
        var seconds = Watch?.LevelTime ?? 0;
        var pavement = Surface?.PavementHits ?? 0;
        return new DrivingScore(seconds, passengers, Touches, pavement, HarshBrakes,
            DrivingScore.StarsFor(seconds, Par(guide), Touches, pavement, HarshBrakes, RedLights), RedLights);
    }

    /// <summary>A steady drive: the route at 7 m/s and half a minute at each stop.</summary>
    public static double Par(RouteGuide? guide) => guide is null ? double.MaxValue : guide.Line.Length / 7.0 + 30.0 * guide.Stops.Count;
}
