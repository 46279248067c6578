using CityBus.Engine;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>The ring round the button the keyboard or pad is on: thick, bright and a little outside it, so it reads on any fill.</summary>
internal static class FocusRing
{
    private static readonly Rgba Colour = Rgba.Hex(0xf7dc6f);

    public static void Draw(UiRect rect, UiLayout layout)
    {
        var r = layout.ToScreen(new UiRect(rect.X - 5, rect.Y - 5, rect.W + 10, rect.H + 10));
        DrawRectangleRoundedLinesEx(r, 0.3f, 8, 4 * layout.Scale, SceneRenderer.ToColor(Colour));
    }
}
