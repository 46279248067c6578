using System.Numerics;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>Walks its object along a path of world points at walking pace while enabled, facing the way it walks.</summary>
public sealed class PathFollower : Component, IFrameUpdate
{
    protected override string? TraceKind => "path";
    public List<Vector3> Points { get; set; } = new();
    public float Speed { get; set; } = 1.4f;
    /// <summary>Index of the point being walked to.</summary>
    public int NextPoint { get; set; }
    public bool Finished => NextPoint >= Points.Count;
    /// <summary>Seconds it stands, each time it is enabled, before it sets off (a queue boards one after another).</summary>
    public float Delay { get; set; }
    /// <summary>Enabled, but still standing out its <see cref="Delay"/>.</summary>
    public bool Waiting => IsLive && _waited < Delay;

    private float _waited;

    public PathFollower() => Enabled = false;

    protected override void OnEnabledChanged() => _waited = 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FrameUpdate(float dt)
    {
        if (!IsLive || Finished) return;
        if (_waited < Delay)
        {
            _waited += dt;
            return;
        }
        var t = Object.Transform;
        var remaining = Speed * dt;
        while (remaining > 0 && !Finished)
        {
            var pos = t.Position;
            var to = Points[NextPoint] - pos;
            to.Y = 0;
            var dist = to.Length();
            if (dist <= remaining)
            {
                t.Position = new Vector3(Points[NextPoint].X, pos.Y, Points[NextPoint].Z);
                remaining -= dist;
                NextPoint++;
                continue;
            }
            var dir = to / dist;
            t.Position = pos + dir * remaining;
            t.Rotation = Transform.FromYaw(MathF.Atan2(-dir.X, -dir.Z));
            remaining = 0;
        }
    }

    /// <summary>
    /// Gives the clone its own list, so adding points to one path leaves the other alone.
    /// </summary>
    protected override void OnCloned() => Points = Points.ToList();
}
