using System.Numerics;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// Notices a bus driven left of a street's yellow centre line, among the oncoming traffic, for long enough
/// to tell the driver. A bus swinging out round a corner or a parked car crosses it for a moment; a bus
/// that stays there has lost its lane (it happens after a left turn held too long).
/// </summary>
public sealed class SideOfRoad
{
    /// <summary>Seconds on the wrong side, moving, before the prompt says so.</summary>
    public const float WarnAfter = 1.5f;
    /// <summary>Slower than this (m/s) is standing, not driving on the wrong side.</summary>
    public const float MovingSpeed = 1f;
    /// <summary>How much of the bus's heading must lie along a street to count as driving along it (cos 60°).</summary>
    public const float AlongStreet = 0.5f;

    public const string Text = "Keep right: you are on the wrong side of the road";

    private float _wrongFor;

    public bool WrongSide { get; private set; }

    /// <param name="at">The bus's centre on the ground.</param>
    /// <param name="heading">Unit vector the bus's nose points along.</param>
    /// <param name="speed">The bus's speed along its nose (negative reversing).</param>
    public void Update(Vector2 at, Vector2 heading, float speed, float dt)
    {
        if (!LeftOfCentre(at, heading))
        {
            // Back in its lane: said at once, so the driver sees the correction worked.
            _wrongFor = 0;
            WrongSide = false;
            return;
        }
        if (MathF.Abs(speed) >= MovingSpeed) _wrongFor += dt;
        if (_wrongFor >= WarnAfter) WrongSide = true;
    }

    /// <summary>
    /// Whether a bus at <paramref name="at"/>, nose along <paramref name="heading"/>, has its centre left of
    /// the centre line of the street it is driving along. Junctions have no centre line, and a bus across a
    /// street is not driving along it.
    /// </summary>
    public static bool LeftOfCentre(Vector2 at, Vector2 heading)
    {
        float? column = null, row = null;
        for (var k = 0; k < CityData.Streets; k++)
        {
            if (MathF.Abs(at.X - CityData.X(k)) <= CityData.HalfRoad) column = CityData.X(k);
            if (MathF.Abs(at.Y - CityData.Z(k)) <= CityData.HalfRoad) row = CityData.Z(k);
        }
        if (column.HasValue == row.HasValue) return false;
        // Right of a heading on the ground (forward -Z, right +X) is (-h.y, h.x).
        if (column is { } x && MathF.Abs(heading.Y) >= AlongStreet)
            return (at.X - x) * -MathF.Sign(heading.Y) < 0;
        if (row is { } z && MathF.Abs(heading.X) >= AlongStreet)
            return (at.Y - z) * MathF.Sign(heading.X) < 0;
        return false;
    }
}
