using System.Numerics;

namespace CityBus.Desktop;

/// <summary>
/// What the renderer remembers of one mesh renderer between frames. A shape that has not changed for
/// a while is baked into its texture's static batch; one that moves is drawn with the moving shapes.
/// </summary>
internal sealed class ShapeEntry
{
    public Geometry Geometry = null!;
    public Matrix4x4 World;
    public Raylib_cs.Color Color;
    public uint Texture;
    public bool Blend;
    public bool Unlit;
    public float Extent;
    /// <summary>A sphere round the shape in world space, for skipping it when out of view.</summary>
    public Vector3 Center;
    public float Radius;
    public int StableFrames;
    /// <summary>Times it left a static batch; each time it must stay still longer to join again.</summary>
    public int Departures;
    public int LastSeen;
    /// <summary>It has changed since it was first drawn: a thing that moves, even if it is standing still now.</summary>
    public bool Moved;
    public StaticBatch? Batch;

    public const int FramesToSettle = 4;

    public bool Settled => StableFrames >= FramesToSettle << Math.Min(Departures, 6);

    /// <summary>Takes this frame's state; false when anything that shows differs from last frame.</summary>
    public bool Update(Geometry geometry, in Matrix4x4 world, Raylib_cs.Color color, uint texture, bool unlit)
    {
        var same = ReferenceEquals(Geometry, geometry) && World == world && Color.R == color.R && Color.G == color.G
                   && Color.B == color.B && Color.A == color.A && Texture == texture && Unlit == unlit;
        Geometry = geometry;
        World = world;
        Color = color;
        Texture = texture;
        Unlit = unlit;
        Blend = color.A < 255;
        if (!same)
        {
            Extent = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
            Center = Vector3.Transform(geometry.Center, world);
            Radius = geometry.Radius * MathF.Sqrt(Extent);
        }
        return same;
    }
}

/// <summary>
/// The settled shapes of one texture, baked into GPU batches that are rebuilt only when a member comes or
/// goes. Shapes that have moved before (cars at a light, people at a stop) settle in a batch of their
/// own, so their coming and going does not rebuild the town's big batches.
/// </summary>
internal sealed class StaticBatch((uint Texture, bool Blend, bool Restless) key)
{
    public (uint Texture, bool Blend, bool Restless) Key { get; } = key;
    public readonly List<ShapeEntry> Members = new();
    public readonly List<BatchChunk> Chunks = new();
    public bool Dirty;
    public float Extent;
    /// <summary>A sphere round the shape in world space, for skipping it when out of view.</summary>
    public Vector3 Center;
    public float Radius;
}
