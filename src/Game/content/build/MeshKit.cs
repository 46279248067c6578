using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>How a box's faces take their texture.</summary>
public enum BoxUv
{
    /// <summary>Each face shows the whole texture once.</summary>
    Stretch,
    /// <summary>Faces repeat the texture every <c>tile</c> metres; top and bottom take one flat texel (roofs of window grids).</summary>
    TiledSides,
    /// <summary>Every face repeats the texture every <c>tile</c> metres.</summary>
    TiledAll,
}

/// <summary>
/// Merges many boxes and quads into one custom mesh, so a whole street of lamps or every tree trunk
/// in town is a single draw call (the software renderer pays per draw call, not per triangle).
/// </summary>
public sealed class MeshKit
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<ushort> _i = new();

    public int VertexCount => _v.Count;
    /// <summary>While set, every vertex added takes this texture coordinate (one colour of a swatch texture).</summary>
    public Vector2? FixedUv { get; set; }
    public bool IsEmpty => _v.Count == 0;

    /// <summary>
    /// A box centred at <paramref name="center"/>, turned by <paramref name="yaw"/> about Y. A box standing on
    /// the ground leaves out its bottom face (<paramref name="bottom"/> false): nobody sees it, and the
    /// software renderer still pays for every triangle it is given.
    /// </summary>
    public MeshKit Box(Vector3 center, Vector3 size, float yaw = 0f, BoxUv uv = BoxUv.Stretch, float tile = 1f, bool bottom = true)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var h = size / 2;
        var x = Vector3.Transform(Vector3.UnitX, q);
        var y = Vector3.UnitY;
        var z = Vector3.Transform(Vector3.UnitZ, q);
        // (normal, tangent, bitangent) with tangent x bitangent = normal, so quads wind counter-clockwise from outside.
        Face(center + z * h.Z, x, y, h.X, h.Y, size.X, size.Y, uv, tile, false);
        Face(center - z * h.Z, -x, y, h.X, h.Y, size.X, size.Y, uv, tile, false);
        Face(center + x * h.X, -z, y, h.Z, h.Y, size.Z, size.Y, uv, tile, false);
        Face(center - x * h.X, z, y, h.Z, h.Y, size.Z, size.Y, uv, tile, false);
        Face(center + y * h.Y, x, -z, h.X, h.Z, size.X, size.Z, uv, tile, true);
        if (bottom) Face(center - y * h.Y, x, z, h.X, h.Z, size.X, size.Z, uv, tile, true);
        return this;
    }

    /// <summary>
    /// A pitched roof: its eaves rectangle (<paramref name="size"/> X by Z) centred at <paramref name="eaves"/>,
    /// the ridge along local X, <paramref name="rise"/> above the eaves; two slopes and two gable ends.
    /// </summary>
    public MeshKit Gable(Vector3 eaves, Vector2 size, float rise, float yaw = 0f)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var x = Vector3.Transform(Vector3.UnitX, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        float hx = size.X / 2, hz = size.Y / 2;
        var slope = MathF.Sqrt(hz * hz + rise * rise);
        foreach (var side in new[] { 1f, -1f })
        {
            // Up the slope from the eave to the ridge; tangent x up-slope points out of the roof.
            var up = Vector3.Normalize(Vector3.UnitY * rise - z * (side * hz));
            AddQuad(eaves + z * (side * hz / 2) + Vector3.UnitY * (rise / 2), x * side, up, hx, slope / 2, 0, 1, 0, 1);
        }
        var ridge = eaves + Vector3.UnitY * rise;
        foreach (var side in new[] { 1f, -1f })
            AddTriangle(eaves + x * (side * hx) - z * hz, eaves + x * (side * hx) + z * hz, ridge + x * (side * hx), x * side);
        return this;
    }

    /// <summary>
    /// An upright rectangle facing <paramref name="outward"/> (level), its texture repeated <paramref name="uRepeat"/>
    /// times across and running from <paramref name="v0"/> at its top to <paramref name="v1"/> at its foot. It lines
    /// up with a box face of the same width, whose u also starts at its left edge seen from outside.
    /// </summary>
    public MeshKit Panel(Vector3 center, Vector3 outward, float width, float height, float uRepeat = 1f, float v0 = 0f, float v1 = 1f)
    {
        outward = Vector3.Normalize(new Vector3(outward.X, 0, outward.Z));
        AddQuad(center, Vector3.Cross(Vector3.UnitY, outward), Vector3.UnitY, width / 2, height / 2, 0, uRepeat, v0, v1);
        return this;
    }

    /// <summary>An upward-facing rectangle: <paramref name="along"/> is the direction its texture runs (v), width across (u 0..1).</summary>
    public MeshKit Strip(Vector3 center, Vector3 along, float width, float length, float vRepeat)
    {
        along = Vector3.Normalize(new Vector3(along.X, 0, along.Z));
        var across = Vector3.Cross(along, Vector3.UnitY);
        AddQuad(center, across, along, width / 2, length / 2, 0, 1, 0, vRepeat);
        return this;
    }

    /// <summary>An upward-facing rectangle with the texture repeated every <paramref name="tile"/> metres both ways.</summary>
    public MeshKit Ground(Vector3 center, float sizeX, float sizeZ, float tile)
    {
        AddQuad(center, Vector3.UnitX, -Vector3.UnitZ, sizeX / 2, sizeZ / 2, 0, sizeX / tile, 0, sizeZ / tile);
        return this;
    }

    /// <summary>Appends another kit's triangles moved by a transform (a car shape placed in a group).</summary>
    public MeshKit Append(MeshKit other, Matrix4x4 pose)
    {
        var baseIndex = _v.Count;
        for (var k = 0; k < other._v.Count; k++)
        {
            _v.Add(Vector3.Transform(other._v[k], pose));
            _n.Add(Vector3.Normalize(Vector3.TransformNormal(other._n[k], pose)));
            _uv.Add(other._uv[k]);
        }
        foreach (var idx in other._i) _i.Add(checked((ushort)(baseIndex + idx)));
        return this;
    }

    public Mesh Build(string name) => Mesh.Custom(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());

    private void Face(Vector3 c, Vector3 t, Vector3 b, float ht, float hb, float sizeT, float sizeB, BoxUv mode, float tile, bool cap)
    {
        float u1 = 1, v1 = 1;
        if (mode == BoxUv.TiledAll || (mode == BoxUv.TiledSides && !cap)) { u1 = sizeT / tile; v1 = sizeB / tile; }
        if (mode == BoxUv.TiledSides && cap) { AddQuad(c, t, b, ht, hb, 0.01f, 0.01f, 0.01f, 0.01f); return; }
        AddQuad(c, t, b, ht, hb, 0, u1, 0, v1);
    }

    private void AddQuad(Vector3 c, Vector3 t, Vector3 b, float ht, float hb, float u0, float u1, float v0, float v1)
    {
        if (_v.Count + 4 > ushort.MaxValue) throw new InvalidOperationException("merged mesh is over 65535 vertices; split it");
        var n = Vector3.Normalize(Vector3.Cross(t, b));
        var start = (ushort)_v.Count;
        // Texture rows run top to bottom, so the quad's lower edge takes the larger v.
        Add(c - t * ht - b * hb, n, new Vector2(u0, v1));
        Add(c + t * ht - b * hb, n, new Vector2(u1, v1));
        Add(c + t * ht + b * hb, n, new Vector2(u1, v0));
        Add(c - t * ht + b * hb, n, new Vector2(u0, v0));
        _i.AddRange([start, (ushort)(start + 1), (ushort)(start + 2), start, (ushort)(start + 2), (ushort)(start + 3)]);
    }

    /// <summary>A flat triangle facing <paramref name="outward"/>, wound to match.</summary>
    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (_v.Count + 3 > ushort.MaxValue) throw new InvalidOperationException("merged mesh is over 65535 vertices; split it");
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
        var n = Vector3.Normalize(outward);
        var start = (ushort)_v.Count;
        Add(a, n, new Vector2(0, 1));
        Add(b, n, new Vector2(1, 1));
        Add(c, n, new Vector2(0.5f, 0));
        _i.AddRange([start, (ushort)(start + 1), (ushort)(start + 2)]);
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(p);
        _n.Add(n);
        _uv.Add(FixedUv ?? uv);
    }
}
