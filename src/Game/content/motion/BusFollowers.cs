using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Carries a set of lamps on whichever bus variant is active: the object follows that bus's pose and
/// shows only its child built for that variant (the variants differ in length and height).
/// </summary>
public sealed class RideOnBus : Component, IFrameUpdate
{
    public SceneObject[] Buses { get; set; } = [];
    private List<SubtreeRenderers> _drawn = new();

    protected override void OnCloned() => _drawn = new();

    public void FrameUpdate(float dt)
    {
        var v = SceneObject.IndexOfActive(Buses);
        if (v < 0) return;
        Object.Transform.Position = Buses[v].Transform.Position;
        Object.Transform.Rotation = Buses[v].Transform.Rotation;
        for (var k = 0; k < Object.Children.Count; k++)
            SubtreeRenderers.At(_drawn, k, Object.Children[k]).SetEnabled(k == v);
    }
}

/// <summary>
/// The view while no driving camera is on (a stop, the start of a level that begins with boarding):
/// from the kerb edge ahead of the active bus, looking back at its door, between the bus and the
/// shelter, so the glass and posts of the shelter stay behind the door. Lowest priority, so every
/// other enabled camera wins.
/// </summary>
public sealed class StopViewRig : Component, IFrameUpdate
{
    public SceneObject[] Buses { get; set; } = [];

    public void FrameUpdate(float dt)
    {
        var bus = SceneObject.FirstActive(Buses);
        if (bus is null) return;
        var t = bus.Transform;
        var door = t.Position + t.Forward * -BusBuilder.DoorZ + t.Right * 1.3f;
        var eye = t.Position + t.Forward * 11f + t.Right * 3.6f + new Vector3(0, 2.6f, 0);
        var look = door - t.Forward * 1.5f + new Vector3(0, 1.2f, 0);
        Object.Transform.Position = eye;
        Object.Transform.Rotation = Look.At(eye, look);
    }
}

public static class Look
{
    /// <summary>A rotation whose forward (-Z) points from <paramref name="eye"/> at <paramref name="target"/>.</summary>
    public static Quaternion At(Vector3 eye, Vector3 target)
    {
        var d = Vector3.Normalize(target - eye);
        var yaw = MathF.Atan2(-d.X, -d.Z);
        var pitch = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}

/// <summary>The bus's brake lamps light while its brakes hold, its reversing lamps while it drives backwards.</summary>
public sealed class BusLamps : Component, IFrameUpdate
{
    /// <summary>Brakes lighter than this (a touch of the pedal) leave the lamps dark.</summary>
    private const float BrakeShown = 0.05f;

    public MeshRenderer? Brake { get; set; }
    public MeshRenderer[] Reversing { get; set; } = [];

    private int _lookedAt = -1;
    private VehicleController? _vehicle;

    protected override void OnCloned() => _lookedAt = -1;

    public void FrameUpdate(float dt)
    {
        if (_lookedAt != Object.Components.Count)
        {
            // Components only join an object: with as many as when last looked, what was found stands.
            _lookedAt = Object.Components.Count;
            _vehicle = Object.GetComponent<VehicleController>();
        }
        if (_vehicle is not { } v) return;
        if (Brake is not null) Brake.Enabled = v.BrakeApplied > BrakeShown;
        foreach (var r in Reversing) r.Enabled = v.Reversing;
    }
}
