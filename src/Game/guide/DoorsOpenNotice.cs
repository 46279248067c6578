using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// "Doors open" while the bus stands with its door open: not once it rolls, not while the door is shut,
/// and not under a panel (an offer, pause, the completion card).
/// </summary>
public sealed class DoorsOpenNotice : HudNotice, IFrameUpdate
{
    public const string Text = "Doors open";
    /// <summary>Faster than this (m/s) the bus is driving, not standing at a stop.</summary>
    public const float Standing = 0.5f;

    public SceneObject[] Buses { get; set; } = [];
    public SceneObject[] Panels { get; set; } = [];

    private Animator?[] _doors = [];

    protected override void Start()
    {
        base.Start();
        _doors = Array.ConvertAll(Buses, b => b.Child(BusLayout.Door).GetComponent<Animator>());
    }

    public void FrameUpdate(float dt)
    {
        var on = false;
        for (var k = 0; k < Buses.Length; k++)
        {
            if (!Buses[k].ActiveInHierarchy) continue;
            var body = Buses[k].GetComponent<RigidBody>();
            on = _doors[k]?.GetBool("Dooropen") == true && (body is null || body.Velocity.LengthSquared() < Standing * Standing);
            break;
        }
        for (var k = 0; on && k < Panels.Length; k++) on = !Panels[k].ActiveInHierarchy;
        Show(on);
    }
}
