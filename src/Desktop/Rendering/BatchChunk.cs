using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// A GPU triangle list of fixed capacity that is refilled with world-space vertices and drawn in one
/// call. Many small shapes share one draw call this way, which is what a software renderer needs.
/// </summary>
internal sealed class BatchChunk : IDisposable
{
    public const int Capacity = 3 * 10000;

    private Raylib_cs.Mesh _mesh;
    public readonly Vector3[] Positions = new Vector3[Capacity];
    public readonly Vector3[] Normals = new Vector3[Capacity];
    public readonly Vector2[] Uvs = new Vector2[Capacity];
    public readonly Raylib_cs.Color[] Colors = new Raylib_cs.Color[Capacity];

    public BatchChunk()
    {
        _mesh = new Raylib_cs.Mesh(Capacity, Capacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        UploadMesh(ref _mesh, true);
    }

    public int Used { get; set; }
    public Texture2D Texture { get; set; }
    public int Space => Capacity - Used;

    public void Draw(ref Raylib_cs.Material material)
    {
        if (Used == 0) return;
        UpdateMeshBuffer(_mesh, 0, new ReadOnlySpan<Vector3>(Positions, 0, Used), 0);
        UpdateMeshBuffer(_mesh, 1, new ReadOnlySpan<Vector2>(Uvs, 0, Used), 0);
        UpdateMeshBuffer(_mesh, 2, new ReadOnlySpan<Vector3>(Normals, 0, Used), 0);
        UpdateMeshBuffer(_mesh, 3, new ReadOnlySpan<Raylib_cs.Color>(Colors, 0, Used), 0);
        var view = _mesh;
        view.VertexCount = Used;
        view.TriangleCount = Used / 3;
        SetMaterialTexture(ref material, MaterialMapIndex.Diffuse, Texture);
        DrawMesh(view, material, Matrix4x4.Identity);
    }

    public void Dispose() => UnloadMesh(_mesh);
}
