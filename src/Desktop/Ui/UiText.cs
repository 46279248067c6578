using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// All text on screen: in the system's TrueType font once the window has opened one
/// (<see cref="OpenFace"/>), otherwise in raylib's built-in pixel font, scaled by whole steps where
/// it can be so it stays crisp.
/// </summary>
internal static class UiText
{
    /// <summary>The built-in font's glyphs are 10 pixels high.</summary>
    public const float BaseSize = 10f;

    private static TypeFace? _face;

    /// <summary>The TrueType face in use, or null for the built-in font.</summary>
    public static TypeFace? Face => _face;

    /// <summary>
    /// Opens the system's font for this window (its atlases counted in <paramref name="resources"/>);
    /// when there is none, says so once and keeps the built-in font.
    /// </summary>
    public static void OpenFace(LiveResources resources, TextWriter stderr)
    {
        CloseFace();
        string? problem = "no DejaVu Sans, Noto Sans or Segoe UI was found";
        if (SystemFont.Find() is { } path) _face = TypeFace.Open(path, resources, out problem);
        if (_face is null) stderr.WriteLine($"citybus: {problem}; text is drawn in the built-in pixel font");
    }

    /// <summary>Frees the face's atlases (before the window closes).</summary>
    public static void CloseFace()
    {
        _face?.Dispose();
        _face = null;
    }

    /// <summary>
    /// The size text is drawn at. A TrueType face is rasterised per whole pixel size; the built-in font
    /// snaps a size close to a whole multiple of its own (within an eighth) to that multiple: crisp pixels.
    /// </summary>
    public static float Snap(float size)
    {
        if (_face is not null) return MathF.Max(1, MathF.Round(size));
        var steps = MathF.Round(size / BaseSize);
        return steps >= 1 && MathF.Abs(steps * BaseSize - size) <= size / 8 ? steps * BaseSize : size;
    }

    public static float Spacing(float size) => size / 10f;

    public static Vector2 Measure(string text, float size) =>
        _face?.Measure(text, size) ?? MeasureTextEx(GetFontDefault(), text, size, Spacing(size));

    public static void Draw(string text, Vector2 at, float size, Color color)
    {
        var rounded = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        if (_face is { } face) face.Draw(text, rounded, size, color);
        else DrawTextEx(GetFontDefault(), text, rounded, size, Spacing(size), color);
    }
}
