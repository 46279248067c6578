using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// A TrueType font rasterised once for each pixel size it is drawn at, so every size is drawn 1:1 and
/// crisp. Without <see cref="LiveResources"/> it only measures (no window needed): the glyph metrics
/// live in main memory, the atlas on the GPU.
/// </summary>
internal sealed unsafe class TypeFace : IDisposable
{
    /// <summary>Printable ASCII and the few other characters the game's text uses.</summary>
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), 0xB0, 0xB2, 0xE9, 0x2013, 0x2014, 0x2022, 0x2026, 0x2192];
    private const int Padding = 2;
    private const int SmallestSize = 6;
    private const int LargestSize = 200;
    /// <summary>Sizes kept at once; a window resized again and again starts over rather than piling atlases up.</summary>
    private const int MostSizes = 40;

    private readonly byte[] _file;
    private readonly LiveResources? _resources;
    private readonly Dictionary<int, Font> _sizes = new();

    private TypeFace(string path, byte[] file, LiveResources? resources)
    {
        Path = path;
        _file = file;
        _resources = resources;
    }

    private const long MaxFileBytes = 64 << 20;

    public string Path { get; }
    public int Sizes => _sizes.Count;

    /// <summary>The face in a font file, or null (and why) when the file cannot be read or holds no glyphs.</summary>
    public static TypeFace? Open(string path, LiveResources? resources, out string? problem)
    {
        problem = null;
        // The largest fonts with every script are a few tens of megabytes.
        var read = CityBus.Engine.RegularFile.Read(path, MaxFileBytes);
        if (read.Bytes is not { } file)
        {
            problem = $"cannot read {path}: {read.Refused ?? "there is no such file"}";
            return null;
        }
        // The rasteriser trusts the tables it is given: only hand it what starts as a font file does.
        if (!IsFontFile(file))
        {
            problem = $"{path} is not a TrueType or OpenType font";
            return null;
        }
        var face = new TypeFace(path, file, resources);
        if (face.At(24).GlyphCount == 0)
        {
            face.Dispose();
            problem = $"{path} holds no glyphs this game can draw";
            return null;
        }
        return face;
    }

    /// <summary>A TrueType (1.0 or "true") or OpenType ("OTTO") header, and more than a header.</summary>
    private static bool IsFontFile(byte[] file) =>
        file.Length > 256 && System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file) is 0x00010000 or 0x74727565 or 0x4F54544F;

    public Vector2 Measure(string text, float size) => MeasureTextEx(At(PixelSize(size)), text, size, 0f);

    public void Draw(string text, Vector2 at, float size, Color color) =>
        DrawTextEx(At(PixelSize(size)), text, at, size, 0f, color);

    private static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), SmallestSize, LargestSize);

    private Font At(int size)
    {
        if (_sizes.TryGetValue(size, out var font)) return font;
        if (_sizes.Count >= MostSizes) Clear();
        font = Rasterise(size);
        _sizes[size] = font;
        return font;
    }

    private Font Rasterise(int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = _file)
        fixed (int* codepoints = Codepoints)
            glyphs = LoadFontData(data, _file.Length, size, codepoints, Codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, Padding, 0);
        var font = new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
        if (_resources is not null)
        {
            font.Texture = _resources.LoadFontAtlas(atlas);
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        UnloadImage(atlas);
        return font;
    }

    /// <summary>Frees every size made so far; sizes are made again as text asks for them.</summary>
    public void Clear()
    {
        foreach (var font in _sizes.Values) Free(font);
        _sizes.Clear();
    }

    private void Free(Font font)
    {
        if (font.Texture.Id != 0 && _resources is not null)
        {
            _resources.Unload(font);
            return;
        }
        // Measuring only: no texture, so only the glyph data and rectangles in main memory.
        if (font.Glyphs != null) UnloadFontData(font.Glyphs, font.GlyphCount);
        if (font.Recs != null) MemFree(font.Recs);
    }

    public void Dispose() => Clear();
}
