using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Giving way to the player's bus: a car looks along its own path for where the bus is and where it will
/// be in the next seconds (turning, pulling out of a bay, crossing a junction), and stops short of it
/// rather than drive into its swept path or pull alongside it in a turn. A bus coming up from behind
/// is left to keep its own distance.
/// </summary>
public sealed partial class TrafficCar
{
    /// <summary>Only a bus this near can be in the way soon.</summary>
    private const float YieldRange = 45f;
    /// <summary>Stop this far short of the bus's swept path.</summary>
    private const float YieldGap = 2.5f;

    /// <summary>The car is holding back for the player's bus.</summary>
    public bool GivingWay { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float AllowedByBus(Vector3 pos)
    {
        GivingWay = false;
        if (_pieceCount == 0 || Host.Vehicles.Active is not { } bus || !bus.Object.ActiveInHierarchy) return float.PositiveInfinity;
        var bp = bus.Object.Transform.Position;
        if (Flat3(bp - pos).LengthSquared() > YieldRange * YieldRange) return float.PositiveInfinity;
        var footprint = Host.Vehicles.Footprint.For(bus, Host.Clock.Time);
        if (footprint.Count == 0) return float.PositiveInfinity;
        // A bus coming up behind, the same way, is the one that keeps its distance: driving on is giving way.
        var heading = Flat(Object.Transform.Forward);
        if (Vector3.Dot(Flat3(bp - pos), heading) < 0 && Vector3.Dot(Flat(bus.Object.Transform.Forward), heading) > 0.5f) return float.PositiveInfinity;
        var front = Along + _halfSize.Z;
        for (var i = 0; i < _pieceCount; i++)
        {
            ref readonly var p = ref _pieces[i];
            var (lo, hi) = (p.Min, p.Max);
            if (lo.X > footprint.Max.X || hi.X < footprint.Min.X || lo.Z > footprint.Max.Z || hi.Z < footprint.Min.Z) continue;
            for (var k = 0; k < footprint.Count; k++)
            {
                if (!Obb.Overlap(p.Box, footprint.Boxes[k])) continue;
                GivingWay = true;
                var d = MathF.Max(0, p.Start + MathF.Max(0, footprint.Boxes[k].NearestAlong(p.Origin, p.Direction)) - front);
                // Behind a bus that stands, far enough back to pull out round it.
                return StopWithin(d - (footprint.Count == 1 ? StandingBusGap : YieldGap));
            }
        }
        return float.PositiveInfinity;
    }
}
