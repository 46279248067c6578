namespace CityBus.Engine;

/// <summary>
/// How a bus's front wheels answer the steering asked of them, in one place. A held key asks for more
/// lock the longer it is held (<see cref="KeyAsk"/>): a tap nudges, a hold turns. A pad's stick and the
/// on-screen wheel ask for anything between, directly. The wheels go to what is asked at a limited rate,
/// quicker back to the centre than away from it, within a lock that falls with speed.
/// </summary>
public static class Steering
{
    /// <summary>
    /// The most the front wheels turn, radians (about 52 degrees): a 12 m bus on full lock at a crawl turns
    /// round a point about 5 m from its rear axle, and a held key at 15 km/h swings it through a street
    /// corner in a little over two seconds, with the gentle first part of a key's hold.
    /// </summary>
    public const float MaxLock = 0.9f;

    /// <summary>
    /// Radians a second the wheels turn away from the centre at most: quick enough to follow a held key's
    /// ask (<see cref="KeyAsk"/>) and a stick's hand; the key's ask, not this, makes a hold a swing, not a jerk.
    /// </summary>
    public const float InRate = 5f;

    /// <summary>
    /// Seconds a key is held before it asks for full lock: full lock at 15 km/h in about a third of a
    /// second. The ask grows with the square of the time held, so the first fifth of a second asks for a
    /// third of the lock at most: a tap to straighten the bus nudges it a degree or two, not five.
    /// </summary>
    public const float KeyRampSeconds = 0.34f;

    /// <summary>The share of full lock (0..1) a steering key held for <paramref name="heldSeconds"/> asks for.</summary>
    public static float KeyAsk(float heldSeconds)
    {
        var t = Math.Clamp(heldSeconds / KeyRampSeconds, 0f, 1f);
        return t * t;
    }

    /// <summary>
    /// How much less a held key turns the bus than full lock from its first moment would, in seconds of
    /// full lock: the time the ask takes to grow (a third of it is asked on the way, on average).
    /// </summary>
    public const float KeyTurnInSeconds = KeyRampSeconds * 2f / 3f;

    /// <summary>
    /// Radians a second the wheels come back towards the centre (let go, or turning the other way): from full
    /// lock within a quarter of a second, so the bus stops turning when the key is let go, as a driver's hands let the wheel run back.
    /// </summary>
    public const float CentreRate = 4.2f;

    /// <summary>
    /// The most sideways pull a turn may ask of the bus, m/s²: the lock falls with speed to keep within it
    /// (full lock up to about 15 km/h, a seventh of it at 50 km/h), so a fast bus sways through a bend instead of snapping round.
    /// </summary>
    public const float MaxSideAccel = 3.3f;

    /// <summary>The front wheel lock at <paramref name="speed"/> (m/s) for a bus of <paramref name="wheelbase"/> with <paramref name="maxLock"/>.</summary>
    public static float LockAt(float speed, float wheelbase, float maxLock = MaxLock)
    {
        var v2 = speed * speed;
        if (v2 < 1e-4f) return maxLock;
        return MathF.Min(maxLock, MathF.Atan(MaxSideAccel * MathF.Max(wheelbase, 0.5f) / v2));
    }

    /// <summary>The wheel angle a step of <paramref name="dt"/> on from <paramref name="angle"/> towards <paramref name="wanted"/>.</summary>
    public static float Towards(float angle, float wanted, float dt)
    {
        if (angle == 0 || MathF.Sign(wanted) == MathF.Sign(angle))
            return Steps.Towards(angle, wanted, (MathF.Abs(wanted) < MathF.Abs(angle) ? CentreRate : InRate) * dt);
        // The other way, or let go: back to the centre at the centring rate, then on out at the in rate.
        var toCentre = MathF.Abs(angle) / CentreRate;
        if (toCentre >= dt) return Steps.Towards(angle, 0, CentreRate * dt);
        return Steps.Towards(0, wanted, InRate * (dt - toCentre));
    }
}
