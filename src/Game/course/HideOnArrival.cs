using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Hides a floating sign's drawing once the bus has pulled in under it: it pointed the way to the bay
/// and, over the parked bus, only gets in the way of the last shots. Its active flag stays as the game left it.
/// </summary>
public sealed class HideOnArrival : Component, IFrameUpdate
{
    public SceneObject[] Buses { get; set; } = [];
    /// <summary>Metres (on the ground) from the sign at which the bus has arrived.</summary>
    public float Reach { get; set; } = 10f;

    private MeshRenderer[] _drawn = [];

    protected override void Start() => _drawn = Object.SelfAndDescendants().SelectMany(o => o.GetComponents<MeshRenderer>()).ToArray();

    public void FrameUpdate(float dt)
    {
        var here = Object.Transform.Position;
        var arrived = false;
        foreach (var bus in Buses)
        {
            if (!bus.ActiveInHierarchy) continue;
            var d = bus.Transform.Position - here;
            arrived = d.X * d.X + d.Z * d.Z < Reach * Reach;
            break;
        }
        foreach (var r in _drawn)
            if (r.Enabled == arrived) r.Enabled = !arrived;
    }
}
