using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The new bus of a swap rolls in: when the active bus changes right after <see cref="When"/> was
/// shown, the new bus's body (its child 6, everything drawn) starts some metres behind its place
/// and eases forward into it. The bus itself, its colliders and its physics stand where the swap put them.
/// Once the bus drives off, the body is simply in its place (the chase camera would see it jump in from behind).
/// </summary>
public sealed class RollIn : Component, IFrameUpdate
{
    public SceneObject[] Buses { get; set; } = [];
    public SceneObject? When { get; set; }
    public float Distance { get; set; } = 18f;
    public float Seconds { get; set; } = 2.5f;

    private int _active = -1;
    private bool _whenWas;
    private SceneObject? _body;
    private float _t;

    public void FrameUpdate(float dt)
    {
        var v = Array.FindIndex(Buses, b => b.ActiveInHierarchy);
        if (v != _active && _active >= 0 && v >= 0 && (_whenWas || When is { ActiveInHierarchy: true }))
        {
            Settle();
            _body = Buses[v].Child("/6");
            _t = 0;
        }
        _active = v;
        _whenWas = When is { ActiveInHierarchy: true };
        if (_body is null) return;
        if (Buses[v].GetComponent<RigidBody>() is { } body && body.Velocity.LengthSquared() > 1f)
        {
            Settle();
            return;
        }
        _t += dt;
        var u = Math.Clamp(_t / Seconds, 0f, 1f);
        var left = 1 - u;
        // Behind is +Z in the bus's own frame; ease out so it draws up gently.
        _body.Transform.LocalPosition = new Vector3(0, 0, Distance * left * left * left);
        if (u >= 1) Settle();
    }

    private void Settle()
    {
        if (_body is not null) _body.Transform.LocalPosition = Vector3.Zero;
        _body = null;
    }
}
