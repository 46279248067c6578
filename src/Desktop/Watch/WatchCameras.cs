using System.Numerics;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>The ways to look at a replay.</summary>
internal enum WatchCamera { Chase, Orbit, Street }

/// <summary>
/// Where the watching cameras stand: the game's own (chase) camera, a free camera circling the bus,
/// and street cameras that stand still beside the road ahead and cut to the next one once the bus has gone by.
/// </summary>
internal sealed class WatchCameras
{
    public static readonly string[] Names = ["chase", "orbit", "street"];
    private const float OrbitDistance = 20f, OrbitHeight = 7f, OrbitTurn = 0.25f;
    private const float StreetAhead = 24f, StreetAside = 9f, StreetHeight = 3.5f, StreetCutBehind = 12f;

    private Vector3? _street;

    public WatchCamera Mode { get; set; }
    /// <summary>The orbit camera's bearing round the bus, radians; dragged or turned with the keys.</summary>
    public float Yaw { get; set; }
    public float Zoom { get; set; } = 1f;

    public void Next() => Mode = (WatchCamera)(((int)Mode + 1) % Names.Length);

    /// <summary>A seek or a restart: the next street camera is placed afresh.</summary>
    public void Cut() => _street = null;

    /// <summary>The view to draw, or null for the scene's own camera.</summary>
    public (Vector3 Eye, Vector3 Target)? View(Host host, float dt, bool playing)
    {
        if (Mode == WatchCamera.Chase || host.Vehicles.Active is not { } bus) return null;
        var at = bus.Object.Transform.Position;
        var target = at + new Vector3(0, 1.5f, 0);
        if (Mode == WatchCamera.Orbit)
        {
            if (playing) Yaw += OrbitTurn * dt;
            var d = OrbitDistance * Zoom;
            return (at + new Vector3(MathF.Cos(Yaw) * d, OrbitHeight * Zoom, MathF.Sin(Yaw) * d), target);
        }
        var forward = Flat(bus.Object.Transform.Forward);
        // Cut once the bus has passed the camera (it stands behind the bus) or has driven far from it.
        if (_street is not { } spot || Vector3.Dot(Flat(spot - at), forward) < -StreetCutBehind || Vector3.Distance(spot, at) > StreetAhead * 1.8f)
        {
            var right = new Vector3(-forward.Z, 0, forward.X);
            _street = spot = at + forward * StreetAhead + right * StreetAside + new Vector3(0, StreetHeight, 0);
        }
        return (spot, target);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : -Vector3.UnitZ;
    }
}
