namespace CityBus.Engine;

/// <summary>
/// An image made in code. The pixels are generated on first use and kept; Desktop uploads them once
/// per texture. <see cref="Name"/> is what the trace shows when the texture is put into a material.
/// </summary>
public sealed class Texture
{
    private readonly Func<int, int, Rgba> _pixel;
    private byte[]? _rgba;

    public Texture(string name, int width, int height, Func<int, int, Rgba> pixel)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        _pixel = pixel;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Sample without smoothing (pixel art, text).</summary>
    public bool Point { get; init; }
    /// <summary>Drawn once over its rect, never tiled: its edges do not bleed into each other (pictures, backdrops).</summary>
    public bool Clamp { get; init; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels()
    {
        if (_rgba is not null) return _rgba;
        var data = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var c = _pixel(x, y);
                var i = (y * Width + x) * 4;
                data[i] = c.R; data[i + 1] = c.G; data[i + 2] = c.B; data[i + 3] = c.A;
            }
        return _rgba = data;
    }

    public static Texture Solid(string name, Rgba color) => new(name, 4, 4, (_, _) => color);

    public static Texture Stripes(string name, Rgba a, Rgba b, int stripes = 4, bool horizontal = true, int size = 64) =>
        new(name, size, size, (x, y) => ((horizontal ? y : x) * stripes / size) % 2 == 0 ? a : b);

    public static Texture Checks(string name, Rgba a, Rgba b, int cells = 8, int size = 64) =>
        new(name, size, size, (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);

    public static Texture Gradient(string name, Rgba top, Rgba bottom, int size = 64) =>
        new(name, 4, size, (_, y) => Rgba.Lerp(top, bottom, y / (float)(size - 1)));

    /// <summary>A grid of lit and dark windows on a facade colour; <paramref name="seed"/> picks which are lit.</summary>
    public static Texture Windows(string name, Rgba wall, Rgba glass, Rgba lit, int columns = 4, int rows = 4, int seed = 1, int size = 64) =>
        new(name, size, size, (x, y) =>
        {
            var cw = size / columns;
            var ch = size / rows;
            int cx = x % cw, cy = y % ch;
            var inWindow = cx > cw / 5 && cx < cw * 4 / 5 && cy > ch / 4 && cy < ch * 4 / 5;
            if (!inWindow) return wall;
            var cell = (x / cw) * 31 + (y / ch) * 17 + seed * 7;
            return (cell * 2654435761u >> 28) % 5 == 0 ? lit : glass;
        });
}
