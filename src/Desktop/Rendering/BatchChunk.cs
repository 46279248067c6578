using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// A GPU triangle list of fixed capacity, filled with world-space vertices and drawn in one call.
/// Many small shapes share one draw call this way, which is what a software renderer needs.
/// </summary>
internal sealed class BatchChunk : IDisposable
{
    /// <summary>The most vertices one chunk holds.</summary>
    public const int MaxCapacity = 3 * 10000;

    private Raylib_cs.Mesh _mesh;
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly Vector2[] Uvs;
    public readonly Raylib_cs.Color[] Colors;

    public BatchChunk(int capacity, bool dynamic)
    {
        Capacity = Math.Clamp(capacity - capacity % 3, 3, MaxCapacity);
        Positions = new Vector3[Capacity];
        Normals = new Vector3[Capacity];
        Uvs = new Vector2[Capacity];
        Colors = new Raylib_cs.Color[Capacity];
        _mesh = new Raylib_cs.Mesh(Capacity, Capacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        UploadMesh(ref _mesh, dynamic);
    }

    public int Capacity { get; }
    public int Used { get; set; }
    public Texture2D Texture { get; set; }
    public int Space => Capacity - Used;

    /// <summary>Sends the filled part to the GPU.</summary>
    public void Upload()
    {
        if (Used == 0) return;
        UpdateMeshBuffer(_mesh, 0, new ReadOnlySpan<Vector3>(Positions, 0, Used), 0);
        UpdateMeshBuffer(_mesh, 1, new ReadOnlySpan<Vector2>(Uvs, 0, Used), 0);
        UpdateMeshBuffer(_mesh, 2, new ReadOnlySpan<Vector3>(Normals, 0, Used), 0);
        UpdateMeshBuffer(_mesh, 3, new ReadOnlySpan<Raylib_cs.Color>(Colors, 0, Used), 0);
    }

    public void Draw(ref Raylib_cs.Material material)
    {
        if (Used == 0) return;
        var view = _mesh;
        view.VertexCount = Used;
        view.TriangleCount = Used / 3;
        SetMaterialTexture(ref material, MaterialMapIndex.Diffuse, Texture);
        DrawMesh(view, material, Matrix4x4.Identity);
    }

    public void Dispose() => UnloadMesh(_mesh);
}
