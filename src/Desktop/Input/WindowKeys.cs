using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>The keys the window itself answers, before the game sees any: full screen, the screenshot, the controls screen.</summary>
internal static class WindowKeys
{
    public static bool AltHeld() => IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);

    public static bool Pressed(KeyMap map, GameAction action) => map.Pressed(action, KeyLatch.Pressed);

    /// <summary>The full-screen key, or Alt+Enter (whose Enter the game then does not see).</summary>
    public static bool FullscreenPressed(KeyMap map) =>
        Pressed(map, GameAction.Fullscreen) || AltHeld() && (KeyLatch.Pressed(KeyboardKey.Enter) || KeyLatch.Pressed(KeyboardKey.KpEnter));
}
