using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>GPU copies of generated textures, uploaded once per texture object.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Engine.Texture, Texture2D> _gpu = new(ReferenceEqualityComparer.Instance);

    public TextureCache()
    {
        var white = GenImageColor(4, 4, Raylib_cs.Color.White);
        White = LoadTextureFromImage(white);
        UnloadImage(white);
    }

    /// <summary>What untextured materials sample.</summary>
    public Texture2D White { get; }
    public int Count => _gpu.Count;

    public Texture2D Get(Engine.Texture? texture)
    {
        if (texture is null) return White;
        if (_gpu.TryGetValue(texture, out var t)) return t;
        var image = GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.Blank);
        t = LoadTextureFromImage(image);
        UnloadImage(image);
        UpdateTexture(t, texture.Pixels());
        if (!texture.Point)
        {
            GenTextureMipmaps(ref t);
            SetTextureFilter(t, TextureFilter.Trilinear);
        }
        else
        {
            SetTextureFilter(t, TextureFilter.Point);
        }
        SetTextureWrap(t, TextureWrap.Repeat);
        _gpu[texture] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _gpu.Values) UnloadTexture(t);
        _gpu.Clear();
        UnloadTexture(White);
    }
}
