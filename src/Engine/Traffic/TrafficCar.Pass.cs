using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Going round the bus where it stands in the car's lane: once it has kept the car waiting a few seconds,
/// the car pulls out into the lane beside (the one the other way), drives past and pulls back in, as
/// drivers do, but only where that lane is clear of everything up to the junction ahead and the pass
/// ends well before it.
/// </summary>
public sealed partial class TrafficCar
{
    /// <summary>Seconds a standing bus keeps the car waiting before it goes round.</summary>
    private const float PassAfter = 4f;
    /// <summary>Metres over which the car pulls out, and back in.</summary>
    private const float Ramp = 8f;
    /// <summary>Behind a standing bus the car keeps this much room, enough to pull out round it.</summary>
    private const float StandingBusGap = 6f;
    /// <summary>A bus slower than this stands.</summary>
    private const float BusStanding = 0.3f;

    /// <summary>The car is going round the bus.</summary>
    public bool Passing => _passEnd > 0;

    private float _passStart, _passEnd, _passOffset, _busWait;

    /// <summary>How far left of the lane the car's path lies <paramref name="along"/> metres into it (0 but while passing).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float PassShift(float along)
    {
        if (_passEnd <= 0) return 0;
        return _passOffset * Math.Clamp(MathF.Min(along - _passStart, _passEnd - along) / Ramp, 0, 1);
    }

    /// <summary>Counts the time a standing bus keeps the car waiting, starts a pass when the lane beside allows one, and ends it once past.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WatchForPass(float dt)
    {
        var lane = _lane!;
        if (_passEnd > 0)
        {
            if (Along >= _passEnd || Along < _passStart) _passEnd = 0;
            return;
        }
        if (!GivingWay || Speed > 0.05f || Host.Vehicles.Active is not { } bus || MathF.Abs(bus.ForwardSpeed) > BusStanding)
        {
            _busWait = 0;
            return;
        }
        _busWait += dt;
        if (_busWait < PassAfter) return;
        _busWait = 0;
        if (lane.Crossing || Network!.Beside(lane) is not { } offset) return;
        var footprint = Host.Vehicles.Footprint.For(bus, Host.Clock.Time);
        if (footprint.Count == 0) return;
        // Where the bus ends along the lane, and where the car is back in its lane past it.
        var from = lane.Points[0];
        var dir = Flat(lane.Points[^1] - from);
        ref readonly var box = ref footprint.Boxes[0];
        var far = Vector3.Dot(box.Center - from, dir) + MathF.Abs(Vector3.Dot(box.X, dir)) * box.Half.X + MathF.Abs(Vector3.Dot(box.Z, dir)) * box.Half.Z;
        var end = far + _halfSize.Z + VehicleGap + Ramp;
        if (end > lane.Length - ApproachDistance - Ramp) return;
        if (!BesideClear(lane, dir, offset)) return;
        (_passStart, _passEnd, _passOffset) = (Along, end, offset);
    }

    /// <summary>Whether the lane beside is free of every solid and of the bus from the car's back up to the junction ahead.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool BesideClear(Lane lane, Vector3 dir, float offset)
    {
        var left = new Vector3(dir.Z, 0, -dir.X);
        var back = Along - _halfSize.Z;
        var length = lane.Length + ApproachDistance - back;
        var start = lane.Points[0] + dir * back + left * offset;
        var y = Object.Transform.Position.Y + _probeY;
        var box = new Obb
        {
            Center = new Vector3(start.X, y, start.Z) + dir * (length / 2),
            X = new Vector3(-dir.Z, 0, dir.X), Y = Vector3.UnitY, Z = dir,
            Half = new Vector3(_halfSize.X + 0.3f, _halfSize.Y * 0.8f, length / 2),
        };
        _path[0] = new ProbePiece(box, back, new Vector3(start.X, y, start.Z), dir);
        var piece = _path.AsSpan(0, 1);
        return !BusOn(piece) && Host.Physics.Probe(piece, Body) is null;
    }
}
