using CityBus.Desktop;

namespace CityBus.Tests.Desktop;

public class KeySteerTests
{
    /// <summary>Keys held for a time in 60 Hz frames, then where the wheel is.</summary>
    [Theory]
    [InlineData(new[] { 1f }, new[] { 0.2f }, 0.3f)]                     // eases in, not full lock at once
    [InlineData(new[] { 1f }, new[] { 1f }, 1f)]                         // then holds full lock
    [InlineData(new[] { -1f, 0f }, new[] { 1f, 0.2f }, -0.5f)]           // let go: comes back towards the centre
    [InlineData(new[] { -1f, 0f }, new[] { 1f, 1f }, 0f)]                // and settles there
    [InlineData(new[] { 1f, -1f }, new[] { 1f, 0.2f }, 0.5f)]            // the other key: back through the centre first
    public void Keyboard_steering_eases_in_and_centres_back(float[] keys, float[] seconds, float expected)
    {
        var steer = new KeySteer();
        for (var k = 0; k < keys.Length; k++)
            for (var f = 0; f < (int)MathF.Round(seconds[k] * 60); f++) steer.Step(keys[k], 1 / 60f);
        Assert.Equal(expected, steer.Value, 2);
    }
}
