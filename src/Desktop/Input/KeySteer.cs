namespace CityBus.Desktop;

/// <summary>
/// Steering from keys, which are only on or off: held, the wheel turns in over about two thirds of a
/// second; let go, it comes back to the centre a little quicker, as a driver's hands let it.
/// </summary>
internal sealed class KeySteer
{
    /// <summary>Lock per second while a key is held, and towards the centre once let go.</summary>
    public const float InRate = 1.5f, CentreRate = 2.5f;

    public float Value { get; private set; }

    /// <param name="asked">-1, 0 or +1: the keys held now.</param>
    public float Step(float asked, float dt)
    {
        dt = Math.Clamp(dt, 0f, 0.1f);
        // Towards the centre (let go, or turning the other way) goes at the centring rate.
        var rate = asked == 0 || MathF.Sign(asked) != MathF.Sign(Value) && Value != 0 ? CentreRate : InRate;
        var step = rate * dt;
        Value = MathF.Abs(asked - Value) <= step ? asked : Value + MathF.Sign(asked - Value) * step;
        return Value;
    }
}
