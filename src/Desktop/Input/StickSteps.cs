using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// The left stick as arrow presses for the menus: one press each time it is pushed past halfway from
/// the middle, so holding it does not race through the buttons.
/// </summary>
internal sealed class StickSteps
{
    private const float Push = 0.6f, Back = 0.3f;
    private Key _held;

    public void Read(float x, float y, InputState input)
    {
        var key = MathF.Abs(x) >= MathF.Abs(y)
            ? x > Push ? Key.Right : x < -Push ? Key.Left : Key.None
            : y > Push ? Key.Down : y < -Push ? Key.Up : Key.None;
        if (key != Key.None && key != _held) input.Tap(key);
        if (key != Key.None) _held = key;
        else if (MathF.Abs(x) < Back && MathF.Abs(y) < Back) _held = Key.None;
    }
}
