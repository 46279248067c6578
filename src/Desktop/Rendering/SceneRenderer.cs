using System.Numerics;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// Draws the active camera's view of a scene: the sky (<see cref="SkyPainter"/>), then every live mesh renderer, lit by
/// the scene's sun and fogged into its horizon. Shapes are gathered by texture and drawn in batches:
/// shapes that stay put are baked once into static batches, moving ones are refilled every frame.
/// All of it was made for one scene: <see cref="ReleaseScene"/> lets it go when that scene is gone.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int DynamicChunkVertices = 16384;
    /// <summary>A static batch bigger than this is cut into square cells of the ground, each culled on its own.</summary>
    private const int SplitAbove = 4096;
    private const float CellSize = 70f;
    /// <summary>A chunk no higher than this is ground cover (grass, road, pavement): drawn after what stands on it.</summary>
    private const float FlatTop = 0.5f;

    private readonly Geometry.Cache _geometry = new();
    private readonly LiveResources _resources;
    private readonly LitShader _shader;
    private readonly LitShader _plainShader;
    private readonly Dictionary<MeshRenderer, ShapeEntry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(uint Texture, bool Blend, bool Restless), StaticBatch> _static = new();
    private readonly Dictionary<(uint Texture, bool Blend), List<ShapeEntry>> _moving = new();
    private readonly Dictionary<uint, Texture2D> _textureById = new();
    private readonly List<BatchChunk> _dynamicChunks = new();
    private readonly List<(float Key, bool Blend, BatchChunk Chunk)> _drawList = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly PlacedShape _placed = new();
    private readonly ChunkFiller _dynamicFiller;
    private readonly ShadowPainter _shadows;
    private uint _dynamicTexture;
    private Raylib_cs.Material _material;
    private readonly Shader _defaultShader;
    private int _dynamicUsed;
    private int _frame;
    private Camera? _camera;
    private SceneLook? _look;

    public SceneRenderer(LiveResources resources, TextureCache textures)
    {
        _resources = resources;
        Textures = textures;
        _shader = new LitShader(resources);
        _plainShader = new LitShader(resources, textured: false);
        _material = LoadMaterialDefault();
        _defaultShader = _material.Shader;
        _material.Shader = _shader.Shader;
        _dynamicFiller = new ChunkFiller(() => NextDynamic(_dynamicTexture));
        _shadows = new ShadowPainter(resources);
    }

    public TextureCache Textures { get; }
    /// <summary>Draw calls of the last frame (one per filled batch in view).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Mesh renderers live in the last frame.</summary>
    public int Shapes { get; private set; }
    /// <summary>Of those, the ones in static batches.</summary>
    public int SettledShapes { get; private set; }
    /// <summary>Static batches rebuilt since the start.</summary>
    public int Rebuilds { get; private set; }
    /// <summary>Meshes whose geometry is kept for drawing (the renderer's own copies, beside the GPU's).</summary>
    public int Geometries => _geometry.Count;
    /// <summary>Contact shadows drawn in the last frame.</summary>
    public int Shadows => _shadows.Drawn;
    /// <summary>Vertices sent in the draw calls of the last frame.</summary>
    public int Vertices { get; private set; }

    private static readonly Raylib_cs.Color LetterboxBars = new(16, 22, 31, 255);

    /// <summary>Draws the scene from its live camera, or from <paramref name="view"/> (a watching camera: eye and target) with that camera's lens.</summary>
    public void Draw(Scene? scene, int width, int height, (Vector3 Eye, Vector3 Target)? view = null)
    {
        _frame++;
        DrawCalls = 0;
        Shapes = 0;
        SettledShapes = 0;
        Vertices = 0;
        _camera = null;
        _look = null;
        _shadows.Clear();
        // One walk finds the shapes, the camera and the look; the scene's component search allocates as it goes.
        if (scene is not null) Gather(scene);
        Forget();
        FadeProps(view);
        var look = _look;
        var skyTop = ToColor(look?.SkyTop ?? Rgba.Hex(0x6fa8dc));
        var horizon = ToColor(look?.SkyHorizon ?? Rgba.Hex(0xd9ecf7));
        if (_camera is not { } cam)
        {
            // No camera: a front-end screen, whose own backdrop fills the UI canvas. The bars beside or
            // above a canvas that does not fill the window stay plain, not a second sky that shows seams.
            ClearBackground(LetterboxBars);
            return;
        }
        ClearBackground(horizon);

        var eye = view?.Eye ?? cam.Object.Transform.Position;
        var rotation = cam.Object.Transform.Rotation;
        var camera = new Camera3D
        {
            Position = eye,
            Target = view?.Target ?? eye + Vector3.Transform(-Vector3.UnitZ, rotation),
            Up = view is null ? Vector3.Transform(Vector3.UnitY, rotation) : Vector3.UnitY,
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        // The gradient runs from the top of the screen down to the horizon; below it the ground covers
        // the plain horizon colour, so that part of the screen is not filled twice.
        var horizonY = HorizonY(camera, cam, width, height);
        var sunDir = look?.SunDirection ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var sunColor = look?.SunColor ?? Rgba.Hex(0xfff2d9);
        SkyPainter.Draw(camera, cam.FieldOfView, width, height, horizonY, skyTop, horizon, sunDir, ToColor(sunColor), ToColor(look?.CloudColor ?? Rgba.Hex(0xffffff, 210)));
        // The sky's soft edges blend; what follows is drawn without blending.
        Rlgl.DrawRenderBatchActive();

        var frustum = Frustum.Of(camera.Position, camera.Target, camera.Up, camera.FovY, width / (float)Math.Max(height, 1), cam.Near, cam.Far);
        BuildDrawList(frustum, eye);

        foreach (var shader in (ReadOnlySpan<LitShader>)[_shader, _plainShader])
            shader.SetLook(sunDir, ToVector(sunColor), ToVector(look?.Ambient ?? Rgba.Hex(0x8090a8)),
                ToVector(look?.SkyHorizon ?? Rgba.Hex(0xd9ecf7)), new Vector2(look?.FogStart ?? 120f, look?.FogEnd ?? 420f));

        // The sky and the opaque chunks are drawn without blending: blending reads back every pixel it writes.
        Rlgl.DisableColorBlend();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        BeginMode3D(camera);
        var blending = false;
        var white = Textures.White.Id;
        var fog = new Vector2(look?.FogStart ?? 120f, look?.FogEnd ?? 420f);
        foreach (var (_, blend, chunk) in _drawList)
        {
            if (blend && !blending)
            {
                Rlgl.EnableColorBlend();
                blending = true;
            }
            _material.Shader = chunk.Texture.Id == white ? _plainShader.Shader : _shader.Shader;
            chunk.Draw(ref _material);
            DrawCalls++;
            Vertices += chunk.UsedVertices;
        }
        _shadows.Draw(frustum, eye, fog);
        EndMode3D();
        if (!blending) Rlgl.EnableColorBlend();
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

    /// <summary>How much of a see-through bus still shows at the most: enough to see where it is, not what it hides.</summary>
    private const float SeeThroughOpacity = 0.3f;
    // The body a chase camera has faded and how opaque it is drawn: found in one frame's walk, used in the next.
    private (SceneObject? Body, float Opacity) _fade, _nextFade;

    // The thin props and the chase rig of this frame's walk: the props between its camera and the bus are drawn faded from the next frame.
    private ThinProps? _thin;
    private ChaseCameraRig? _rig;

    private void FadeProps((Vector3 Eye, Vector3 Target)? view)
    {
        if (_thin is null || _rig is not { IsLive: true } rig || view is not null || _camera is not { } cam) return;
        if (cam.Object != (rig.CameraObject ?? rig.Object) || rig.FollowedCentre is not { } subject) return;
        _thin.Fade(cam.Object.Transform.Position, subject, Math.Clamp(GetFrameTime(), 0f, 0.1f));
    }

    private void Gather(Scene scene)
    {
        _thin = null;
        _rig = null;
        foreach (var list in _moving.Values) list.Clear();
        _fade = _nextFade;
        _nextFade = default;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity, true, 1f);
    }

    private void Walk(SceneObject obj, Matrix4x4 parentWorld, bool isRoot, float opacity)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj == _fade.Body) opacity = _fade.Opacity;
        var local = obj.Transform.DrawLocalMatrix;
        var world = isRoot ? local : local * parentWorld;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true } r: Take(r, world, opacity * r.Opacity); break;
                case ChaseCameraRig { Enabled: true } rig:
                    _rig = rig;
                    if (rig.FadedBody is { } body) _nextFade = (body, 1f - rig.SeeThrough * (1f - SeeThroughOpacity));
                    break;
                case ThinProps { Enabled: true } thin: _thin = thin; break;
                // As Camera.Current picks: the first live camera of the highest priority in scene order.
                case Camera { Enabled: true } c when _camera is null || c.Priority > _camera.Priority: _camera = c; break;
                case SceneLook { Enabled: true } l when _look is null: _look = l; break;
                case ContactShadow { Enabled: true } shadow: _shadows.Add(shadow, world); break;
                case GroundShadows { Enabled: true } ground: _shadows.Use(ground); break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], world, false, opacity);
    }

    private void Take(MeshRenderer r, in Matrix4x4 objectWorld, float opacity)
    {
        Shapes++;
        var material = r.Material;
        var texture = Textures.Get(material.MainTexture);
        _textureById[texture.Id] = texture;
        var c = material.Color;
        var geometry = _geometry.Get(r.Mesh);
        var world = r.Offset * objectWorld;
        if (!_entries.TryGetValue(r, out var entry)) _entries[r] = entry = new ShapeEntry { Moved = r.Restless };
        var seenBefore = entry.LastSeen != 0;
        var alpha = opacity >= 1f ? c.A : (byte)(c.A * opacity);
        var same = entry.Update(geometry, world, new Raylib_cs.Color(c.R, c.G, c.B, alpha), texture.Id, material.Unlit);
        entry.LastSeen = _frame;
        if (!same)
        {
            if (seenBefore) entry.Moved = true;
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
        // Only what has stood still since it first showed joins the town's big batches.
        var key = (entry.Texture, entry.Blend, entry.Moved);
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
    /// Rebuilds changed static batches, refills the moving ones with what is in view, and orders the
    /// chunks in view: opaque before blended; of the opaque, what stands up near to far, then the ground
    /// cover from the top layer down, so the depth test spares the renderer from shading ground that
    /// buildings, the bus and the pavement cover. Blended chunks go far to near.
    /// </summary>
    private void BuildDrawList(in Frustum frustum, Vector3 eye)
    {
        _drawList.Clear();
        foreach (var batch in _static.Values)
        {
            if (batch.Dirty) Rebuild(batch);
            foreach (var chunk in batch.Chunks)
                if (frustum.SeesBox(chunk.Min, chunk.Max)) _drawList.Add((SortKey(chunk, batch.Key.Blend, eye), batch.Key.Blend, chunk));
        }
        _dynamicUsed = 0;
        foreach (var (key, list) in _moving)
        {
            if (list.Count == 0) continue;
            var start = _dynamicUsed;
            _dynamicTexture = key.Texture;
            _dynamicFiller.Reset();
            foreach (var entry in list)
            {
                if (!frustum.SeesSphere(entry.Center, entry.Radius)) continue;
                _placed.Load(entry);
                _dynamicFiller.AddAll(_placed);
            }
            for (var i = start; i < _dynamicUsed; i++)
            {
                var chunk = _dynamicChunks[i];
                chunk.Upload();
                _drawList.Add((SortKey(chunk, key.Blend, eye), key.Blend, chunk));
            }
        }
        _drawList.Sort((a, b) => a.Blend != b.Blend ? a.Blend.CompareTo(b.Blend) : a.Key.CompareTo(b.Key));
    }

    private static float SortKey(BatchChunk chunk, bool blend, Vector3 eye)
    {
        var nearest = Vector3.Clamp(eye, chunk.Min, chunk.Max);
        var distance = Vector3.Distance(eye, nearest);
        if (blend) return -Vector3.Distance(eye, (chunk.Min + chunk.Max) / 2);
        return chunk.Max.Y <= FlatTop ? 1e6f - chunk.Max.Y : distance;
    }

    private void Rebuild(StaticBatch batch)
    {
        Rebuilds++;
        batch.Dirty = false;
        foreach (var chunk in batch.Chunks) chunk.Dispose();
        batch.Chunks.Clear();
        if (batch.Members.Count == 0) return;
        var total = 0;
        foreach (var m in batch.Members) total += m.Geometry.VertexCount;
        var split = total > SplitAbove;
        var texture = _textureById[batch.Key.Texture];

        // First count the triangles of each cell, so each cell's chunk is made the size it needs.
        var triangles = new Dictionary<(int, int), int>();
        foreach (var m in batch.Members)
        {
            _placed.Load(m);
            var idx = m.Geometry.Indices;
            for (var t = 0; t + 2 < idx.Length; t += 3)
            {
                var cell = split ? CellOf(_placed, idx[t], idx[t + 1], idx[t + 2]) : (0, 0);
                triangles[cell] = triangles.GetValueOrDefault(cell) + 1;
            }
        }
        var fillers = new Dictionary<(int, int), ChunkFiller>();
        foreach (var (cell, count) in triangles)
        {
            var size = Math.Min(3 * count, BatchChunk.MaxVertices);
            fillers[cell] = new ChunkFiller(() =>
            {
                var chunk = new BatchChunk(_resources, size, 3 * count, dynamic: false) { Texture = texture };
                batch.Chunks.Add(chunk);
                return chunk;
            });
        }
        foreach (var m in batch.Members)
        {
            _placed.Load(m);
            var idx = m.Geometry.Indices;
            for (var t = 0; t + 2 < idx.Length; t += 3)
            {
                var cell = split ? CellOf(_placed, idx[t], idx[t + 1], idx[t + 2]) : (0, 0);
                fillers[cell].AddTriangle(_placed, idx[t], idx[t + 1], idx[t + 2]);
            }
        }
        foreach (var chunk in batch.Chunks) chunk.Upload();
    }

    /// <summary>The ground cell of a triangle's centre; triangles wider than a cell (a fence rail, a road) share one bucket of their own, so they do not stretch a cell's box over the town.</summary>
    private static (int, int) CellOf(PlacedShape s, int a, int b, int c)
    {
        Vector3 pa = s.Positions[a], pb = s.Positions[b], pc = s.Positions[c];
        var size = Vector3.Max(pa, Vector3.Max(pb, pc)) - Vector3.Min(pa, Vector3.Min(pb, pc));
        if (MathF.Max(size.X, size.Z) > CellSize) return (int.MinValue, 0);
        var centre = (pa + pb + pc) / 3;
        return ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
    }

    private BatchChunk NextDynamic(uint texture)
    {
        if (_dynamicUsed == _dynamicChunks.Count) _dynamicChunks.Add(new BatchChunk(_resources, DynamicChunkVertices, 2 * DynamicChunkVertices, dynamic: true));
        var chunk = _dynamicChunks[_dynamicUsed++];
        chunk.Clear();
        chunk.Texture = _textureById[texture];
        return chunk;
    }

    public static Raylib_cs.Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>
    /// Frees the batches, the moving shapes' chunks and the geometry of the scene that is gone. The next
    /// scene brings new mesh renderers, meshes and textures, so none of it would be drawn again.
    /// </summary>
    public void ReleaseScene()
    {
        foreach (var chunk in _dynamicChunks) chunk.Dispose();
        _dynamicChunks.Clear();
        foreach (var batch in _static.Values)
            foreach (var chunk in batch.Chunks) chunk.Dispose();
        _static.Clear();
        _moving.Clear();
        _entries.Clear();
        _textureById.Clear();
        _geometry.ReleaseMeshes();
    }

    public void Dispose()
    {
        ReleaseScene();
        _shadows.Dispose();
        _shader.Dispose();
        _plainShader.Dispose();
        // Unloading a material also unloads its shader and textures: hand it back raylib's defaults first.
        _material.Shader = _defaultShader;
        SetMaterialTexture(ref _material, MaterialMapIndex.Diffuse, new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        UnloadMaterial(_material);
    }
}
