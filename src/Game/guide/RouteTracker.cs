using System.Numerics;

namespace CityBus.Game;

/// <summary>Where the way back to the route lies, seen from the driver's seat.</summary>
public enum WayBack { Ahead, Left, Right, Behind }

/// <summary>
/// Follows a bus along its route's drive line: how far along it the bus has got, and whether it has left
/// the route (a wrong turn, or driving away from the next stop) for long enough to say so.
/// </summary>
public sealed class RouteTracker
{
    /// <summary>Further than this from the line is off the route: the line runs in the bus's own lane, and streets are 13 m wide.</summary>
    public const float OffDistance = 14f;
    /// <summary>How long the bus must be off the route before the prompt says so, and back on before it stops.</summary>
    public const float OffAfter = 2f, BackAfter = 1f;
    /// <summary>Driving against the route faster than this counts as driving away from it; slow shunting does not.</summary>
    public const float AwaySpeed = 2.5f;

    private readonly RoutePath _line;
    private float _offFor, _onFor;

    public RouteTracker(RoutePath line) => _line = line;

    /// <summary>Metres along the drive line the bus has reached.</summary>
    public float Progress { get; private set; }
    /// <summary>How far the bus is from the line at its progress.</summary>
    public float Distance { get; private set; }
    public bool OffRoute { get; private set; }
    /// <summary>Where the route lies from the bus, while it is off it.</summary>
    public WayBack Back { get; private set; }

    /// <summary>Puts the tracker at a point without waiting (the bus placed at its start marker).</summary>
    public void Reset(Vector2 at)
    {
        Progress = _line.Project(at, 0, _line.Length, out var d);
        Distance = d;
        OffRoute = false;
        _offFor = _onFor = 0;
    }

    /// <param name="at">The bus's position on the ground.</param>
    /// <param name="heading">Unit vector the bus's nose points along.</param>
    /// <param name="velocity">The bus's ground velocity.</param>
    public void Update(Vector2 at, Vector2 heading, Vector2 velocity, float dt)
    {
        // Look a little back (a bus reverses out of a bay) and a good way ahead (a long straight in one frame is not possible, but a slow frame is).
        var s = _line.Project(at, MathF.Max(0, Progress - 30f), 90f, out var d);
        Distance = d;
        var away = Vector2.Dot(velocity, _line.DirectionAt(s)) < -AwaySpeed && Vector2.Dot(heading, _line.DirectionAt(s)) < 0;
        var off = d > OffDistance || away;
        if (d <= OffDistance) Progress = s;
        if (off) { _offFor += dt; _onFor = 0; }
        else { _onFor += dt; _offFor = 0; }
        if (!OffRoute && _offFor >= OffAfter) OffRoute = true;
        else if (OffRoute && _onFor >= BackAfter) OffRoute = false;
        Back = Bearing(at, heading, _line.PointAt(Progress + 15f));
    }

    private static WayBack Bearing(Vector2 at, Vector2 heading, Vector2 target)
    {
        var to = target - at;
        if (to.LengthSquared() < 1e-4f) return WayBack.Ahead;
        to = Vector2.Normalize(to);
        var ahead = Vector2.Dot(heading, to);
        // Right of a heading on the ground (forward -Z, right +X): (-h.y, h.x).
        var right = Vector2.Dot(new Vector2(-heading.Y, heading.X), to);
        if (ahead > 0.7f) return WayBack.Ahead;
        if (ahead < -0.5f) return WayBack.Behind;
        return right > 0 ? WayBack.Right : WayBack.Left;
    }

    public string OffRouteText() => Back switch
    {
        WayBack.Behind => "Off route: turn round, the route is behind you",
        WayBack.Left => "Off route: the route is to your left",
        WayBack.Right => "Off route: the route is to your right",
        _ => "Off route: the route is ahead",
    };
}
