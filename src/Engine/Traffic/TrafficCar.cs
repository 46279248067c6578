using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// A traffic car: follows lanes through the network, keeps its distance to whatever is ahead in its
/// lane, and waits its turn at junctions. It drives only while its <see cref="WheelDriver"/> is enabled.
/// The car steers its own rigid body (velocity and turn rate each step), so contacts still stop it;
/// a kinematic body holds it where it stands.
/// </summary>
public sealed partial class TrafficCar : Component, IFixedStep
{
    /// <summary>Gap kept behind another vehicle, metres (bumper to bumper).</summary>
    public const float VehicleGap = 2f;
    private const float Accel = 2.5f;
    private const float Brake = 7f;
    private const float RollDecel = 1.5f;
    /// <summary>Speed at which a car closes up to a still obstacle (a barrier) until it touches.</summary>
    private const float Creep = 1f;
    private const float ApproachDistance = 10f;
    private const int MaxPieces = 6;
    /// <summary>
    /// Farther than this from the player's vehicle a car drives on rails, out of the physics world;
    /// nearer than <see cref="RailsNear"/> it is a full body again (the gap keeps it from flickering).
    /// </summary>
    private const float RailsFar = 90f;
    private const float RailsNear = 80f;
    /// <summary>A still obstacle this close ahead keeps the car in the physics world, so that it touches it for real.</summary>
    private const float ObstacleNear = 15f;

    public LaneNetwork? Network { get; set; }
    public int LaneId { get; set; }
    /// <summary>Metres along the current lane.</summary>
    public float Along { get; set; }
    /// <summary>Seed for the choices at junctions, so runs repeat.</summary>
    public int Seed { get; set; }

    /// <summary>Speed along the car's heading, m/s.</summary>
    public float Speed { get; private set; }
    /// <summary>What the forward probe saw last step, metres from the front bumper (infinity: clear road).</summary>
    public float ClearAhead { get; private set; } = float.PositiveInfinity;
    /// <summary>The car is waiting for a junction to clear.</summary>
    public bool Yielding { get; private set; }

    private Lane? _lane;
    private Lane? _next;
    private uint _rng;
    private bool _ready;
    private int _claim = -1;
    private float _idle;
    private Vector3 _halfSize = new(0.9f, 0.75f, 2.1f);
    private float _probeY = 0.75f;
    private ProbePiece[] _pieces = new ProbePiece[MaxPieces];
    private bool _obstacleNear;
    private int _pieceCount;
    // Components only ever join an object after those it has, so the first of a kind, once found, stays the first.
    private RigidBody? _body;
    private WheelDriver? _driver;
    private RigidBody? Body => _body ??= Object.GetComponent<RigidBody>();

    public int FixedOrder => -5;

    protected override void OnCloned()
    {
        _pieces = new ProbePiece[MaxPieces];
        _signalJunction = -1;
        _path = new ProbePiece[MaxPieces];
        _ready = false;
        _claim = -1;
        _body = null;
        _driver = null;
        _endOf = _afterOf = null;
    }

    protected override void OnHidden()
    {
        if (_claim >= 0) Network?.Release(_claim, this);
        _claim = -1;
        if (_waitAt >= 0) Network?.Withdraw(_waitAt, this);
        _waitAt = -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FixedStep(float dt)
    {
        if (!IsLive) return;
        if (!_ready && !Prepare()) return;
        var lane = _lane!;
        var body = Body;
        if (body is { IsKinematic: true })
        {
            body.OnRails = false;
            Speed = 0;
            Idle(dt);
            return;
        }
        var t = Object.Transform;
        var pos = t.Position;
        if (body is not null) body.OnRails = OnRails(pos, body.OnRails);
        var heading = Flat(t.Forward);
        var headingYaw = Yaw(heading);
        Speed = body is null ? Speed : Vector3.Dot(body.Velocity, heading);
        Progress(pos);
        lane = _lane!;

        var driver = _driver ??= Object.GetComponent<WheelDriver>();
        var driving = driver is { IsLive: true };
        float target;
        if (driving)
        {
            var cruise = MathF.Min(driver!.CruiseSpeed, lane.SpeedLimit);
            target = MathF.Min(cruise, AllowedByProbe(pos, body));
            target = MathF.Min(target, AllowedByBus(pos));
            // A bend slows the car no further than its floor: held below that already, it need not look at the bend.
            if (target > BendSpeed(cruise, 1f)) target = MathF.Min(target, CornerSpeed(headingYaw, cruise));
            target = MathF.Min(target, AllowedByLaneEnd());
            WatchForPass(dt);
            if (Speed < target) Speed = MathF.Min(target, Speed + Accel * dt);
            else Speed = MathF.Max(target, Speed - Brake * dt);
            // Something cut in closer than braking allows: stop rather than drive into it.
            if (ClearAhead < 0.05f && Speed > 0 && target <= 0) Speed = 0;
        }
        else
        {
            ClearAhead = float.PositiveInfinity;
            _obstacleNear = false;
            Yielding = false;
            Speed = MathF.Abs(Speed) <= RollDecel * dt ? 0 : Speed - MathF.Sign(Speed) * RollDecel * dt;
        }
        if (Speed < 0.05f) Idle(dt);
        else Moved();

        // Steer for a point a little way along the lane (a car rolling to a stop, or standing, steers no more).
        var yawRate = 0f;
        if (driving || Speed > 0)
        {
            PointAhead(MathF.Max(2f, 1f + Speed * 0.5f), out var aim, out _);
            var turn = SignedAngle(headingYaw, Flat(aim - pos));
            var maxYaw = MathF.Max(Speed, 1f) / 3f;
            yawRate = Math.Clamp(turn * 5f, -maxYaw, maxYaw);
        }
        if (body is null)
        {
            t.Position = pos + heading * Speed * dt;
            t.Rotation = Transform.FromYaw(headingYaw + yawRate * dt);
        }
        else
        {
            body.Velocity = heading * Speed;
            body.AngularVelocity = new Vector3(0, yawRate, 0);
        }
    }

    /// <summary>Whether the car drives on rails this step: far from the player's vehicle with nothing solid close ahead.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool OnRails(Vector3 pos, bool now)
    {
        if (_obstacleNear || Host.Vehicles.Active is not { } player) return false;
        var d = Flat3(player.Object.Transform.Position - pos).LengthSquared();
        return d > (now ? RailsNear * RailsNear : RailsFar * RailsFar);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Prepare()
    {
        Network ??= FindNetwork();
        _lane = Network?.Find(LaneId);
        if (_lane is null || _lane.Points.Count < 2) return false;
        _rng = (uint)Seed * 2654435761u + 0x9E3779B9u;
        if (_rng == 0) _rng = 1;
        if (Object.GetComponent<BoxCollider>() is { IsTrigger: false } box)
        {
            _halfSize = Vector3.Abs(box.Size * Object.Transform.LocalScale) * 0.5f;
            _probeY = box.Center.Y;
        }
        if (Object.GetComponent<RigidBody>() is { } body)
        {
            // Traffic drives on the flat city: planar bodies, no gravity, no ground contacts.
            body.Upright = true;
            body.UseGravity = false;
        }
        Along = Math.Clamp(Along, 0, _lane.Length);
        _lane.Sample(Along, out var p, out var d);
        Object.Transform.Position = new Vector3(p.X, Object.Transform.Position.Y, p.Z);
        Object.Transform.Rotation = Transform.FromYaw(Yaw(Flat(d)));
        _next = PickNext(_lane);
        _ready = true;
        return true;
    }

    private LaneNetwork? FindNetwork()
    {
        for (var o = Object; o is not null; o = o.Parent)
            if (o.GetComponent<LaneNetwork>() is { } n) return n;
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Lane? PickNext(Lane lane)
    {
        if (lane.Next.Count == 0 || Network is null) return null;
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return Network.Find(lane.Next[(int)(_rng % (uint)lane.Next.Count)]);
    }

    /// <summary>Moves <see cref="Along"/> to where the car stands, on to the next lane past the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Progress(Vector3 pos)
    {
        var lane = _lane!;
        for (var guard = 0; guard < 4; guard++)
        {
            var cum = lane.Cumulative;
            var seg = lane.Segment(Along);
            var along = Along;
            for (var i = seg; i < cum.Length - 1; i++)
            {
                var a = lane.Points[i];
                var len = cum[i + 1] - cum[i];
                if (len < 1e-6f) continue;
                var dir = (lane.Points[i + 1] - a) / len;
                var s = Vector3.Dot(pos - a, dir);
                along = cum[i] + MathF.Max(0, s);
                if (s <= len) break;
            }
            Along = MathF.Max(Along, along);
            if (Along < lane.Length - 1e-3f || _next is null) break;
            Along -= lane.Length;
            lane = _lane = _next;
            LaneId = lane.Id;
            _next = PickNext(lane);
        }
        if (_claim >= 0 && Network is not null && EndJunction(Network, lane) != _claim)
        {
            var (c, r) = Network.Junction(_claim);
            if (Vector3.Distance(Flat3(pos), Flat3(c)) > r) { Network.Release(_claim, this); _claim = -1; }
        }
    }

    /// <summary>Slower into a bend: down to a crawl for a right angle seen a few seconds ahead.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float CornerSpeed(float headingYaw, float cruise)
    {
        PointAhead(6f + Speed * 1.5f, out _, out var dir);
        var angle = MathF.Abs(SignedAngle(headingYaw, Flat(dir)));
        return BendSpeed(cruise, MathF.Min(1f, angle / (MathF.PI / 2)));
    }

    /// <summary>The speed for a bend of <paramref name="bend"/> (0 straight, 1 a right angle or more): never below a crawl.</summary>
    private static float BendSpeed(float cruise, float bend) => MathF.Max(3.5f, cruise * (1f - 0.65f * bend));

    /// <summary>Speed that still stops in time for what the probe finds ahead along the path.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float AllowedByProbe(Vector3 pos, RigidBody? body)
    {
        ClearAhead = float.PositiveInfinity;
        _obstacleNear = false;
        _vehicleAhead = false;
        _pieceCount = 0;
        if (!HasHost) return float.PositiveInfinity;
        var front = Along + _halfSize.Z;
        var reach = 4f + Speed * Speed / (2f * Brake) + VehicleGap + 2f;
        var count = 0;
        var from = front;
        var y = pos.Y + _probeY;
        // Each piece starts where the last one ended.
        PointAhead(from - Along, out var b, out var dir);
        while (count < MaxPieces && from < front + reach)
        {
            var len = MathF.Min(4f, front + reach - from);
            var a = b;
            PointAhead(from - Along + len, out b, out var nextDir);
            var seg = Flat3(b - a);
            var l = seg.Length();
            var axis = l > 1e-4f ? seg / l : Flat3(dir);
            var side = new Vector3(-axis.Z, 0, axis.X);
            var origin = new Vector3(a.X, y, a.Z);
            var box = new Obb
            {
                Center = origin + axis * (len * 0.5f),
                X = side, Y = Vector3.UnitY, Z = axis,
                Half = new Vector3(_halfSize.X * 0.9f, _halfSize.Y * 0.8f, len * 0.5f),
            };
            _pieces[count++] = new ProbePiece(box, from, origin, axis);
            from += len;
            dir = nextDir;
        }
        _pieceCount = count;
        if (Host.Physics.Probe(_pieces.AsSpan(0, count), body) is not { } hit) return float.PositiveInfinity;
        var d = MathF.Max(0, hit.Distance - front);
        ClearAhead = d;
        var vehicle = IsVehicle(hit.Body);
        if (vehicle)
        {
            _vehicleAhead = true;
            return StopWithin(d - VehicleGap);
        }
        _obstacleNear = d < ObstacleNear;
        // A still obstacle (a barrier, a crash panel): close up gently until touching, so it knows it was hit.
        return d > 0f ? MathF.Max(Creep, StopWithin(d - 1f)) : 0f;
    }

    /// <summary>Stops at the lane's dead end, and before a junction another car is crossing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float AllowedByLaneEnd()
    {
        var lane = _lane!;
        var toEnd = lane.Length - Along - _halfSize.Z;
        Yielding = false;
        if (_next is null) return StopWithin(toEnd - 0.5f);
        var network = Network!;
        var junction = EndJunction(network, lane);
        if (junction < 0 || toEnd > ApproachDistance) return float.PositiveInfinity;
        if (Holding(lane, junction, toEnd)) return float.PositiveInfinity;
        // A red or amber light holds a car that has not yet claimed the junction at its stop line.
        var light = LightAhead(lane, junction);
        if (light is SignalLight.Amber or SignalLight.Red || !ReadyToCross(toEnd))
        {
            Yielding = true;
            return StopWithin(toEnd - 1f);
        }
        // On a green, a queue going straight on follows its leader across instead of one car a light.
        var straight = light == SignalLight.Green ? StraightThrough(lane) : Vector3.Zero;
        _waitAt = junction;
        if (network.TryClaim(junction, this, straight, _next))
        {
            if (_claim >= 0 && _claim != junction) network.Release(_claim, this);
            _claim = junction;
            _waitAt = -1;
            // Standing still counts against a holder from its claim on, not from its wait before.
            _idle = 0;
            return float.PositiveInfinity;
        }
        Yielding = true;
        return StopWithin(toEnd - 1f);
    }

    /// <summary>The light the car sees at the junction its lane ends in, or null where no signal stands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SignalLight? LightAhead(Lane lane, int junction)
    {
        if (Scene is not { Signals.Count: > 0 } scene) return null;
        if (SignalAt(scene, junction) is not { } signal) return null;
        return signal.LightFor(EndHeading(lane));
    }

    // The signal of the junction last asked about, kept while nothing in the scene is shown, hidden or added.
    private int _signalJunction = -1;
    private (int Structure, int Activity) _signalSeen;
    private TrafficSignal? _signal;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private TrafficSignal? SignalAt(Scene scene, int junction)
    {
        var seen = (scene.StructureVersion, scene.ActivityVersion);
        if (junction == _signalJunction && seen == _signalSeen) return _signal;
        var (centre, radius) = Network!.Junction(junction);
        (_signalJunction, _signalSeen, _signal) = (junction, seen, TrafficSignal.At(scene, centre, radius));
        return _signal;
    }

    /// <summary>The flat heading the car keeps through the junction when it goes straight on, else zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector3 StraightThrough(Lane lane)
    {
        if (_next is not { Points.Count: >= 2 } next) return Vector3.Zero;
        var heading = Flat(EndHeading(lane));
        var start = Flat(next.Points[1] - next.Points[0]);
        var end = Flat(EndHeading(next));
        return Vector3.Dot(heading, start) > 0.999f && Vector3.Dot(heading, end) > 0.999f ? heading : Vector3.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 EndHeading(Lane lane)
    {
        var n = lane.Points.Count;
        return n >= 2 ? lane.Points[n - 1] - lane.Points[n - 2] : Vector3.UnitZ;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Idle(float dt)
    {
        _idle += dt;
        if (_claim >= 0) Network?.ReportIdle(_claim, this, _idle);
    }

    /// <summary>Moving again: the idle time starts over, for the junction held too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Moved()
    {
        if (_idle == 0) return;
        _idle = 0;
        if (_claim >= 0) Network?.ReportIdle(_claim, this, 0);
    }

    private static float StopWithin(float distance) => distance <= 0.05f ? 0f : MathF.Sqrt(2f * Brake * 0.8f * distance);

    /// <summary>The lane point <paramref name="ahead"/> metres past the car's place, running on into the next lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PointAhead(float ahead, out Vector3 point, out Vector3 direction)
    {
        var lane = _lane!;
        var at = Along + ahead;
        if (at > lane.Length && _next is { Points.Count: >= 2 } next)
        {
            at -= lane.Length;
            // A short lane through a junction leads on to one lane only: look on into it too.
            if (at > next.Length && next.Next.Count == 1 && Network is { } network && LaneAfter(network, next) is { Points.Count: >= 2 } after)
            {
                after.Sample(MathF.Min(at - next.Length, after.Length), out point, out direction);
                return;
            }
            next.Sample(MathF.Min(at, next.Length), out point, out direction);
            return;
        }
        lane.Sample(at, out point, out direction);
        if (at > lane.Length) point += direction * (at - lane.Length);
        if (Passing) point += new Vector3(direction.Z, 0, -direction.X) * PassShift(at);
    }

    // What the network said last of the lane the car is on and the one after the next, kept while the
    // network stays the same: cars ask every step, and the answer changes only as they go on to a lane.
    private LaneNetwork? _endOf;
    private int _endTopology;
    private Lane? _endLane;
    private int _endJunction;
    private LaneNetwork? _afterOf;
    private int _afterTopology;
    private Lane? _afterLane;
    private int _afterId;
    private Lane? _after;

    /// <summary>The junction <paramref name="lane"/> ends in (as <see cref="LaneNetwork.JunctionAtEnd"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int EndJunction(LaneNetwork network, Lane lane)
    {
        var topology = network.Topology;
        if (lane != _endLane || network != _endOf || topology != _endTopology)
            (_endLane, _endOf, _endTopology, _endJunction) = (lane, network, topology, network.JunctionAtEnd(lane));
        return _endJunction;
    }

    /// <summary>The lane <paramref name="lane"/> leads on to first (as <see cref="LaneNetwork.Find"/> of its first next lane).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Lane? LaneAfter(LaneNetwork network, Lane lane)
    {
        var topology = network.Topology;
        var id = lane.Next[0];
        if (lane != _afterLane || id != _afterId || network != _afterOf || topology != _afterTopology)
            (_afterLane, _afterId, _afterOf, _afterTopology, _after) = (lane, id, network, topology, network.Find(id));
        return _after;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : -Vector3.UnitZ;
    }

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0, v.Z);

    private static float Yaw(Vector3 dir) => MathF.Atan2(-dir.X, -dir.Z);

    /// <summary>The turn from a heading (its yaw, worked out once a step) to <paramref name="to"/>, within a half turn.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SignedAngle(float fromYaw, Vector3 to)
    {
        var a = Yaw(to) - fromYaw;
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }
}
