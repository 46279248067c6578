using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Passengers stepping off at a drop-off: when the active bus's at-drop-off group is shown (the bus
/// has pulled in), its walkers step out of the door once it has opened, cross to the kerb and walk
/// off along the pavement, each a little after the one before. Only their transforms and drawing change.
/// </summary>
public sealed class Alighting : Component, IFrameUpdate
{
    public SceneObject[] Buses { get; set; } = [];
    /// <summary>Each bus's at-drop-off group, by variant.</summary>
    public SceneObject[] Groups { get; set; } = [];
    public float DoorOpensAfter { get; set; } = 1.2f;
    public float Spacing { get; set; } = 1.1f;
    public float Speed { get; set; } = 1.3f;
    public float WalkAway { get; set; } = 9f;

    private bool _was;
    private float _t = float.MaxValue;
    private Vector3 _door, _forward, _right;
    private List<SubtreeRenderers> _drawn = new();

    protected override void OnCloned() => _drawn = new();

    public void FrameUpdate(float dt)
    {
        var v = SceneObject.IndexOfActive(Buses);
        var now = v >= 0 && Groups[v].ActiveInHierarchy;
        if (now && !_was)
        {
            var t = Buses[v].Transform;
            _forward = t.Forward;
            _right = t.Right;
            _door = t.Position + _forward * -BusBuilder.DoorZ + _right * 1.3f;
            _t = 0;
        }
        _was = now;
        if (_t < float.MaxValue) _t += dt;
        for (var k = 0; k < Object.Children.Count; k++)
        {
            var walker = Object.Children[k];
            var s = (_t - DoorOpensAfter - k * Spacing) * Speed;
            var drawn = s >= 0 && s <= 1.6f + WalkAway;
            SubtreeRenderers.At(_drawn, k, walker).SetEnabled(drawn);
            if (!drawn) continue;
            // Out of the door to the kerb, then along the pavement towards the back of the bus, side by side.
            var (pos, dir) = s < 1.6f
                ? (_door + _right * (0.2f + s), _right)
                : (_door + _right * (1.8f + 0.5f * (k % 2)) - _forward * (s - 1.6f), -_forward);
            walker.Transform.Position = pos;
            walker.Transform.Rotation = Look.At(pos, pos + dir);
        }
    }
}
