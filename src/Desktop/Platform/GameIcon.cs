using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// The game's icon, drawn in code: a yellow city bus on a road under a blue sky, in a rounded square.
/// The window shows it, and `--write-icon FILE` saves it as a PNG for a desktop menu entry.
/// </summary>
internal static class GameIcon
{
    public const int Size = 256;

    private static readonly Color Sky = new(93, 155, 224, 255);
    private static readonly Color Road = new(62, 66, 74, 255);
    private static readonly Color Marking = new(245, 245, 240, 255);
    private static readonly Color Body = new(250, 196, 45, 255);
    private static readonly Color Stripe = new(214, 86, 46, 255);
    private static readonly Color Glass = new(190, 225, 245, 255);
    private static readonly Color Tyre = new(34, 36, 40, 255);
    private static readonly Color Hub = new(170, 174, 180, 255);
    private static readonly Color Lamp = new(255, 246, 200, 255);

    /// <summary>A new image; the caller unloads it. Image drawing needs no window.</summary>
    public static Image Draw()
    {
        var image = GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        RoundedBox(ref image, 8, 8, 240, 240, 44, Sky);
        // The road fills the bottom, its lower corners rounded like the sky's and its top edge straight.
        RoundedBox(ref image, 8, 160, 240, 88, 44, Road);
        ImageDrawRectangle(ref image, 8, 160, 240, 18, Sky);
        ImageDrawRectangle(ref image, 8, 178, 240, 30, Road);
        for (var x = 20; x < 240; x += 48) ImageDrawRectangle(ref image, x, 222, 26, 6, Marking);

        RoundedBox(ref image, 28, 78, 200, 110, 18, Body);
        ImageDrawRectangle(ref image, 28, 150, 200, 12, Stripe);
        for (var i = 0; i < 4; i++) RoundedBox(ref image, 44 + i * 36, 92, 28, 40, 6, Glass);
        RoundedBox(ref image, 190, 92, 26, 62, 5, Glass); // the door
        ImageDrawRectangle(ref image, 214, 160, 12, 10, Lamp);
        foreach (var x in new[] { 74, 184 })
        {
            ImageDrawCircle(ref image, x, 188, 24, Tyre);
            ImageDrawCircle(ref image, x, 188, 10, Hub);
        }
        return image;
    }

    /// <summary>Sets the icon of the open window.</summary>
    public static void SetOnWindow()
    {
        var image = Draw();
        SetWindowIcon(image);
        UnloadImage(image);
    }

    /// <summary>Saves the icon as a PNG, <paramref name="size"/> pixels square; false when the file cannot be written.</summary>
    public static bool Write(string path, int size = Size)
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        var image = Draw();
        // The release's icon files hold smaller sizes too, scaled down from the drawing.
        if (size != Size) ImageResize(ref image, size, size);
        try { return ExportImage(image, path); }
        finally { UnloadImage(image); }
    }

    private static void RoundedBox(ref Image image, int x, int y, int w, int h, int r, Color color)
    {
        ImageDrawRectangle(ref image, x + r, y, w - 2 * r, h, color);
        ImageDrawRectangle(ref image, x, y + r, w, h - 2 * r, color);
        foreach (var (cx, cy) in new[] { (x + r, y + r), (x + w - r - 1, y + r), (x + r, y + h - r - 1), (x + w - r - 1, y + h - r - 1) })
            ImageDrawCircle(ref image, cx, cy, r, color);
    }
}
