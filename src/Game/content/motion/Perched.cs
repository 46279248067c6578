using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// A bird perched on the roof: it bobs its head now and then and flicks its wings, the way a sparrow
/// settles. Only the head's and wings' own transforms move.
/// </summary>
public sealed class Perched : Component, IFrameUpdate
{
    public SceneObject? Head { get; set; }
    public SceneObject? LeftWing { get; set; }
    public SceneObject? RightWing { get; set; }

    private float _t;

    public void FrameUpdate(float dt)
    {
        _t += dt;
        // A peck every 1.6 s, a quick flutter every 2.3 s.
        var peck = MathF.Max(0, MathF.Sin(_t * MathF.Tau / 1.6f)) * 0.5f;
        if (Head is not null) Head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -peck);
        var flutter = (_t % 2.3f) < 0.5f ? 0.6f + 0.5f * MathF.Sin(_t * 40f) : 0.1f;
        if (LeftWing is not null) LeftWing.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, flutter);
        if (RightWing is not null) RightWing.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -flutter);
    }
}
