using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Who is crossing each junction, for every traffic group of a scene: groups laid over the same streets
/// share a junction where their junction centres meet. One car at a time crosses; the holder keeps its
/// claim until it is through. A holder that is gone, or has stood still for a long while, loses it.
/// </summary>
internal sealed class JunctionClaims
{
    /// <summary>A holder that has not moved for this long gives way to the next car.</summary>
    public const float Timeout = 8f;

    private readonly Dictionary<(int, int), (TrafficCar Car, float Idle)> _held = new();

    /// <summary>A junction by its centre on the ground, to a tenth of a metre.</summary>
    public static (int, int) KeyOf(Vector3 centre) => ((int)MathF.Round(centre.X * 10f), (int)MathF.Round(centre.Z * 10f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryClaim((int, int) junction, TrafficCar car)
    {
        if (_held.TryGetValue(junction, out var held) && held.Car != car && held.Car.IsLive && held.Idle < Timeout) return false;
        if (held.Car != car) _held[junction] = (car, 0);
        return true;
    }

    public bool Holds((int, int) junction, TrafficCar car) => _held.TryGetValue(junction, out var held) && held.Car == car;

    public void Release((int, int) junction, TrafficCar car)
    {
        if (Holds(junction, car)) _held.Remove(junction);
    }

    /// <summary>How long the holder has stood still (0 once it moves again).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ReportIdle((int, int) junction, TrafficCar car, float idle)
    {
        if (Holds(junction, car)) _held[junction] = (car, idle);
    }
}
