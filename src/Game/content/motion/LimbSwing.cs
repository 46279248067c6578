using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Swings a figure's arms and legs while its animator flag "Manwalk" is on (or, for figures inside the
/// bus, while the group's animator is enabled), and takes the figure out of view once its path
/// follower has brought it through the bus door.
/// </summary>
public sealed class LimbSwing : Component, IFrameUpdate
{
    private float _phase;
    private bool _boarded;
    private int _lookedAt = -1;
    private Animator? _animator;
    private PathFollower? _follower;

    /// <summary>The animator whose flag or enabled state drives the swing; the figure's own by default.</summary>
    public Animator? Source { get; set; }
    /// <summary>Swing whenever <see cref="Source"/> is enabled, regardless of flags (interior groups).</summary>
    public bool SwingWhileEnabled { get; set; }
    /// <summary>Hide the figure's meshes when its path is done (it has stepped into the bus).</summary>
    public bool HideWhenArrived { get; set; }
    /// <summary>Arm and leg pivots: left arm, right arm, left leg, right leg.</summary>
    public SceneObject[] Limbs { get; set; } = [];

    public void FrameUpdate(float dt)
    {
        // Components only join an object, never leave: with as many as when last looked, what was found stands.
        if (_lookedAt != Object.Components.Count)
        {
            _lookedAt = Object.Components.Count;
            _animator = Object.GetComponent<Animator>();
            _follower = Object.GetComponent<PathFollower>();
        }
        var source = Source ?? _animator;
        var walking = source is not null && source.Enabled && (SwingWhileEnabled || source.GetBool("Manwalk"));
        var follower = _follower;
        var moving = follower is null || (follower.Enabled && !follower.Finished && !follower.Waiting) || SwingWhileEnabled;
        if (walking && moving) _phase += dt * 7f;
        var a = walking && moving ? MathF.Sin(_phase) * 0.6f : 0f;
        for (var k = 0; k < Limbs.Length; k++)
        {
            var sign = k % 2 == 0 ? 1f : -1f;
            if (k >= 2) sign = -sign;
            var limb = Limbs[k].Transform;
            // A figure standing still keeps its limbs straight: nothing to set again.
            if (a == 0 && limb.LocalRotation == Quaternion.Identity) continue;
            limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * sign);
        }
        if (HideWhenArrived && !_boarded && follower is { Enabled: true, Finished: true, Points.Count: > 0 })
        {
            _boarded = true;
            foreach (var r in Object.SelfAndDescendants().SelectMany(o => o.GetComponents<MeshRenderer>())) r.Enabled = false;
        }
    }

    protected override void OnCloned() { _phase = 0; _boarded = false; _lookedAt = -1; }
}
