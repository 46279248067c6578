using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Whether a scene camera sees what it is aimed at: nothing solid (a wall, a canopy) and no tree crown
/// stands on the line from the subject to the lens, with a little room round the lens so the near
/// plane does not cut into a wall it is pressed against. The bus and the traffic are bodies, not in the way.
/// </summary>
public static class ClearShot
{
    /// <summary>Metres of room the line is carried past the lens.</summary>
    public const float Room = 0.8f;

    public static bool Sees(Host host, ViewBlockers? blockers, Vector3 subject, Vector3 eye)
    {
        var d = eye - subject;
        var length = d.Length();
        if (length < 1e-3f) return false;
        var along = d / length;
        if (!Line(host, blockers, subject, eye + along * Room)) return false;
        // A wall or a crown just beside the lens fills half the frame though the line to the subject is
        // clear: the lines to points round the lens must be clear too.
        var side = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY)) * Aside;
        var up = new Vector3(0, Aside, 0);
        return Line(host, blockers, subject, eye + side) && Line(host, blockers, subject, eye - side) && Line(host, blockers, subject, eye + up);
    }

    /// <summary>Metres round the lens that must be clear of walls and crowns.</summary>
    public const float Aside = 1.6f;

    private static bool Line(Host host, ViewBlockers? blockers, Vector3 from, Vector3 to) =>
        host.Physics.StaticClearance(from, to) >= 1f && (blockers is null || blockers.Clearance(from, to) >= 1f);

    /// <summary>
    /// How to move a lens that does not see <paramref name="subject"/> so that it does: the nearest
    /// turn round the subject a step at a time either way, then the same from higher up. False (and no
    /// move) when nothing near is clear.
    /// </summary>
    public static bool Find(Host host, ViewBlockers? blockers, Vector3 subject, Vector3 eye, out float turn, out float lift)
    {
        turn = lift = 0;
        if (Sees(host, blockers, subject, eye)) return true;
        var offset = eye - subject;
        for (var up = 0; up < 3; up++)
            for (var k = up == 0 ? 1 : 0; k <= 8; k++)
                foreach (var side in Sides)
                {
                    var a = side * k * 0.3f;
                    var candidate = subject + Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a)) + new Vector3(0, 3f * up, 0);
                    if (!Sees(host, blockers, subject, candidate)) continue;
                    (turn, lift) = (a, 3f * up);
                    return true;
                }
        return false;
    }

    /// <summary><paramref name="eye"/> turned round <paramref name="subject"/> and lifted as <see cref="Find"/> said.</summary>
    public static Vector3 Moved(Vector3 subject, Vector3 eye, float turn, float lift) =>
        subject + Vector3.Transform(eye - subject, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn)) + new Vector3(0, lift, 0);

    private static readonly float[] Sides = [1f, -1f];
}
