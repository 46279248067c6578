using System.Numerics;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// Maps the 1280x720 reference canvas onto the window: scaled uniformly to fit and centred, so a wide
/// or tall window letterboxes the UI rather than stretching it.
/// </summary>
internal readonly record struct UiLayout(float Scale, Vector2 Offset)
{
    public static UiLayout Fit(int width, int height)
    {
        var scale = MathF.Min(width / UiCanvas.Width, height / UiCanvas.Height);
        if (!float.IsFinite(scale) || scale <= 0) scale = 1;
        return new UiLayout(scale, new Vector2((width - UiCanvas.Width * scale) / 2, (height - UiCanvas.Height * scale) / 2));
    }

    public Vector2 ToScreen(Vector2 reference) => Offset + reference * Scale;
    public Vector2 ToReference(Vector2 screen) => (screen - Offset) / Scale;

    public Raylib_cs.Rectangle ToScreen(UiRect r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.W * Scale, r.H * Scale);
}
