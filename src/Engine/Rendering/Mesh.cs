using System.Numerics;

namespace CityBus.Engine;

public enum MeshKind { Box, Cylinder, Sphere, Plane, Custom }

/// <summary>
/// Shape to draw. Primitives are unit sized (box 1x1x1 centred, cylinder radius 0.5 height 1 about Y,
/// sphere diameter 1, plane 1x1 in XZ facing up) and sized with the object's scale; custom meshes
/// carry their own triangles. Desktop makes the GPU copy once per mesh.
/// </summary>
public sealed class Mesh
{
    private Mesh(MeshKind kind, string name) { Kind = kind; Name = name; }

    public MeshKind Kind { get; }
    public string Name { get; }
    /// <summary>Custom meshes only: positions, normals, texture coordinates, and triangle indices.</summary>
    public Vector3[] Vertices { get; private init; } = [];
    public Vector3[] Normals { get; private init; } = [];
    public Vector2[] UVs { get; private init; } = [];
    public ushort[] Indices { get; private init; } = [];
    /// <summary>Texture repeats across a primitive (a long road repeats its markings).</summary>
    public Vector2 UvScale { get; init; } = Vector2.One;

    public static readonly Mesh Box = new(MeshKind.Box, "box");
    public static readonly Mesh Cylinder = new(MeshKind.Cylinder, "cylinder");
    public static readonly Mesh Sphere = new(MeshKind.Sphere, "sphere");
    public static readonly Mesh Plane = new(MeshKind.Plane, "plane");

    public static Mesh Primitive(MeshKind kind, Vector2 uvScale) => new(kind, $"{kind.ToString().ToLowerInvariant()}:{uvScale.X}x{uvScale.Y}") { UvScale = uvScale };

    public static Mesh Custom(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (vertices.Length != normals.Length || vertices.Length != uvs.Length)
            throw new ArgumentException($"mesh '{name}': vertices, normals and uvs differ in length");
        if (indices.Length % 3 != 0 || indices.Any(i => i >= vertices.Length))
            throw new ArgumentException($"mesh '{name}': indices do not form triangles over its vertices");
        return new Mesh(MeshKind.Custom, name) { Vertices = vertices, Normals = normals, UVs = uvs, Indices = indices };
    }
}

/// <summary>Draws a mesh with a material at its object's world pose while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh, Material material) { Mesh = mesh; Material = material; }

    public Mesh Mesh { get; set; } = Mesh.Box;
    public Material Material { get; set; } = new("default", Rgba.White);
    /// <summary>Extra pose under the object (so one object can draw a box offset from its pivot).</summary>
    public System.Numerics.Matrix4x4 Offset { get; set; } = System.Numerics.Matrix4x4.Identity;
    /// <summary>
    /// It changes now and then while standing still (a signal lamp that lights): drawn apart from the
    /// town's big batches from the start, so its changes do not make the renderer rebuild them.
    /// </summary>
    public bool Restless { get; set; }
    /// <summary>How opaque it is drawn, 0 .. 1, over its material's own alpha (a prop faded out of the camera's way).</summary>
    public float Opacity { get; set; } = 1f;
}
