using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>How fast the autopilot may go where it is on its route, and the pedals that get it there.</summary>
public static class SpeedPlan
{
    /// <summary>Slow enough now to take every turn ahead at its own speed with the planned braking.</summary>
    public static float Corners(RoutePath route, float progress, AutopilotOptions o)
    {
        var a = o.Deceleration;
        var horizon = (o.CruiseSpeed * o.CruiseSpeed - o.CornerSpeed * o.CornerSpeed) / (2 * a) + 15f;
        var limit = o.CruiseSpeed;
        for (var d = 0f; d <= horizon && progress + d < route.Length; d += 2f)
        {
            var s = progress + d;
            // Reaching back too keeps the turn's speed until the bus is out of it, not just past its apex.
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(route.DirectionAt(s - 8f), route.DirectionAt(s + 12f)), -1f, 1f));
            var k = Math.Clamp((turn - 0.17f) / (MathF.PI / 2 - 0.17f), 0f, 1f);
            var vTurn = o.CruiseSpeed + (o.CornerSpeed - o.CruiseSpeed) * k;
            limit = MathF.Min(limit, MathF.Sqrt(vTurn * vTurn + 2 * a * d));
        }
        return limit;
    }

    /// <summary>Creep over the last metres and stop at the route's end.</summary>
    public static float End(RoutePath route, float progress, AutopilotOptions o)
    {
        var left = route.Length - progress;
        if (left <= 0.5f) return 0;
        var a = o.Deceleration;
        if (left < 15f) return MathF.Min(o.CreepSpeed, MathF.Sqrt(2 * a * (left - 0.5f)) + 0.3f);
        return MathF.Sqrt(2 * a * (left - 15f)) + o.CreepSpeed;
    }

    /// <summary>Throttle towards the target speed, brake when well over it, hold the brake at a target of zero.</summary>
    public static void Pedals(InputState input, float speed, float target)
    {
        input.Reverse = false;
        if (target < 0.05f)
        {
            input.Throttle = 0;
            input.Brake = 1;
            return;
        }
        var err = target - speed;
        // A little throttle at the target holds the speed against rolling losses.
        input.Throttle = err > -0.3f ? Math.Clamp(0.15f + 0.4f * err, 0f, 1f) : 0f;
        input.Brake = err < -0.8f ? Math.Clamp(0.4f * -err, 0f, 1f) : 0f;
    }
}
