using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>The keys the window itself answers, before the game sees any: full screen and the screenshot.</summary>
internal static class WindowKeys
{
    public static bool AltHeld() => IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>F11, or Alt+Enter (whose Enter the game then does not see).</summary>
    public static bool FullscreenPressed() =>
        IsKeyPressed(KeyboardKey.F11) || AltHeld() && (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter));

    public static bool ScreenshotPressed() => IsKeyPressed(KeyboardKey.F12);
}
