using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Who is crossing each junction, for every traffic group of a scene: groups laid over the same streets
/// share a junction where their junction centres meet. One car at a time crosses, except that cars going
/// straight on along the same heading may follow one another through on a shared claim (each keeps its
/// gap to the one ahead, so they never meet). A holder keeps its claim until it is through; one that is
/// gone, or has stood still for a long while, no longer keeps others out.
/// </summary>
internal sealed class JunctionClaims
{
    /// <summary>A holder that has not moved for this long gives way to the next car.</summary>
    public const float Timeout = 8f;
    /// <summary>Headings closer than this (cosine) count as the same way through.</summary>
    private const float SameHeading = 0.999f;

    private sealed class Holding
    {
        public readonly List<(TrafficCar Car, float Idle)> Cars = new(2);
        /// <summary>The flat heading every holder goes straight on along, or zero when the junction may not be shared.</summary>
        public Vector3 Straight;

        public int IndexOf(TrafficCar car)
        {
            for (var i = 0; i < Cars.Count; i++)
                if (Cars[i].Car == car) return i;
            return -1;
        }

        public bool KeepsOthersOut()
        {
            foreach (var (c, idle) in Cars)
                if (c.IsLive && idle < Timeout) return true;
            return false;
        }
    }

    private readonly Dictionary<(int, int), Holding> _held = new();

    /// <summary>A junction by its centre on the ground, to a tenth of a metre.</summary>
    public static (int, int) KeyOf(Vector3 centre) => ((int)MathF.Round(centre.X * 10f), (int)MathF.Round(centre.Z * 10f));

    /// <summary>
    /// Claims the junction for <paramref name="car"/>. <paramref name="straight"/> is the flat heading the car
    /// goes straight on along when it may share the junction with cars ahead going the same way, else zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryClaim((int, int) junction, TrafficCar car, Vector3 straight = default)
    {
        if (!_held.TryGetValue(junction, out var held)) _held[junction] = held = new Holding();
        if (held.IndexOf(car) >= 0) return true;
        if (held.Cars.Count == 0 || !held.KeepsOthersOut())
        {
            held.Cars.Clear();
            held.Cars.Add((car, 0));
            held.Straight = straight;
            return true;
        }
        if (straight == Vector3.Zero || held.Straight == Vector3.Zero || Vector3.Dot(straight, held.Straight) < SameHeading) return false;
        held.Cars.Add((car, 0));
        return true;
    }

    /// <summary>Makes the junction's record ahead of its first claim.</summary>
    public void Expect((int, int) junction)
    {
        if (!_held.ContainsKey(junction)) _held[junction] = new Holding();
    }

    public bool Holds((int, int) junction, TrafficCar car) => _held.TryGetValue(junction, out var held) && held.IndexOf(car) >= 0;

    public void Release((int, int) junction, TrafficCar car)
    {
        if (!_held.TryGetValue(junction, out var held)) return;
        var i = held.IndexOf(car);
        if (i < 0) return;
        held.Cars.RemoveAt(i);
    }

    /// <summary>How long the holder has stood still (0 once it moves again).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ReportIdle((int, int) junction, TrafficCar car, float idle)
    {
        if (!_held.TryGetValue(junction, out var held)) return;
        var i = held.IndexOf(car);
        if (i >= 0) held.Cars[i] = (car, idle);
    }
}
