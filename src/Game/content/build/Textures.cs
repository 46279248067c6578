using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>Every image of the level scene, generated in code.</summary>
public static class Textures
{
    private static uint Hash(int x, int y, int seed) => (uint)(x * 73856093 ^ y * 19349663 ^ seed * 83492791) * 2654435761u;
    private static float Noise(int x, int y, int seed) => (Hash(x, y, seed) >> 24) / 255f;

    /// <summary>One street cross-section (13 m: bay, lane, lane, bay) over 10 m of length: yellow dashed centre line, white lane edges.</summary>
    public static Texture Road() => new("road", 128, 64, (x, y) =>
    {
        var across = -6.5f + 13f * (x + 0.5f) / 128f;
        var a = MathF.Abs(across);
        var grit = 0.93f + 0.07f * Noise(x, y, 3);
        if (a < 0.13f && y < 32) return Rgba.Hex(0xf2c230);
        if (MathF.Abs(a - 3.5f) < 0.1f && (y / 8) % 2 == 0) return Palette.White;
        if (a > 6.3f) return Rgba.Hex(0x9a9a96);
        return (a > 3.5f ? Rgba.Hex(0x50535a) : Palette.Asphalt).Scale(grit);
    });

    public static Texture Asphalt() => new("asphalt", 32, 32, (x, y) => Palette.Asphalt.Scale(0.92f + 0.08f * Noise(x, y, 5)));

    /// <summary>Paving slabs, one texture per 2 m.</summary>
    public static Texture Pavement() => new("pavement", 32, 32, (x, y) =>
        x % 16 == 0 || y % 16 == 0 ? Rgba.Hex(0xa8a196) : Palette.Pavement.Scale(0.95f + 0.05f * Noise(x, y, 7)));

    public static Texture Grass() => new("grass", 32, 32, (x, y) => Rgba.Lerp(Palette.Grass, Palette.DarkGrass, Noise(x, y, 11) * 0.6f));

    /// <summary>A facade of 4 x 4 windows: 12 m wide and 12 m high per repeat (3 m a floor).</summary>
    public static Texture Facade(int i) =>
        Texture.Windows($"facade{i}", Palette.Walls[i % Palette.Walls.Length], Rgba.Hex(0x3b5573), Rgba.Hex(0xffe29a), 4, 4, seed: i + 1);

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
