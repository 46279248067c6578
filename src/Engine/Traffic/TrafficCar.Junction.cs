using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Taking a turn at a junction: only the first car of a queue asks for it, and only once its way across
/// is clear to a car's length past the junction (no stopped vehicle there, the bus not standing on it),
/// so no car stops inside a junction for want of room and holds it against everyone. A car whose way
/// stays blocked takes another exit; one inside keeps the junction until it is through.
/// </summary>
public sealed partial class TrafficCar
{
    /// <summary>Seconds at the stop line with the way across blocked before the car looks for another exit.</summary>
    private const float Reroute = 3f;
    /// <summary>Seconds a holder stands short of the junction, its way blocked, before it lets the claim go.</summary>
    private const float BlockedHolder = 1f;
    /// <summary>A vehicle slower than this on the way across counts as standing in it.</summary>
    private const float Standing = 1f;

    private ProbePiece[] _path = new ProbePiece[MaxPieces];
    /// <summary>The junction whose queue the car waits in, or -1.</summary>
    private int _waitAt = -1;
    /// <summary>The probe ahead found a vehicle (not a barrier) this step.</summary>
    private bool _vehicleAhead;
    private float _blocked;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsVehicle(RigidBody? body) =>
        body is not null && (body.Object.GetComponent<TrafficCar>() is not null || body.Object.GetComponent<VehicleController>() is not null);

    /// <summary>
    /// Whether the car holds the junction it is coming to (then it drives on), marking it inside once past
    /// the stop line. A claim the junction let go of (the car stood too long short of it) is forgotten.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Holding(Lane lane, int junction, float toEnd)
    {
        var network = Network!;
        if (_claim == junction && !network.Holds(junction, this)) _claim = -1;
        var inside = lane.Crossing || toEnd <= 0f;
        if (_claim != junction)
        {
            if (!inside) return false;
            // Across the stop line without a claim (put there, or it rolled over): in the way all the same.
            if (_claim >= 0) network.Release(_claim, this);
            _claim = junction;
            network.Enter(junction, this, lane.Crossing ? lane : _next!);
            return true;
        }
        if (inside) network.Enter(junction, this, lane.Crossing ? lane : _next!);
        else if (Speed < 0.05f && _idle > BlockedHolder && !WayClear(toEnd))
        {
            // Something came to stand on its way before it got going: others may use the junction meanwhile.
            network.Release(junction, this);
            _claim = -1;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the car may ask for the junction: it is the first of its queue and its way across is clear.
    /// A car kept at its stop line by a blocked way for a while takes another exit whose way is clear.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ReadyToCross(float toEnd)
    {
        // A car queued behind another leaves the junction to the one in front.
        if (_vehicleAhead && ClearAhead < toEnd - 0.5f) return false;
        if (WayClear(toEnd))
        {
            _blocked = 0;
            return true;
        }
        if (toEnd > 3f) return false;
        _blocked += GameClock.FixedStep;
        if (_blocked < Reroute) return false;
        _blocked = 0;
        var lane = _lane!;
        var was = _next;
        foreach (var id in lane.Next)
        {
            if (id == was?.Id || Network!.Find(id) is not { } other) continue;
            _next = other;
            if (WayClear(toEnd)) return true;
        }
        _next = was;
        return false;
    }

    /// <summary>
    /// Whether the way from the front bumper over the junction, to a car's length and a gap past it, is free
    /// of standing vehicles and of the bus's footprint.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WayClear(float toEnd)
    {
        if (_next is not { } next || !HasHost) return true;
        var reach = MathF.Max(0, toEnd) + next.Length + 2f * _halfSize.Z + VehicleGap;
        var count = PathPieces(_path, reach);
        var pieces = _path.AsSpan(0, count);
        if (BusOn(pieces)) return false;
        return Host.Physics.ProbeBodies(pieces, Body) is not { } hit || !IsVehicle(hit.Body) || hit.Body!.Velocity.LengthSquared() > Standing * Standing;
    }

    /// <summary>Boxes of the car's width along its path from the front bumper for <paramref name="reach"/> metres, in equal pieces.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PathPieces(ProbePiece[] into, float reach)
    {
        var count = Math.Min(MaxPieces, Math.Max(1, (int)MathF.Ceiling(reach / 4f)));
        var len = reach / count;
        var y = Object.Transform.Position.Y + _probeY;
        PointAhead(_halfSize.Z, out var b, out var dir);
        for (var k = 0; k < count; k++)
        {
            var a = b;
            PointAhead(_halfSize.Z + len * (k + 1), out b, out var nextDir);
            var seg = Flat3(b - a);
            var l = seg.Length();
            var axis = l > 1e-4f ? seg / l : Flat3(dir);
            var origin = new Vector3(a.X, y, a.Z);
            var box = new Obb
            {
                Center = origin + axis * (l * 0.5f),
                X = new Vector3(-axis.Z, 0, axis.X), Y = Vector3.UnitY, Z = axis,
                Half = new Vector3(_halfSize.X * 0.9f, _halfSize.Y * 0.8f, MathF.Max(l, 0.1f) * 0.5f),
            };
            into[k] = new ProbePiece(box, Along + _halfSize.Z + len * k, origin, axis);
            dir = nextDir;
        }
        return count;
    }

    /// <summary>Whether the player's bus stands (or will be in the next seconds) on any of the pieces.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool BusOn(ReadOnlySpan<ProbePiece> pieces)
    {
        if (Host.Vehicles.Active is not { } bus || !bus.Object.ActiveInHierarchy) return false;
        // A bus coming up behind, the same way, keeps its own distance (as in giving way to it).
        var heading = Flat(Object.Transform.Forward);
        if (Vector3.Dot(Flat3(bus.Object.Transform.Position - Object.Transform.Position), heading) < 0 && Vector3.Dot(Flat(bus.Object.Transform.Forward), heading) > 0.5f) return false;
        var footprint = Host.Vehicles.Footprint.For(bus, Host.Clock.Time);
        for (var i = 0; i < pieces.Length; i++)
        {
            var (lo, hi) = (pieces[i].Min, pieces[i].Max);
            if (lo.X > footprint.Max.X || hi.X < footprint.Min.X || lo.Z > footprint.Max.Z || hi.Z < footprint.Min.Z) continue;
            for (var k = 0; k < footprint.Count; k++)
                if (Obb.Overlap(pieces[i].Box, footprint.Boxes[k])) return true;
        }
        return false;
    }
}
