using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Looks down the road for solid boxes (buildings, barriers, traffic cars) in the bus's way: a short
/// box straight ahead of its nose, then boxes of its width along the route for as far as it needs
/// to stop.
/// </summary>
internal sealed class ObstacleProbe
{
    private const float NearLength = 3f;
    private const float Step = 1.5f;
    private readonly List<(BoxCollider Collider, SceneObject Tagged, bool Moves, GroundBox Box)> _solids = new();
    private double _blockedSince = -1;
    private double _ignoreCarsUntil = -1;
    private double _backOffUntil = -1;
    private int _waits;
    // The route ahead as boxes a step long, made once a look and only when something is near enough to test.
    private readonly List<(float D, GroundBox Box)> _steps = new();
    private bool _stepsMade;

    /// <summary>
    /// Backing away from a car that would not move: a car held in the bus's own trigger volume stays
    /// held while it is there, so the bus backs off a few metres to let it go.
    /// </summary>
    public bool BackingOff(double now) => now < _backOffUntil;

    /// <summary>Pushing on past a traffic car that would not move; the bus keeps to a crawl meanwhile.</summary>
    public bool Nudging { get; private set; }

    /// <summary>Takes the scene's solid colliders; boxes without a body do not move, so their shapes are kept.</summary>
    public void Refresh(List<BoxCollider> colliders)
    {
        _solids.Clear();
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            var body = c.AttachedBody;
            var moves = body is not null;
            _solids.Add((c, body?.Object ?? c.Object, moves, moves ? default : GroundBox.Of(c)));
        }
    }

    /// <summary>
    /// Metres of free road ahead of the bus's nose; <see cref="float.MaxValue"/> when nothing is within reach.
    /// <paramref name="patient"/>: whatever stands in front has its own reason to wait (a red light), so the bus waits too.
    /// </summary>
    public float ClearAhead(SceneObject busObject, GroundBox bus, Vector2 heading, float progress, float speed,
        AutopilotOptions o, Func<float, Vector2> routePoint, double now, bool patient = false)
    {
        var reach = speed * speed / (2 * o.Deceleration) + o.Gap + 6f;
        var halfWidth = bus.HalfU + 0.3f;
        var near = GroundBox.Along(bus.Center + heading * (bus.HalfV + NearLength / 2), heading, halfWidth, NearLength / 2, 0, 0);
        var nose = progress + bus.HalfV;
        var ignoreCars = now < _ignoreCarsUntil;
        Nudging = ignoreCars;

        var best = float.MaxValue;
        SceneObject? bestTagged = null;
        _stepsMade = false;
        foreach (var (c, tagged, moves, cached) in _solids)
        {
            if (!c.IsLive) continue;
            if (ignoreCars && tagged.Tag == Content.CarBuilder.Tag) continue;
            var box = moves ? GroundBox.Of(c) : cached;
            if (!box.OverlapsHeight(bus.MinY + 0.3f, bus.MaxY)) continue;
            if (Vector2.Distance(box.Center, bus.Center) > reach + bus.HalfV + box.Radius + NearLength) continue;
            if (tagged.Tag == "Player" || IsPartOf(c.Object, busObject)) continue;

            var d = Hit(box, near, nose, reach, halfWidth, routePoint);
            if (d < best) { best = d; bestTagged = tagged; }
        }

        // A car standing still in front for long is waiting on the bus itself: first back off so a
        // car the bus holds is let go, the next time nudge on past it; and so on, by turns.
        if (bestTagged?.Tag == Content.CarBuilder.Tag && speed < 0.3f && best < o.Gap + 0.5f && !patient)
        {
            if (_blockedSince < 0) _blockedSince = now;
            else if (now - _blockedSince > o.CarPatience)
            {
                if (_waits++ % 2 == 0) _backOffUntil = now + 3;
                else _ignoreCarsUntil = now + 5;
                _blockedSince = -1;
            }
        }
        else _blockedSince = -1;
        return best;
    }

    private float Hit(in GroundBox box, in GroundBox near, float nose, float reach, float halfWidth, Func<float, Vector2> routePoint)
    {
        if (box.Overlaps(near)) return 0;
        if (!_stepsMade) MakeSteps(nose, reach, halfWidth, routePoint);
        foreach (var (d, step) in _steps)
            if (box.Overlaps(step)) return d - Step / 2;
        return float.MaxValue;
    }

    private void MakeSteps(float nose, float reach, float halfWidth, Func<float, Vector2> routePoint)
    {
        _stepsMade = true;
        _steps.Clear();
        for (var d = NearLength + Step / 2; d <= reach; d += Step)
        {
            var s = nose + d;
            var centre = routePoint(s);
            var dir = routePoint(s + 0.5f) - routePoint(s - 0.5f);
            if (dir.LengthSquared() < 1e-8f) continue;
            _steps.Add((d, GroundBox.Along(centre, dir, halfWidth, Step / 2, 0, 0)));
        }
    }

    private static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x == root) return true;
        return false;
    }
}
