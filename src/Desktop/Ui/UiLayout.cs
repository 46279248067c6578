using System.Numerics;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// Maps the 1280x720 reference canvas onto the window: scaled uniformly to fit and centred, so a wide
/// or tall window letterboxes the UI rather than stretching it.
/// </summary>
/// <param name="TextScale">How much larger than its box's zoom text is asked to be: the player's UI size over what its
/// block could grow by. Text grows within its box, up to what the box holds.</param>
internal readonly record struct UiLayout(float Scale, Vector2 Offset, float TextScale = 1f)
{
    public static UiLayout Fit(int width, int height, int textPercent = 100)
    {
        var scale = MathF.Min(width / UiCanvas.Width, height / UiCanvas.Height);
        if (!float.IsFinite(scale) || scale <= 0) scale = 1;
        return new UiLayout(scale, new Vector2((width - UiCanvas.Width * scale) / 2, (height - UiCanvas.Height * scale) / 2), Math.Clamp(textPercent, 50, 200) / 100f);
    }

    /// <summary>The layout a grown block is drawn in: its zoom, then the window's. Its text still asks for the player's whole size.</summary>
    public UiLayout Within(UiZoom zoom) =>
        zoom.IsNone ? this : new UiLayout(Scale * zoom.Scale, Offset + zoom.Shift * Scale, TextScale / zoom.Scale);

    public Vector2 ToScreen(Vector2 reference) => Offset + reference * Scale;
    public Vector2 ToReference(Vector2 screen) => (screen - Offset) / Scale;

    public Raylib_cs.Rectangle ToScreen(UiRect r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.W * Scale, r.H * Scale);
}
