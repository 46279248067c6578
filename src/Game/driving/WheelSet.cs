using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Where a vehicle's wheels touch the ground, in its own frame (X across, Z along), and the wheels
/// drawn on their own, if it has them; with how high each wheel is riding now.
/// </summary>
public sealed class WheelSet : Component
{
    private readonly List<Vector2> _contacts = new();
    private readonly List<SceneObject?> _parts = new();
    private float[] _lift = [];

    public IReadOnlyList<Vector2> Contacts => _contacts;
    /// <summary>Each contact's drawn wheel, or null where the wheels are part of the body.</summary>
    public IReadOnlyList<SceneObject?> Parts => _parts;
    /// <summary>How high each wheel now rides over the road, m.</summary>
    public float[] Lift => _lift;

    public void Add(Vector2 contact, SceneObject? part = null)
    {
        _contacts.Add(contact);
        _parts.Add(part);
        _lift = new float[_contacts.Count];
    }
}
