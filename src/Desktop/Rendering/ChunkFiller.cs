using System.Numerics;

namespace CityBus.Desktop;

/// <summary>One shape's vertices moved into world space once, for filling one or more chunks from it.</summary>
internal sealed class PlacedShape
{
    public Vector3[] Positions = [];
    public Vector3[] Normals = [];
    public ShapeEntry Entry = null!;
    public int Version;

    public void Load(ShapeEntry entry)
    {
        var g = entry.Geometry;
        var n = g.VertexCount;
        if (Positions.Length < n)
        {
            Positions = new Vector3[Math.Max(n, Positions.Length * 2)];
            Normals = new Vector3[Positions.Length];
        }
        var world = entry.World;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var k = 0; k < n; k++)
        {
            Positions[k] = Vector3.Transform(g.Positions[k], world);
            Normals[k] = entry.Unlit ? Vector3.Zero : Vector3.Normalize(Vector3.TransformNormal(g.Normals[k], normalMatrix));
        }
        Entry = entry;
        Version++;
    }
}

/// <summary>
/// Writes triangles of placed shapes into chunks, taking a fresh chunk from its source when one is full.
/// A corner shared by triangles of one shape is written once per chunk.
/// </summary>
internal sealed class ChunkFiller(Func<BatchChunk> next)
{
    private BatchChunk? _chunk;
    private PlacedShape? _shape;
    private int _shapeVersion;
    private int[] _map = [];
    private int[] _mapStamp = [];
    private int _stamp;

    public void Reset()
    {
        _chunk = null;
        _shape = null;
    }

    /// <summary>Every triangle of the shape.</summary>
    public void AddAll(PlacedShape shape)
    {
        var indices = shape.Entry.Geometry.Indices;
        for (var t = 0; t + 2 < indices.Length; t += 3) AddTriangle(shape, indices[t], indices[t + 1], indices[t + 2]);
    }

    public void AddTriangle(PlacedShape shape, int a, int b, int c)
    {
        if (!ReferenceEquals(shape, _shape) || shape.Version != _shapeVersion)
        {
            _shape = shape;
            _shapeVersion = shape.Version;
            _stamp++;
            var n = shape.Entry.Geometry.VertexCount;
            if (_map.Length < n)
            {
                _map = new int[n];
                _mapStamp = new int[n];
            }
        }
        if (_chunk is null || !_chunk.Fits(3, 3))
        {
            _chunk = next();
            _stamp++;
        }
        _chunk.AddIndex(Corner(a));
        _chunk.AddIndex(Corner(b));
        _chunk.AddIndex(Corner(c));
    }

    private ushort Corner(int k)
    {
        if (_mapStamp[k] == _stamp) return (ushort)_map[k];
        var s = _shape!;
        var at = _chunk!.AddVertex(s.Positions[k], s.Normals[k], s.Entry.Geometry.Uvs[k], s.Entry.Color);
        _map[k] = at;
        _mapStamp[k] = _stamp;
        return at;
    }
}
