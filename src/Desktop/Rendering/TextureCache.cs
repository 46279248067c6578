using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// GPU copies of generated textures, uploaded once per texture object. A texture nothing has drawn
/// for a while is unloaded, and all of them go when their scene does (<see cref="ReleaseAll"/>), so
/// loading scene after scene does not fill the GPU.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly LiveResources _resources;
    /// <summary>Frames a texture may go unused before it is unloaded.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<Engine.Texture, Texture2D> _gpu = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Engine.Texture, int> _lastUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Texture> _idle = new();
    private int _frame;

    public TextureCache(LiveResources resources)
    {
        _resources = resources;
        var white = GenImageColor(4, 4, Raylib_cs.Color.White);
        White = resources.LoadTexture(white);
        UnloadImage(white);
    }

    /// <summary>What untextured materials sample.</summary>
    public Texture2D White { get; }
    public int Count => _gpu.Count;

    public Texture2D Get(Engine.Texture? texture)
    {
        if (texture is null) return White;
        _lastUsed[texture] = _frame;
        if (_gpu.TryGetValue(texture, out var t)) return t;
        t = MipChain.Upload(_resources, texture.Pixels(), texture.Width, texture.Height, mipmapped: !texture.Point);
        if (!texture.Point)
        {
            // Trilinear blends between mip levels, so facades and road markings neither blur up close nor
            // shimmer far off, and no line shows where one level gives way to the next.
            SetTextureFilter(t, TextureFilter.Trilinear);
            // Roads and pavements seen at a low angle stay sharp along their length. The anisotropic setting
            // only raises the sample count (the GPU ignores it where it has no such filtering), so it comes
            // after the trilinear one, which sets the filters themselves.
            SetTextureFilter(t, TextureFilter.Anisotropic4X);
        }
        else
        {
            SetTextureFilter(t, TextureFilter.Point);
        }
        SetTextureWrap(t, texture.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        _gpu[texture] = t;
        return t;
    }

    /// <summary>Called once a frame, after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _idle.Clear();
        foreach (var (texture, used) in _lastUsed)
            if (_frame - used > IdleFrames) _idle.Add(texture);
        foreach (var texture in _idle)
        {
            if (_gpu.Remove(texture, out var t)) _resources.Unload(t);
            _lastUsed.Remove(texture);
        }
    }

    /// <summary>Unloads every texture but <see cref="White"/>: the scene they were made for is gone.</summary>
    public void ReleaseAll()
    {
        foreach (var t in _gpu.Values) _resources.Unload(t);
        _gpu.Clear();
        _lastUsed.Clear();
    }

    public void Dispose()
    {
        ReleaseAll();
        _resources.Unload(White);
    }
}
