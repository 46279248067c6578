using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>Every image of the level scene, generated in code.</summary>
public static class Textures
{
    private static uint Hash(int x, int y, int seed) => (uint)(x * 73856093 ^ y * 19349663 ^ seed * 83492791) * 2654435761u;
    private static float Noise(int x, int y, int seed) => (Hash(x, y, seed) >> 24) / 255f;

    /// <summary>
    /// One street cross-section (13 m: bay, lane, lane, bay) over 10 m of length: a double yellow centre
    /// line and a white line along each lane's edge, both unbroken, so a driver behind the bus sees
    /// where its lane is on either side even where the bus hides most of the road.
    /// </summary>
    public static Texture Road() => new("road", 128, 64, (x, y) =>
    {
        var across = -6.5f + 13f * (x + 0.5f) / 128f;
        var a = MathF.Abs(across);
        var grit = 0.93f + 0.07f * Noise(x, y, 3);
        if (a is > 0.1f and < 0.3f) return Rgba.Hex(0xf2c230);
        if (MathF.Abs(a - 3.5f) < 0.1f) return Palette.White;
        if (a > 6.3f) return Rgba.Hex(0x9a9a96);
        return (a > 3.5f ? Rgba.Hex(0x50535a) : Palette.Asphalt).Scale(grit);
    });

    public static Texture Asphalt() => new("asphalt", 32, 32, (x, y) => Palette.Asphalt.Scale(0.92f + 0.08f * Noise(x, y, 5)));

    /// <summary>Paving slabs, one texture per 2 m.</summary>
    public static Texture Pavement() => new("pavement", 32, 32, (x, y) =>
        x % 16 == 0 || y % 16 == 0 ? Rgba.Hex(0xa8a196) : Palette.Pavement.Scale(0.95f + 0.05f * Noise(x, y, 7)));

    public static Texture Grass() => new("grass", 32, 32, (x, y) => Rgba.Lerp(Palette.Grass, Palette.DarkGrass, Noise(x, y, 11) * 0.6f));

    /// <summary>Pixels of a facade texture: 21 a metre, sharp from the chase camera even beside the bus.</summary>
    private const int FacadeSize = 256;

    /// <summary>
    /// A facade of 4 x 4 windows: 12 m wide and 12 m high per repeat (3 m a floor). Each window has a pale
    /// frame, a bar across its middle and a sill under it that catches the light; one in five is lit.
    /// </summary>
    public static Texture Facade(int i)
    {
        var wall = Palette.Walls[i % Palette.Walls.Length];
        Rgba glass = Rgba.Hex(0x3b5573), lit = Rgba.Hex(0xffe29a), frame = Rgba.Lerp(wall, Rgba.White, 0.45f), sill = wall.Scale(0.7f);
        const int cell = FacadeSize / 4, left = cell / 5, right = cell * 4 / 5, top = cell / 4, bottom = cell * 4 / 5, border = 3;
        return new($"facade{i}", FacadeSize, FacadeSize, (x, y) =>
        {
            int cx = x % cell, cy = y % cell;
            var across = cx >= left - border && cx <= right + border;
            if (across && cy > bottom + border && cy <= bottom + border + 4) return sill;
            if (!across || cy < top - border || cy > bottom + border) return wall.Scale(0.96f + 0.04f * Noise(x / 4, y / 4, i + 3));
            if (cx < left || cx > right || cy < top || cy > bottom || Math.Abs(cy - (top + bottom) / 2) <= 1) return frame;
            var n = (x / cell) * 31 + (y / cell) * 17 + (i + 1) * 7;
            var shade = (n * 2654435761u >> 28) % 5 == 0 ? lit : glass;
            // A faint reflection across the upper pane.
            return cy < (top + bottom) / 2 && cx - left < (cy - top) * 2 ? Rgba.Lerp(shade, Rgba.White, 0.12f) : shade;
        });
    }

    /// <summary>
    /// A house's plastered walls, 6 m a repeat: two floors of two windows, each with a white frame, a cross
    /// bar and shutters. Near white, so each house's material tints it its own colour.
    /// </summary>
    public static Texture HouseWall() => new("house-wall", 128, 128, (x, y) =>
    {
        const int cell = 64;
        int cx = x % cell, cy = y % cell;
        Rgba plaster = Rgba.Hex(0xf4f1ea), frame = Rgba.White, glass = Rgba.Hex(0x40566e), shutter = Rgba.Hex(0x6f8f7a);
        if (cy < 14 || cy > 50) return plaster.Scale(0.95f + 0.05f * Noise(x / 2, y / 2, 21));
        if (cx >= 12 && cx < 20 || cx >= 44 && cx < 52) return (cy % 4 == 0 ? shutter.Scale(0.85f) : shutter);
        if (cx < 20 || cx >= 44) return plaster.Scale(0.95f + 0.05f * Noise(x / 2, y / 2, 21));
        if (cx < 23 || cx >= 41 || cy < 17 || cy > 47 || cx is 31 or 32 || cy is 31 or 32) return frame;
        return cy < 31 && cx - 23 < (cy - 17) ? Rgba.Lerp(glass, Rgba.White, 0.15f) : glass;
    });

    /// <summary>
    /// A curtain wall of the downtown towers, 12 m a repeat: four floors of glass between dark spandrel
    /// bands, mullions every 1.5 m, each pane lighter at its top where it catches the sky. Pale, so each
    /// tower's material tints it.
    /// </summary>
    public static Texture CurtainWall() => new("curtain-wall", FacadeSize, FacadeSize, (x, y) =>
    {
        const int floor = FacadeSize / 4, pane = FacadeSize / 8;
        int fy = y % floor, px = x % pane;
        if (fy < 9) return Rgba.Hex(0x8a949f).Scale(0.95f + 0.05f * Noise(x / 4, y, 23));
        if (fy == 9 || px < 2) return Rgba.Hex(0xe2e8ec);
        var t = (fy - 10) / (float)(floor - 10);
        var glass = Rgba.Lerp(Rgba.Hex(0xf4f9fc), Rgba.Hex(0xa3bdd2), t);
        // A few panes have their blinds down.
        return (x / pane * 7 + y / floor * 13) % 11 == 0 ? Rgba.Lerp(glass, Rgba.Hex(0xe9e4d8), 0.6f) : glass;
    });

    /// <summary>
    /// One 3 m bay of a shop window: a slim frame round the glass, the shop inside with two shelves of
    /// goods in many colours and a pale back wall, and a band of reflection across the pane.
    /// </summary>
    public static Texture ShopWindow() => new("shop-window", 128, 128, (x, y) =>
    {
        if (x < 4 || x > 123 || y < 4 || y > 123) return Rgba.Hex(0x3b4048);
        if (MathF.Abs(x - y * 0.6f - 30) < 7) return Rgba.Hex(0xf4f7f9);
        var shelf = y is > 52 and < 56 || y is > 92 and < 96;
        if (shelf) return Rgba.Hex(0x8a6d55);
        var row = y < 54 ? 0 : y < 94 ? 1 : 2;
        var bottom = row == 0 ? 52 : 92;
        var item = (x - 10) / 14;
        var top = bottom - 12 - (int)(Hash(item, row, 41) % 16);
        if (row < 2 && x >= 10 && x < 118 && (x - 10) % 14 < 11 && y > top && y <= bottom)
            return Palette.Clothes[(int)(Hash(item, row, 43) % (uint)Palette.Clothes.Length)];
        return Rgba.Lerp(Rgba.Hex(0xf3e7d3), Rgba.Hex(0xcbbba3), y / 128f);
    });

    public static Texture Fence() => new("fence", 32, 16, (x, y) =>
        y < 2 || x % 8 < 2 ? Rgba.Hex(0x5d6d7e) : Rgba.Hex(0x7f8c8d, 0));

    public static Texture Stripes(string name, Rgba a, Rgba b) => Texture.Stripes(name, a, b, 8, horizontal: false, size: 32);

    /// <summary>
    /// The eleven paint textures of the bus, in pairs for body and stripe: 1/3/10 the depot blue,
    /// 0/2 cherry red (the first repaint), 4/5/6 forest green with silver, 7/8/9 violet with gold.
    /// </summary>
    public static Texture[] BusPaints()
    {
        return
        [
            Body("newtex[0]", Rgba.Hex(0xc0392b), Rgba.Hex(0x922b21)),
            Body("newtex[1]", Rgba.Hex(0x2e6fd8), Rgba.Hex(0x1f4f9e)),
            Band("newtex[2]", Rgba.Hex(0xf7f7f7), Rgba.Hex(0xf5b041)),
            Band("newtex[3]", Rgba.Hex(0xf4d03f), Rgba.Hex(0xf7f7f7)),
            Body("newtex[4]", Rgba.Hex(0x1e8449), Rgba.Hex(0x145a32)),
            Band("newtex[5]", Rgba.Hex(0xd5dbdb), Rgba.Hex(0x1e8449)),
            Roof("newtex[6]", Rgba.Hex(0xd5dbdb)),
            Body("newtex[7]", Rgba.Hex(0x6c3483), Rgba.Hex(0x4a235a)),
            Band("newtex[8]", Rgba.Hex(0xd4ac0d), Rgba.Hex(0x6c3483)),
            Roof("newtex[9]", Rgba.Hex(0xd4ac0d)),
            Roof("newtex[10]", Rgba.Hex(0xeaecee)),
        ];

        // Body panels with a darker skirt and panel seams.
        static Texture Body(string name, Rgba paint, Rgba skirt) => new(name, 64, 32, (x, y) =>
            y > 26 ? skirt : x % 21 == 0 ? paint.Scale(0.85f) : paint);

        static Texture Band(string name, Rgba a, Rgba b) => new(name, 64, 8, (x, y) =>
            ((x + y * 2) / 6) % 2 == 0 ? a : b);

        static Texture Roof(string name, Rgba c) => new(name, 32, 32, (x, y) =>
            (x % 16 is 7 or 8) && (y % 16 is > 3 and < 12) ? c.Scale(0.8f) : c);
    }

    /// <summary>A bold sign board: white letters are not drawn, so a sign is its colour with a light frame.</summary>
    public static Texture Sign(string name, Rgba color) => new(name, 32, 16, (x, y) =>
        x < 2 || y < 2 || x > 29 || y > 13 ? Palette.White : color);
}
