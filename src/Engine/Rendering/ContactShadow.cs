using System.Numerics;

namespace CityBus.Engine;

/// <summary>
/// A soft dark patch on the ground under its object (a bus, a car, a person), turning and moving with
/// it, so that it stands on the ground rather than floating over it.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>Width (across the object's X) and length (along its Z) of the patch, in metres.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);
    /// <summary>How dark the middle of the patch is, 0 to 1.</summary>
    public float Darkness { get; set; } = 0.5f;
}

/// <summary>
/// The ground patches of things that never move (trees, lamp posts, shelters), all of a scene's
/// in one list: one component instead of one object each.
/// </summary>
public sealed class GroundShadows : Component
{
    public readonly record struct Spot(Vector3 At, Vector2 Size, float Yaw, float Darkness);

    public List<Spot> Spots { get; } = new();
}
