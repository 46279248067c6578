using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Moves its object between a closed and an open pose while the animator flag is on: the bus door
/// slides out and back on "Dooropen", the garage door rolls up on "door". A disabled animator
/// freezes the motion where it stands.
/// </summary>
public sealed class FlagMotion : Component, IFrameUpdate
{
    private Vector3 _closed;
    private bool _hasClosed;
    private float _t;

    public string Flag { get; set; } = "Dooropen";
    /// <summary>Where the open pose lies from the closed one, in the parent's space.</summary>
    public Vector3 OpenOffset { get; set; }
    /// <summary>Open fraction per second.</summary>
    public float Speed { get; set; } = 2f;

    public void FrameUpdate(float dt)
    {
        var animator = Object.GetComponent<Animator>();
        if (animator is null || !animator.Enabled) return;
        if (!_hasClosed) { _closed = Object.Transform.LocalPosition; _hasClosed = true; }
        var target = animator.GetBool(Flag) ? 1f : 0f;
        _t = _t < target ? MathF.Min(target, _t + Speed * dt) : MathF.Max(target, _t - Speed * dt);
        Object.Transform.LocalPosition = _closed + OpenOffset * _t;
    }

    protected override void OnCloned() { _hasClosed = false; _t = 0; }
}
