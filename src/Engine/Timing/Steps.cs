namespace CityBus.Engine;

/// <summary>Moving a value a frame's step at a time: a steering wheel turning, a sound fading in.</summary>
public static class Steps
{
    /// <summary><paramref name="from"/> moved towards <paramref name="to"/> by <paramref name="step"/>, never past it.</summary>
    public static float Towards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
