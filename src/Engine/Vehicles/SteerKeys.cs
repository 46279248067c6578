namespace CityBus.Engine;

/// <summary>
/// Turns the steering keys (-1 left, 0, +1 right) into the steering they ask for: more the longer the
/// same key is held (<see cref="Steering.KeyAsk"/>), none the moment it is let go, and a fresh start
/// when the other key takes over.
/// </summary>
public sealed class SteerKeys
{
    private float _held, _key;

    /// <summary>The steering (-1..1) the keys ask for this frame of <paramref name="dt"/> seconds.</summary>
    public float Ask(float keys, float dt)
    {
        var key = MathF.Sign(keys);
        _held = key != 0 && key == _key ? _held + dt : key != 0 ? dt : 0f;
        _key = key;
        return key * Steering.KeyAsk(_held);
    }
}
