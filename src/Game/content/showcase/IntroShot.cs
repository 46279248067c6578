using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The opening shot of a level: a crane move from high behind the bus down towards the driving view,
/// with the road to the first stop ahead in frame; or, when the level begins at a stop, a view from
/// the kerb of the door and the shelter. It ends after <see cref="Seconds"/> or as soon as the bus
/// moves, handing over by priority (no camera's enabled flag changes).
/// </summary>
public sealed class IntroShot : Component, IFrameUpdate
{
    public const int OnPriority = 5;

    public SceneObject[] Buses { get; set; } = [];
    public bool AtStop { get; set; }
    public float Seconds { get; set; } = 4.5f;

    private float _t;

    protected override void OnShown() => _t = 0;

    public void FrameUpdate(float dt)
    {
        if (Object.GetComponent<Camera>() is not { } camera) return;
        var bus = SceneObject.FirstActive(Buses);
        _t += dt;
        var moving = bus?.GetComponent<RigidBody>() is { } body && body.Velocity.LengthSquared() > 1f;
        if (bus is null || _t > Seconds || (moving && _t > 0.5f))
        {
            _t = float.MaxValue;
            camera.Priority = ShowcaseCamera.OffPriority;
            return;
        }
        camera.Priority = OnPriority;
        var t = bus.Transform;
        var u = Math.Clamp(_t / Seconds, 0f, 1f);
        u = u * u * (3 - 2 * u);
        Vector3 eye, look;
        if (AtStop)
        {
            eye = t.Position + t.Forward * (12f - 3f * u) + t.Right * 5.5f + new Vector3(0, 4f - u, 0);
            look = t.Position + t.Forward * 1.5f + t.Right * 2f + new Vector3(0, 1.4f, 0);
        }
        else
        {
            eye = t.Position - t.Forward * (22f - 9f * u) - t.Right * (4f - 4f * u) + new Vector3(0, 14f - 9f * u, 0);
            look = t.Position + t.Forward * (24f - 14f * u) + new Vector3(0, 1f, 0);
        }
        Object.Transform.Position = eye;
        Object.Transform.Rotation = Look.At(eye, look);
    }
}
