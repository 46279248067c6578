using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The front end's artwork, drawn in code: sky, skyline, the bus and the padlock.</summary>
internal static class FrontendArt
{
    private static readonly Rgba Yellow = Rgba.Hex(0xf2b705);
    private static readonly Rgba Glass = Rgba.Hex(0x7fb3d5);
    private static readonly Rgba Tyre = Rgba.Hex(0x222222);
    private static readonly Rgba Hub = Rgba.Hex(0xb0b7bf);

    // Pictures drawn once across their rect: clamped, so the bottom row of towers cannot bleed into a line across the sky.
    public static readonly Texture Sky = new("menu-sky", 4, 128, (_, y) => Rgba.Lerp(Rgba.Hex(0x4f8fd1), Rgba.Hex(0xf6d8a8), y / 127f)) { Clamp = true };

    /// <summary>Towers of varying height and width with window grids; transparent above the roofs.</summary>
    public static readonly Texture Skyline = new("menu-skyline", 512, 160, (x, y) =>
    {
        var column = x / 32;
        var hash = (uint)(column * 2654435761u) >> 24;
        var width = 20 + (int)(hash % 12);
        var top = 20 + (int)(hash * 7 % 110);
        var inTower = x % 32 < width && y >= top;
        if (!inTower) return Rgba.Clear;
        var wall = Rgba.Hex(0x3d4b5c).Scale(0.8f + (hash % 5) * 0.06f);
        var lx = x % 32;
        var window = lx > 3 && lx < width - 3 && (lx - 4) % 6 < 3 && (y - top) % 10 is > 3 and < 8;
        return window ? ((x * 31 + y * 17) % 7 == 0 ? Rgba.Hex(0xffe8a3) : Rgba.Hex(0x5a6f86)) : wall;
    })
    { Clamp = true };

    /// <summary>A side view of the city bus: yellow body, a row of windows, the door and two wheels.</summary>
    public static readonly Texture Bus = new("menu-bus", 256, 112, (x, y) =>
    {
        foreach (var cx in new[] { 56, 200 })
        {
            var d2 = (x - cx) * (x - cx) + (y - 92) * (y - 92);
            if (d2 <= 100) return Hub;
            if (d2 <= 400) return Tyre;
        }
        var body = x >= 8 && x < 248 && y >= 10 && y < 92 && !(x < 16 && y < 18) && !(x > 240 && y < 18);
        if (!body) return Rgba.Clear;
        if (y >= 70 && y < 76) return Rgba.Hex(0xc9463d);
        if (x >= 226 && x < 244 && y >= 20 && y < 56) return Glass;
        if (x >= 200 && x < 220 && y >= 20 && y < 86) return Rgba.Hex(0x5a6f86);
        if (y >= 20 && y < 50 && x >= 18 && x < 196 && (x - 18) % 30 < 25) return Glass;
        return Yellow;
    })
    { Clamp = true };

    public static readonly Texture Padlock = new("menu-padlock", 32, 32, (x, y) =>
    {
        var dx = x - 15.5f;
        var dy = y - 13f;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        if (y < 14 && r is >= 6 and <= 9) return Rgba.Hex(0xd0d4d8);
        if (x >= 6 && x < 26 && y >= 13 && y < 29) return (x - 16) * (x - 16) + (y - 20) * (y - 20) <= 5 ? Rgba.Hex(0x333333) : Rgba.Hex(0xe0a526);
        return Rgba.Clear;
    })
    { Clamp = true };

    /// <summary>Sky, skyline and a strip of road across the whole canvas.</summary>
    public static void Backdrop(SceneObject parent)
    {
        FrontendUi.Image(parent, "sky", Sky, new UiRect(0, 0, UiCanvas.Width, UiCanvas.Height));
        FrontendUi.Image(parent, "skyline", Skyline, new UiRect(0, 440, UiCanvas.Width, 250));
        FrontendUi.Panel(parent, "road", new UiRect(0, 680, UiCanvas.Width, 40), Rgba.Hex(0x3a3a3a));
        FrontendUi.Panel(parent, "road-marking", new UiRect(0, 698, UiCanvas.Width, 4), Rgba.Hex(0xf4f1ea));
    }
}
