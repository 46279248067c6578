using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// A GPU indexed triangle list of fixed capacity, filled with world-space vertices and drawn in one call.
/// Many small shapes share one draw call this way, which is what a software renderer needs. It knows the
/// box round what it holds, so a chunk out of view is not drawn at all.
/// </summary>
internal sealed class BatchChunk : IDisposable
{
    /// <summary>The most vertices one chunk holds (its indices are 16-bit).</summary>
    public const int MaxVertices = 65535;

    private Raylib_cs.Mesh _mesh;
    private readonly LiveResources _resources;
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly Vector2[] Uvs;
    public readonly Raylib_cs.Color[] Colors;
    public readonly ushort[] Indices;

    public BatchChunk(LiveResources resources, int vertices, int indices, bool dynamic)
    {
        _resources = resources;
        VertexCapacity = Math.Clamp(vertices, 3, MaxVertices);
        IndexCapacity = Math.Max(3, indices - indices % 3);
        Positions = new Vector3[VertexCapacity];
        Normals = new Vector3[VertexCapacity];
        Uvs = new Vector2[VertexCapacity];
        Colors = new Raylib_cs.Color[VertexCapacity];
        Indices = new ushort[IndexCapacity];
        _mesh = new Raylib_cs.Mesh(VertexCapacity, IndexCapacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        resources.Upload(ref _mesh, dynamic);
        Clear();
    }

    public int VertexCapacity { get; }
    public int IndexCapacity { get; }
    public int UsedVertices { get; private set; }
    public int UsedIndices { get; private set; }
    public Texture2D Texture { get; set; }
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }

    public bool Fits(int vertices, int indices) => UsedVertices + vertices <= VertexCapacity && UsedIndices + indices <= IndexCapacity;

    public void Clear()
    {
        UsedVertices = 0;
        UsedIndices = 0;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    /// <summary>Adds one vertex and returns its index in this chunk.</summary>
    public ushort AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Raylib_cs.Color color)
    {
        var at = UsedVertices++;
        Positions[at] = position;
        Normals[at] = normal;
        Uvs[at] = uv;
        Colors[at] = color;
        Min = Vector3.Min(Min, position);
        Max = Vector3.Max(Max, position);
        return (ushort)at;
    }

    public void AddIndex(ushort index) => Indices[UsedIndices++] = index;

    /// <summary>Sends the filled part to the GPU.</summary>
    public void Upload()
    {
        if (UsedIndices == 0) return;
        UpdateMeshBuffer(_mesh, 0, new ReadOnlySpan<Vector3>(Positions, 0, UsedVertices), 0);
        UpdateMeshBuffer(_mesh, 1, new ReadOnlySpan<Vector2>(Uvs, 0, UsedVertices), 0);
        UpdateMeshBuffer(_mesh, 2, new ReadOnlySpan<Vector3>(Normals, 0, UsedVertices), 0);
        UpdateMeshBuffer(_mesh, 3, new ReadOnlySpan<Raylib_cs.Color>(Colors, 0, UsedVertices), 0);
        UpdateMeshBuffer(_mesh, 6, new ReadOnlySpan<ushort>(Indices, 0, UsedIndices), 0);
    }

    public void Draw(ref Raylib_cs.Material material)
    {
        if (UsedIndices == 0) return;
        var view = _mesh;
        view.VertexCount = UsedVertices;
        view.TriangleCount = UsedIndices / 3;
        SetMaterialTexture(ref material, MaterialMapIndex.Diffuse, Texture);
        DrawMesh(view, material, Matrix4x4.Identity);
    }

    public void Dispose() => _resources.Unload(_mesh);
}
