using System.Numerics;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// Draws the active camera's view of a scene: a sky gradient, then every live mesh renderer, lit by
/// the scene's sun and fogged into its horizon. Shapes are gathered by texture and drawn in batches.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly Geometry.Cache _geometry = new();
    private readonly TextureCache _textures = new();
    private readonly LitShader _shader = new();
    private readonly List<BatchChunk> _chunks = new();
    private readonly Dictionary<(uint Texture, bool Blend), List<Item>> _buckets = new();
    private readonly List<(uint Texture, bool Blend)> _order = new();
    private readonly Dictionary<(uint Texture, bool Blend), float> _extent = new();
    private readonly Dictionary<uint, Texture2D> _textureById = new();
    private Raylib_cs.Material _material;
    private readonly Shader _defaultShader;
    private int _chunksUsed;

    private readonly record struct Item(Geometry Geometry, Matrix4x4 World, Raylib_cs.Color Color, bool Unlit);

    public SceneRenderer()
    {
        _material = LoadMaterialDefault();
        _defaultShader = _material.Shader;
        _material.Shader = _shader.Shader;
    }

    /// <summary>Draw calls of the last frame (one per filled batch).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Mesh renderers drawn in the last frame.</summary>
    public int Shapes { get; private set; }
    public int TexturesUploaded => _textures.Count;

    public void Draw(Scene? scene, int width, int height)
    {
        var look = scene is null ? null : FindLook(scene);
        var skyTop = ToColor(look?.SkyTop ?? Rgba.Hex(0x6fa8dc));
        var horizon = ToColor(look?.SkyHorizon ?? Rgba.Hex(0xd9ecf7));
        ClearBackground(horizon);
        DrawRectangleGradientV(0, 0, width, height, skyTop, horizon);
        DrawCalls = 0;
        Shapes = 0;
        if (scene is null || Camera.Current(scene) is not { } cam) return;

        var eye = cam.Object.Transform.Position;
        var rotation = cam.Object.Transform.Rotation;
        var view = new Camera3D
        {
            Position = eye,
            Target = eye + Vector3.Transform(-Vector3.UnitZ, rotation),
            Up = Vector3.Transform(Vector3.UnitY, rotation),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        Gather(scene);
        Fill();

        var sunDir = look?.SunDirection ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        _shader.SetLook(sunDir, ToVector(look?.SunColor ?? Rgba.Hex(0xfff2d9)), ToVector(look?.Ambient ?? Rgba.Hex(0x8090a8)),
            ToVector(look?.SkyHorizon ?? Rgba.Hex(0xd9ecf7)), new Vector2(look?.FogStart ?? 120f, look?.FogEnd ?? 420f));

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        BeginMode3D(view);
        for (var i = 0; i < _chunksUsed; i++)
        {
            _chunks[i].Draw(ref _material);
            DrawCalls++;
        }
        EndMode3D();
    }

    private static SceneLook? FindLook(Scene scene)
    {
        foreach (var look in scene.AllComponents<SceneLook>())
            if (look.IsLive) return look;
        return null;
    }

    private void Gather(Scene scene)
    {
        foreach (var list in _buckets.Values) list.Clear();
        _order.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity, true);
    }

    private void Walk(SceneObject obj, Matrix4x4 parentWorld, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var world = isRoot ? obj.Transform.LocalMatrix : obj.Transform.LocalMatrix * parentWorld;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer { Enabled: true } r) continue;
            var material = r.Material;
            var texture = _textures.Get(material.MainTexture);
            _textureById[texture.Id] = texture;
            var blend = material.Color.A < 255;
            var key = (texture.Id, blend);
            if (!_buckets.TryGetValue(key, out var list)) _buckets[key] = list = new List<Item>();
            var itemWorld = r.Offset * world;
            var size = MathF.Max(new Vector3(itemWorld.M11, itemWorld.M12, itemWorld.M13).LengthSquared(),
                MathF.Max(new Vector3(itemWorld.M21, itemWorld.M22, itemWorld.M23).LengthSquared(), new Vector3(itemWorld.M31, itemWorld.M32, itemWorld.M33).LengthSquared()));
            if (list.Count == 0) { _order.Add(key); _extent[key] = size; }
            else if (size > _extent[key]) _extent[key] = size;
            var c = material.Color;
            list.Add(new Item(_geometry.Get(r.Mesh), itemWorld, new Raylib_cs.Color(c.R, c.G, c.B, c.A), material.Unlit));
            Shapes++;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], world, false);
    }

    /// <summary>
    /// Transforms every gathered shape into batches, opaque ones first, blended ones last. Batches of
    /// small things go before those holding big surfaces (the ground), so the depth test spares the
    /// renderer from shading ground that buildings and the bus cover.
    /// </summary>
    private void Fill()
    {
        _chunksUsed = 0;
        _order.Sort((a, b) => a.Blend != b.Blend ? a.Blend.CompareTo(b.Blend) : _extent[a].CompareTo(_extent[b]));
        foreach (var key in _order)
        {
            var chunk = NextChunk(_textureById[key.Texture]);
            foreach (var item in _buckets[key])
            {
                var g = item.Geometry;
                Matrix4x4.Invert(item.World, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                for (var v = 0; v < g.VertexCount; v += 3)
                {
                    if (chunk.Space < 3) chunk = NextChunk(chunk.Texture);
                    for (var k = v; k < v + 3; k++)
                    {
                        var at = chunk.Used++;
                        chunk.Positions[at] = Vector3.Transform(g.Positions[k], item.World);
                        chunk.Normals[at] = item.Unlit ? Vector3.Zero : Vector3.Normalize(Vector3.TransformNormal(g.Normals[k], normalMatrix));
                        chunk.Uvs[at] = g.Uvs[k];
                        chunk.Colors[at] = item.Color;
                    }
                }
            }
        }
    }

    private BatchChunk NextChunk(Texture2D texture)
    {
        if (_chunksUsed == _chunks.Count) _chunks.Add(new BatchChunk());
        var chunk = _chunks[_chunksUsed++];
        chunk.Used = 0;
        chunk.Texture = texture;
        return chunk;
    }

    public static Raylib_cs.Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        foreach (var chunk in _chunks) chunk.Dispose();
        _chunks.Clear();
        _textures.Dispose();
        _shader.Dispose();
        // Unloading a material also unloads its shader and textures: hand it back raylib's defaults first.
        _material.Shader = _defaultShader;
        SetMaterialTexture(ref _material, MaterialMapIndex.Diffuse, new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        UnloadMaterial(_material);
    }
}
