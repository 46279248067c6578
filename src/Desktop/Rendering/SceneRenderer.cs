using System.Numerics;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// Draws the active camera's view of a scene: a sky gradient, then every live mesh renderer, lit by
/// the scene's sun and fogged into its horizon. Shapes are gathered by texture and drawn in batches:
/// shapes that stay put are baked once into static batches, moving ones are refilled every frame.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int DynamicChunkSize = 3 * 2000;

    private readonly Geometry.Cache _geometry = new();
    private readonly LitShader _shader = new();
    private readonly Dictionary<MeshRenderer, ShapeEntry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(uint Texture, bool Blend), StaticBatch> _static = new();
    private readonly Dictionary<(uint Texture, bool Blend), List<ShapeEntry>> _moving = new();
    private readonly Dictionary<uint, Texture2D> _textureById = new();
    private readonly List<BatchChunk> _dynamicChunks = new();
    private readonly List<(float Extent, bool Blend, BatchChunk Chunk)> _drawList = new();
    private readonly List<MeshRenderer> _gone = new();
    private Raylib_cs.Material _material;
    private readonly Shader _defaultShader;
    private int _dynamicUsed;
    private int _frame;

    public SceneRenderer(TextureCache textures)
    {
        Textures = textures;
        _material = LoadMaterialDefault();
        _defaultShader = _material.Shader;
        _material.Shader = _shader.Shader;
    }

    public TextureCache Textures { get; }
    /// <summary>Draw calls of the last frame (one per filled batch).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Mesh renderers drawn in the last frame.</summary>
    public int Shapes { get; private set; }
    /// <summary>Of those, the ones in static batches.</summary>
    public int SettledShapes { get; private set; }
    /// <summary>Static batches rebuilt since the start.</summary>
    public int Rebuilds { get; private set; }

    public void Draw(Scene? scene, int width, int height)
    {
        _frame++;
        var look = scene is null ? null : FindLook(scene);
        var skyTop = ToColor(look?.SkyTop ?? Rgba.Hex(0x6fa8dc));
        var horizon = ToColor(look?.SkyHorizon ?? Rgba.Hex(0xd9ecf7));
        ClearBackground(horizon);
        DrawCalls = 0;
        Shapes = 0;
        SettledShapes = 0;
        if (scene is null || Camera.Current(scene) is not { } cam)
        {
            DrawRectangleGradientV(0, 0, width, height, skyTop, horizon);
            Forget();
            return;
        }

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

        // The gradient runs from the top of the screen down to the horizon; below it the ground covers
        // the plain horizon colour, so that part of the screen is not filled twice.
        var horizonY = HorizonY(view, cam, width, height);
        if (horizonY > 0) DrawRectangleGradientV(0, 0, width, horizonY, skyTop, horizon);

        Gather(scene);
        Forget();
        BuildDrawList();

        var sunDir = look?.SunDirection ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        _shader.SetLook(sunDir, ToVector(look?.SunColor ?? Rgba.Hex(0xfff2d9)), ToVector(look?.Ambient ?? Rgba.Hex(0x8090a8)),
            ToVector(look?.SkyHorizon ?? Rgba.Hex(0xd9ecf7)), new Vector2(look?.FogStart ?? 120f, look?.FogEnd ?? 420f));

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        BeginMode3D(view);
        foreach (var (_, _, chunk) in _drawList)
        {
            chunk.Draw(ref _material);
            DrawCalls++;
        }
        EndMode3D();
    }

    /// <summary>Screen row of the horizon straight ahead, clamped to the screen.</summary>
    private static int HorizonY(Camera3D view, Camera cam, int width, int height)
    {
        var forward = view.Target - view.Position;
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return forward.Y < 0 ? 0 : height;
        flat = Vector2.Normalize(flat) * cam.Far * 0.9f;
        var far = view.Position + new Vector3(flat.X, 0, flat.Y);
        var y = GetWorldToScreenEx(far, view, width, height).Y;
        return float.IsFinite(y) ? (int)Math.Clamp(MathF.Ceiling(y) + 2, 0, height) : height;
    }

    private static SceneLook? FindLook(Scene scene)
    {
        foreach (var look in scene.AllComponents<SceneLook>())
            if (look.IsLive) return look;
        return null;
    }

    private void Gather(Scene scene)
    {
        foreach (var list in _moving.Values) list.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity, true);
    }

    private void Walk(SceneObject obj, Matrix4x4 parentWorld, bool isRoot)
    {
        if (!obj.ActiveInHierarchy) return;
        var world = isRoot ? obj.Transform.LocalMatrix : obj.Transform.LocalMatrix * parentWorld;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { Enabled: true } r) Take(r, world);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], world, false);
    }

    private void Take(MeshRenderer r, in Matrix4x4 objectWorld)
    {
        Shapes++;
        var material = r.Material;
        var texture = Textures.Get(material.MainTexture);
        _textureById[texture.Id] = texture;
        var c = material.Color;
        var geometry = _geometry.Get(r.Mesh);
        var world = r.Offset * objectWorld;
        if (!_entries.TryGetValue(r, out var entry)) _entries[r] = entry = new ShapeEntry();
        var same = entry.Update(geometry, world, new Raylib_cs.Color(c.R, c.G, c.B, c.A), texture.Id, material.Unlit);
        entry.LastSeen = _frame;
        if (!same)
        {
            if (entry.Batch is not null) { Leave(entry); entry.Departures++; }
            entry.StableFrames = 0;
        }
        else
        {
            entry.StableFrames++;
        }
        if (entry.Batch is null && entry.Settled) Join(entry);
        if (entry.Batch is not null)
        {
            SettledShapes++;
            return;
        }
        var key = (entry.Texture, entry.Blend);
        if (!_moving.TryGetValue(key, out var list)) _moving[key] = list = new List<ShapeEntry>();
        list.Add(entry);
    }

    private void Join(ShapeEntry entry)
    {
        var key = (entry.Texture, entry.Blend);
        if (!_static.TryGetValue(key, out var batch)) _static[key] = batch = new StaticBatch(key);
        batch.Members.Add(entry);
        batch.Dirty = true;
        entry.Batch = batch;
    }

    private static void Leave(ShapeEntry entry)
    {
        entry.Batch!.Dirty = true;
        entry.Batch.Members.Remove(entry);
        entry.Batch = null;
    }

    /// <summary>Drops what was not drawn this frame: hidden, destroyed, or from a scene that is gone.</summary>
    private void Forget()
    {
        _gone.Clear();
        foreach (var (r, entry) in _entries)
            if (entry.LastSeen != _frame) _gone.Add(r);
        foreach (var r in _gone)
        {
            var entry = _entries[r];
            if (entry.Batch is not null) Leave(entry);
            _entries.Remove(r);
        }
    }

    /// <summary>
    /// Rebuilds changed static batches, refills the moving ones, and orders them: opaque before blended,
    /// and batches of small things before those holding big surfaces (the ground), so the depth test
    /// spares the renderer from shading ground that buildings and the bus cover.
    /// </summary>
    private void BuildDrawList()
    {
        _drawList.Clear();
        foreach (var batch in _static.Values)
        {
            if (batch.Dirty) Rebuild(batch);
            foreach (var chunk in batch.Chunks) _drawList.Add((batch.Extent, batch.Key.Blend, chunk));
        }
        _dynamicUsed = 0;
        foreach (var (key, list) in _moving)
        {
            if (list.Count == 0) continue;
            var extent = 0f;
            var start = _dynamicUsed;
            var chunk = NextDynamic(key.Texture);
            foreach (var entry in list)
            {
                extent = MathF.Max(extent, entry.Extent);
                chunk = Append(entry, chunk, () => NextDynamic(key.Texture));
            }
            for (var i = start; i < _dynamicUsed; i++)
            {
                _dynamicChunks[i].Upload();
                _drawList.Add((extent, key.Blend, _dynamicChunks[i]));
            }
        }
        _drawList.Sort((a, b) => a.Blend != b.Blend ? a.Blend.CompareTo(b.Blend) : a.Extent.CompareTo(b.Extent));
    }

    private void Rebuild(StaticBatch batch)
    {
        Rebuilds++;
        batch.Dirty = false;
        foreach (var chunk in batch.Chunks) chunk.Dispose();
        batch.Chunks.Clear();
        batch.Extent = 0;
        if (batch.Members.Count == 0) return;
        var total = 0;
        foreach (var m in batch.Members)
        {
            total += m.Geometry.VertexCount;
            batch.Extent = MathF.Max(batch.Extent, m.Extent);
        }
        var texture = _textureById[batch.Key.Texture];
        BatchChunk NewChunk()
        {
            var done = batch.Chunks.Sum(c => c.Used);
            var chunk = new BatchChunk(Math.Min(total - done + 3, BatchChunk.MaxCapacity), dynamic: false) { Texture = texture };
            batch.Chunks.Add(chunk);
            return chunk;
        }
        var current = NewChunk();
        foreach (var m in batch.Members) current = Append(m, current, NewChunk);
        foreach (var chunk in batch.Chunks) chunk.Upload();
    }

    /// <summary>Transforms one shape's triangles into the chunk, moving to a fresh chunk when it is full.</summary>
    private static BatchChunk Append(ShapeEntry entry, BatchChunk chunk, Func<BatchChunk> next)
    {
        var g = entry.Geometry;
        var world = entry.World;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var v = 0; v < g.VertexCount; v += 3)
        {
            if (chunk.Space < 3) chunk = next();
            for (var k = v; k < v + 3; k++)
            {
                var at = chunk.Used++;
                chunk.Positions[at] = Vector3.Transform(g.Positions[k], world);
                chunk.Normals[at] = entry.Unlit ? Vector3.Zero : Vector3.Normalize(Vector3.TransformNormal(g.Normals[k], normalMatrix));
                chunk.Uvs[at] = g.Uvs[k];
                chunk.Colors[at] = entry.Color;
            }
        }
        return chunk;
    }

    private BatchChunk NextDynamic(uint texture)
    {
        if (_dynamicUsed == _dynamicChunks.Count) _dynamicChunks.Add(new BatchChunk(DynamicChunkSize, dynamic: true));
        var chunk = _dynamicChunks[_dynamicUsed++];
        chunk.Used = 0;
        chunk.Texture = _textureById[texture];
        return chunk;
    }

    public static Raylib_cs.Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        foreach (var chunk in _dynamicChunks) chunk.Dispose();
        _dynamicChunks.Clear();
        foreach (var batch in _static.Values)
            foreach (var chunk in batch.Chunks) chunk.Dispose();
        _static.Clear();
        _shader.Dispose();
        // Unloading a material also unloads its shader and textures: hand it back raylib's defaults first.
        _material.Shader = _defaultShader;
        SetMaterialTexture(ref _material, MaterialMapIndex.Diffuse, new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        UnloadMaterial(_material);
    }
}
