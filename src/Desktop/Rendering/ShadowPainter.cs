using System.Numerics;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// Draws contact shadows: each a quad flat on the ground, textured with a soft round falloff, all in
/// one batch after the opaque scene. They fade out with the fog, and write no depth, so they never
/// hide what is drawn after them.
/// </summary>
internal sealed class ShadowPainter : IDisposable
{
    /// <summary>
    /// Height above the object's foot, so the patch is not lost in the ground it lies on: more with
    /// distance, where the depth buffer (16 bits on some software renderers) tells heights apart less finely.
    /// </summary>
    private const float Lift = 0.03f, LiftPerMetre = 0.004f;

    private readonly LiveResources _resources;
    private readonly Texture2D _blob;
    private readonly List<(Matrix4x4 World, ContactShadow Shadow)> _moving = new();
    private GroundShadows? _ground;

    public ShadowPainter(LiveResources resources)
    {
        _resources = resources;
        const int size = 64;
        _blob = MipChain.Upload(resources, Falloff(size), size, size, mipmapped: true);
        SetTextureFilter(_blob, TextureFilter.Bilinear);
        SetTextureWrap(_blob, TextureWrap.Clamp);
    }

    public int Drawn { get; private set; }

    /// <summary>
    /// Full strength over the middle of the patch (the footprint), easing to nothing at its rim, with
    /// rounded corners: a rectangle for a bus, a disc for a tree (drawn on a square).
    /// </summary>
    private static byte[] Falloff(int size)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre in the rounded-square metric, 0 at the middle, 1 at the edge.
                var u = MathF.Abs((x + 0.5f) / size * 2 - 1);
                var v = MathF.Abs((y + 0.5f) / size * 2 - 1);
                var d = MathF.Pow(MathF.Pow(u, 4) + MathF.Pow(v, 4), 0.25f);
                var t = Math.Clamp((1 - d) / 0.3f, 0f, 1f);
                var a = t * t * (3 - 2 * t);
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(int)(255 * a);
            }
        return rgba;
    }

    public void Clear()
    {
        _moving.Clear();
        _ground = null;
    }

    public void Add(ContactShadow shadow, in Matrix4x4 world) => _moving.Add((world, shadow));

    public void Use(GroundShadows ground) => _ground ??= ground;

    /// <summary>Inside the 3D mode, after the opaque chunks.</summary>
    public void Draw(in Frustum frustum, Vector3 eye, Vector2 fog)
    {
        Drawn = 0;
        if (_moving.Count == 0 && _ground is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        // Begin starts a new draw with the plain texture when the mode changes: the texture comes after it.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_blob.Id);
        foreach (var (world, s) in _moving)
        {
            if (!s.IsLive) continue;
            var across = new Vector3(world.M11, 0, world.M13);
            var along = new Vector3(world.M31, 0, world.M33);
            across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX;
            along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.UnitZ;
            Quad(frustum, eye, fog, world.Translation, across * s.Size.X / 2, along * s.Size.Y / 2, s.Darkness);
        }
        if (_ground is { IsLive: true } g)
            foreach (var spot in g.Spots)
            {
                var (sin, cos) = MathF.SinCos(spot.Yaw);
                var across = new Vector3(cos, 0, -sin);
                var along = new Vector3(sin, 0, cos);
                Quad(frustum, eye, fog, spot.At, across * spot.Size.X / 2, along * spot.Size.Y / 2, spot.Darkness);
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    private void Quad(in Frustum frustum, Vector3 eye, Vector2 fog, Vector3 foot, Vector3 halfAcross, Vector3 halfAlong, float darkness)
    {
        var radius = MathF.Max(halfAcross.Length(), halfAlong.Length()) * 1.42f;
        if (!frustum.SeesSphere(foot, radius)) return;
        var distance = Vector3.Distance(eye, foot);
        var centre = foot + new Vector3(0, Lift + LiftPerMetre * distance, 0);
        var clear = fog.Y > fog.X ? Math.Clamp((distance - fog.X) / (fog.Y - fog.X), 0f, 1f) : 0f;
        var alpha = (byte)(255 * Math.Clamp(darkness, 0f, 1f) * (1 - clear));
        if (alpha == 0) return;
        Drawn++;
        Rlgl.Color4ub(0, 0, 0, alpha);
        Corner(centre - halfAcross - halfAlong, 0, 0);
        Corner(centre - halfAcross + halfAlong, 0, 1);
        Corner(centre + halfAcross + halfAlong, 1, 1);
        Corner(centre + halfAcross - halfAlong, 1, 0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => _resources.Unload(_blob);
}
