using CityBus.Engine;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// The ring round the button the keyboard or pad is on: a bright band inside a dark one, a little
/// outside the button, so it reads on a light card, a dark card and a yellow button alike.
/// </summary>
internal static class FocusRing
{
    private static readonly Rgba Bright = Rgba.Hex(0xffe066), Dark = Rgba.Hex(0x111820, 230);

    public static void Draw(UiRect rect, UiLayout layout)
    {
        var outer = layout.ToScreen(new UiRect(rect.X - 9, rect.Y - 9, rect.W + 18, rect.H + 18));
        var inner = layout.ToScreen(new UiRect(rect.X - 5, rect.Y - 5, rect.W + 10, rect.H + 10));
        DrawRectangleRoundedLinesEx(outer, 0.3f, 8, 4 * layout.Scale, SceneRenderer.ToColor(Dark));
        DrawRectangleRoundedLinesEx(inner, 0.3f, 8, 4 * layout.Scale, SceneRenderer.ToColor(Bright));
    }
}
