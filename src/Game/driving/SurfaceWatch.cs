using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// Where the bus's wheels are, from the city's own map of its streets: a corner of the bus that leaves
/// the asphalt for the pavement gives a bump and more rolling resistance while it is there (each wheel up
/// its share, so a bus with one side over the kerb still rolls on), and counts as one pavement hit until
/// the bus is back on the road for a moment.
/// </summary>
public sealed class SurfaceWatch : Component, IFrameUpdate
{
    /// <summary>Rolling resistance with all four wheels on the pavement, m/s² beyond the road's.</summary>
    public const float PavementDrag = 1.2f;
    /// <summary>How long all wheels must be back on the road before the next pavement hit counts.</summary>
    public const float RearmAfter = 1f;
    // The wheels sit a little in from the body's corners.
    private const float WheelInset = 0.25f;

    private float _onRoadFor = RearmAfter;
    private bool _wasOff;

    public int PavementHits { get; private set; }
    public bool OnPavement { get; private set; }

    private SceneObject? _bus;
    private BoxCollider? _body;

    public void FrameUpdate(float dt)
    {
        var bus = Host.Vehicles.Active;
        if (bus is null) return;
        if (bus.Object != _bus)
        {
            _bus = bus.Object;
            _body = _bus.GetComponents<BoxCollider>().FirstOrDefault(c => !c.IsTrigger);
        }
        if (_body is null) return;
        var up = WheelsUp(_bus.Transform, _body);
        var off = up > 0;
        OnPavement = off;
        bus.SurfaceDrag = PavementDrag * up / Corners.Length;
        if (off && !_wasOff)
        {
            bus.Bump();
            if (_onRoadFor >= RearmAfter) PavementHits++;
        }
        _onRoadFor = off ? 0 : _onRoadFor + dt;
        _wasOff = off;
    }

    /// <summary>How many wheel corners of the bus are off the asphalt.</summary>
    public static int WheelsUp(Transform t, BoxCollider box)
    {
        var half = new Vector2(box.Size.X / 2 - WheelInset, box.Size.Z / 2 - WheelInset);
        var up = 0;
        foreach (var (sx, sz) in Corners)
        {
            var p = t.Position + Vector3.Transform(box.Center + new Vector3(sx * half.X, 0, sz * half.Y), t.Rotation);
            if (!CityData.OnAsphalt(new Vector2(p.X, p.Z))) up++;
        }
        return up;
    }

    private static readonly (float, float)[] Corners = [(-1, -1), (1, -1), (-1, 1), (1, 1)];
}
