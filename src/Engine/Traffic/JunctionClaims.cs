using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Who is crossing each junction, for every traffic group of a scene: groups laid over the same streets
/// share a junction where their junction centres meet. Cars on ways that cross are never in one junction
/// at once; cars on ways that do not cross (straight on past one another, turns that keep apart) go
/// together, and cars going straight on along the same heading follow one another through (each keeps
/// its gap to the one ahead). A holder inside the junction keeps its claim until it is through, however
/// long it stands; one that has not yet entered gives way once it has stood still for a long while, and
/// one that is gone keeps nobody out. Cars waiting their turn go in the order they began to wait: a car
/// is let in ahead of one that has waited longer only where their ways do not cross, so a stream of
/// followers never shuts out a car from another way.
/// </summary>
internal sealed class JunctionClaims
{
    /// <summary>A holder that has not moved for this long, short of the junction, gives way to the next car.</summary>
    public const float Timeout = 8f;
    /// <summary>Headings closer than this (cosine) count as the same way through.</summary>
    private const float SameHeading = 0.999f;
    /// <summary>A waiting car asks every step; one that has not asked for this long is not ready to go (a red light, a full exit).</summary>
    private const double Asking = 0.05;
    /// <summary>
    /// A car that has just begun to ask waits this long before going ahead of one that waited longer but is
    /// not asking now: cars whose light turns green at one moment all get to ask before the first goes.
    /// </summary>
    private const double Grace = 0.1;
    /// <summary>A waiter that has not asked for this long has gone elsewhere.</summary>
    private const double Forgotten = 120;

    /// <summary>A car's way across: its number among the junction's ways (-1: unknown), the ways it crosses, and its straight-on heading (zero: it turns).</summary>
    private readonly record struct Way(int Index, ulong Crosses, Vector3 Straight)
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Meets(in Way other)
        {
            if (Straight != Vector3.Zero && other.Straight != Vector3.Zero && Vector3.Dot(Straight, other.Straight) >= SameHeading) return false;
            return Index < 0 || other.Index < 0 || Index == other.Index || (Crosses & (1UL << other.Index)) != 0;
        }
    }

    private struct Holder
    {
        public TrafficCar Car;
        public Way Way;
        public float Idle;
        public bool Inside;

        public readonly bool KeepsOthersOut => Car.IsLive && (Inside || Idle < Timeout);
    }

    private struct Waiter
    {
        public TrafficCar Car;
        public Way Way;
        public double Since, Asked, AskingSince;
    }

    private sealed class Holding
    {
        public readonly List<Holder> Cars = new(8);
        public readonly List<Waiter> Queue = new(16);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int IndexOf(TrafficCar car)
        {
            for (var i = 0; i < Cars.Count; i++)
                if (Cars[i].Car == car) return i;
            return -1;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int WaiterOf(TrafficCar car)
        {
            for (var i = 0; i < Queue.Count; i++)
                if (Queue[i].Car == car) return i;
            return -1;
        }

        /// <summary>Holders that are gone, or gave way by standing too long short of the junction, let go.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void DropStale()
        {
            for (var i = Cars.Count - 1; i >= 0; i--)
                if (!Cars[i].KeepsOthersOut) Cars.RemoveAt(i);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool InTheWay(in Way way)
        {
            foreach (var h in Cars)
                if (h.Way.Meets(way)) return true;
            return false;
        }

        /// <summary>
        /// Whether a car on a way that crosses <paramref name="way"/> has waited longer than one that began at
        /// <paramref name="since"/> and may go first: it is asking now, or it may be about to ask again while the
        /// newcomer has only just begun (<paramref name="fresh"/>).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool SomeoneBefore(TrafficCar car, in Way way, double since, bool fresh, double now)
        {
            foreach (var w in Queue)
                if (w.Car != car && w.Since < since && (fresh || now - w.Asked <= Asking) && w.Car.IsLive && w.Way.Meets(way)) return true;
            return false;
        }
    }

    private readonly Dictionary<(int, int), Holding> _held = new();

    /// <summary>A junction by its centre on the ground, to a tenth of a metre.</summary>
    public static (int, int) KeyOf(Vector3 centre) => ((int)MathF.Round(centre.X * 10f), (int)MathF.Round(centre.Z * 10f));

    /// <summary>
    /// Claims the junction for <paramref name="car"/>, which is ready to go at <paramref name="now"/> along its
    /// way number <paramref name="way"/> (-1: unknown, crossing every other), which crosses the ways whose bits
    /// are set in <paramref name="crosses"/>. <paramref name="straight"/> is the flat heading the car goes
    /// straight on along, else zero. Refused, the car keeps its place in the queue.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryClaim((int, int) junction, TrafficCar car, double now, int way = -1, ulong crosses = ulong.MaxValue, Vector3 straight = default)
    {
        var held = Of(junction);
        if (held.IndexOf(car) >= 0) return true;
        var mine = new Way(way, crosses, straight);
        var w = held.WaiterOf(car);
        if (w < 0)
        {
            Forget(held, now);
            held.Queue.Add(new Waiter { Car = car, Since = now, Asked = double.NegativeInfinity });
            w = held.Queue.Count - 1;
        }
        var was = held.Queue[w];
        var asking = now - was.Asked <= Asking ? was.AskingSince : now;
        held.Queue[w] = new Waiter { Car = car, Way = mine, Since = was.Since, Asked = now, AskingSince = asking };
        if (held.SomeoneBefore(car, mine, was.Since, now - asking < Grace, now)) return false;
        held.DropStale();
        if (held.InTheWay(mine)) return false;
        held.Cars.Add(new Holder { Car = car, Way = mine });
        held.Queue.RemoveAt(w);
        return true;
    }

    /// <summary>Makes the junction's record ahead of its first claim.</summary>
    public void Expect((int, int) junction)
    {
        if (!_held.ContainsKey(junction)) _held[junction] = new Holding();
    }

    /// <summary>The car is inside the junction (past its stop line, or already across it): it keeps the claim until it is through.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Enter((int, int) junction, TrafficCar car, int way = -1, ulong crosses = ulong.MaxValue)
    {
        var held = Of(junction);
        var i = held.IndexOf(car);
        if (i >= 0)
        {
            if (held.Cars[i].Inside) return;
            var h = held.Cars[i];
            h.Inside = true;
            held.Cars[i] = h;
            return;
        }
        // Already in without a claim (it was put there): it is in the way all the same, so it holds the junction.
        held.Cars.Add(new Holder { Car = car, Way = new Way(way, crosses, Vector3.Zero), Inside = true });
        Withdraw(junction, car);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Holds((int, int) junction, TrafficCar car) => _held.TryGetValue(junction, out var held) && held.IndexOf(car) >= 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Release((int, int) junction, TrafficCar car)
    {
        if (!_held.TryGetValue(junction, out var held)) return;
        var i = held.IndexOf(car);
        if (i >= 0) held.Cars.RemoveAt(i);
    }

    /// <summary>The car no longer waits here (it went another way, or is gone).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Withdraw((int, int) junction, TrafficCar car)
    {
        if (!_held.TryGetValue(junction, out var held)) return;
        var i = held.WaiterOf(car);
        if (i >= 0) held.Queue.RemoveAt(i);
    }

    /// <summary>How long the holder has stood still (0 once it moves again).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ReportIdle((int, int) junction, TrafficCar car, float idle)
    {
        if (!_held.TryGetValue(junction, out var held)) return;
        var i = held.IndexOf(car);
        if (i < 0) return;
        var h = held.Cars[i];
        h.Idle = idle;
        held.Cars[i] = h;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Holding Of((int, int) junction)
    {
        if (!_held.TryGetValue(junction, out var held)) _held[junction] = held = new Holding();
        return held;
    }

    /// <summary>Waiters that stopped asking long ago, or are gone, leave the queue (done as a newcomer joins it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Forget(Holding held, double now)
    {
        for (var i = held.Queue.Count - 1; i >= 0; i--)
            if (!held.Queue[i].Car.IsLive || now - held.Queue[i].Asked > Forgotten) held.Queue.RemoveAt(i);
    }
}
