using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>What the window holds on the GPU and in the sound device, counted by kind (sounds are mixed in code into one stream).</summary>
internal enum ResourceKind { Mesh, Texture, Shader, Font, Stream }

/// <summary>
/// Every GPU and sound-device resource the window makes or frees goes through here, so the figures of
/// what is alive are true ones: a scene that leaves something behind shows as a count that grows.
/// Freeing something this ledger does not hold (already freed, or never made) does nothing.
/// </summary>
internal sealed class LiveResources
{
    private static readonly ResourceKind[] Kinds = Enum.GetValues<ResourceKind>();
    private readonly HashSet<(ResourceKind, ulong)> _alive = new();
    private readonly int[] _counts = new int[Kinds.Length];

    public int this[ResourceKind kind] => _counts[(int)kind];
    public int Total => _alive.Count;

    public Texture2D LoadTexture(Image image)
    {
        var t = LoadTextureFromImage(image);
        Track(ResourceKind.Texture, t.Id);
        return t;
    }

    public void Unload(Texture2D texture)
    {
        if (Release(ResourceKind.Texture, texture.Id)) UnloadTexture(texture);
    }

    /// <summary>Sends a mesh's buffers to the GPU; the mesh is known by its vertex array from then on.</summary>
    public void Upload(ref Raylib_cs.Mesh mesh, bool dynamic)
    {
        UploadMesh(ref mesh, dynamic);
        Track(ResourceKind.Mesh, mesh.VaoId);
    }

    /// <summary>Frees the GPU buffers and the vertex arrays the mesh was filled from.</summary>
    public void Unload(Raylib_cs.Mesh mesh)
    {
        if (Release(ResourceKind.Mesh, mesh.VaoId)) UnloadMesh(mesh);
    }

    public Shader LoadShader(string vertex, string fragment)
    {
        var s = LoadShaderFromMemory(vertex, fragment);
        Track(ResourceKind.Shader, s.Id);
        return s;
    }

    public void Unload(Shader shader)
    {
        if (Release(ResourceKind.Shader, shader.Id)) UnloadShader(shader);
    }

    /// <summary>The glyph atlas of a font rasterised in main memory; the font is known by its atlas texture from then on.</summary>
    public Texture2D LoadFontAtlas(Image atlas)
    {
        var t = LoadTextureFromImage(atlas);
        Track(ResourceKind.Font, t.Id);
        return t;
    }

    /// <summary>Frees the atlas, the glyph images and the rectangles of a font.</summary>
    public void Unload(Font font)
    {
        if (Release(ResourceKind.Font, font.Texture.Id)) UnloadFont(font);
    }

    /// <summary>A stream the sound device pulls the mixed samples from.</summary>
    public AudioStream LoadStream(uint sampleRate, uint sampleSize, uint channels)
    {
        var s = LoadAudioStream(sampleRate, sampleSize, channels);
        Track(ResourceKind.Stream, (ulong)s.Buffer);
        return s;
    }

    public void Unload(AudioStream stream)
    {
        if (Release(ResourceKind.Stream, (ulong)stream.Buffer)) UnloadAudioStream(stream);
    }

    /// <summary>"3 meshes, 12 textures, ..." in the order of <see cref="ResourceKind"/>.</summary>
    public string Summary() => string.Join(", ", Kinds.Select(k => $"{this[k]} {Plural(k, this[k])}"));

    private static string Plural(ResourceKind kind, int count)
    {
        var name = kind.ToString().ToLowerInvariant();
        return count == 1 ? name : name.EndsWith('h') ? name + "es" : name + "s";
    }

    /// <summary>A handle of 0 is what raylib gives back when it could not make the thing: nothing to free later.</summary>
    private void Track(ResourceKind kind, ulong handle)
    {
        if (handle != 0 && _alive.Add((kind, handle))) _counts[(int)kind]++;
    }

    private bool Release(ResourceKind kind, ulong handle)
    {
        if (!_alive.Remove((kind, handle))) return false;
        _counts[(int)kind]--;
        return true;
    }
}
