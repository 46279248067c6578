using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>Where an actor of a staged scene stands at a time, and which way it faces.</summary>
public readonly record struct ActorKey(float At, Vector3 Position, float Yaw) : ITimedKey;

/// <summary>
/// Props that act out a cut-scene while its camera is shown: each actor moves through its keys in
/// scene time and is drawn from its first key until its last (or to the end when it stays). Before
/// the scene nothing is drawn; after it, actors that stay remain where they ended.
/// </summary>
public sealed class Stage : Component, IFrameUpdate
{
    public SceneObject? Watch { get; set; }
    public List<(SceneObject Actor, ActorKey[] Keys, bool Stays)> Actors { get; set; } = new();

    private float _t = -1;
    private bool _seen;

    /// <summary>Seconds since the scene's camera was first shown (-1 before), and whether it shows now.</summary>
    public float Time => _t;
    public bool Showing => Watch is { ActiveInHierarchy: true };
    private List<SubtreeRenderers> _drawn = new();

    protected override void OnCloned() => _drawn = new();

    public void FrameUpdate(float dt)
    {
        var live = Watch is { ActiveInHierarchy: true };
        if (live && !_seen) { _seen = true; _t = 0; }
        else if (live) _t += dt;
        for (var n = 0; n < Actors.Count; n++)
        {
            var (actor, keys, stays) = Actors[n];
            var drawn = _seen && _t >= keys[0].At && (live ? true : stays) && (stays || _t <= keys[^1].At);
            SubtreeRenderers.At(_drawn, n, actor).SetEnabled(drawn);
            if (!drawn) continue;
            var (pos, yaw) = At(keys, _t);
            actor.Transform.Position = pos;
            actor.Transform.Rotation = Transform.FromYaw(yaw);
        }
    }

    public static (Vector3 Position, float Yaw) At(ActorKey[] keys, float t)
    {
        var (k, u) = Timeline.Segment(keys, t);
        var (a, b) = (keys[k], keys[Math.Min(k + 1, keys.Length - 1)]);
        return (Vector3.Lerp(a.Position, b.Position, u), a.Yaw + (b.Yaw - a.Yaw) * u);
    }
}

/// <summary>A key at a time into a scene.</summary>
public interface ITimedKey
{
    float At { get; }
}

/// <summary>Finding where a time falls among timed keys.</summary>
public static class Timeline
{
    /// <summary>The key a time has passed and how far it is towards the next (0..1); held before the first and after the last.</summary>
    public static (int Key, float Along) Segment<TKey>(TKey[] keys, float t) where TKey : ITimedKey
    {
        var count = keys.Length;
        if (count == 0 || t <= keys[0].At) return (0, 0);
        for (var k = 0; k + 1 < count; k++)
        {
            var (a, b) = (keys[k].At, keys[k + 1].At);
            if (t <= b) return (k, (t - a) / MathF.Max(b - a, 1e-3f));
        }
        return (count - 1, 0);
    }
}
