using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>Where lanes, bays and corners of the street grid lie. Right-hand traffic.</summary>
public static class RoadGeometry
{
    /// <summary>Corner radius of a lane through a turn.</summary>
    public const float TurnRadius = 9f;

    /// <summary>Where the two lanes of a corner meet, along the incoming and the outgoing street from the junction centre.</summary>
    public static (float In, float Out) CornerPoint(Node inFrom, Node at, Node outTo, float offset = CityData.LaneOffset)
    {
        var d1 = Direction(inFrom, at);
        var d2 = Direction(at, outTo);
        var p = RightOf(d1) * offset + RightOf(d2) * offset;
        return (Vector3.Dot(p, d1), Vector3.Dot(p, d2));
    }

    /// <summary>Whether going from <paramref name="inFrom"/> over <paramref name="at"/> to <paramref name="outTo"/> turns right.</summary>
    public static bool IsRightTurn(Node inFrom, Node at, Node outTo)
    {
        var d1 = Direction(inFrom, at);
        var d2 = Direction(at, outTo);
        return Vector3.Dot(RightOf(d1), d2) > 0.5f;
    }

    /// <summary>The four ways along the streets: east, west, south, north.</summary>
    public static readonly Vector3[] Headings = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    public static Vector3 Direction(Node from, Node to) => Vector3.Normalize(CityData.At(to) - CityData.At(from));

    /// <summary>The right-hand side of a direction on the ground (forward is -Z, right +X).</summary>
    public static Vector3 RightOf(Vector3 d) => new(-d.Z, 0, d.X);

    public static float YawOf(Vector3 d) => MathF.Atan2(-d.X, -d.Z);
    public static Quaternion Facing(Vector3 d) => Transform.FromYaw(YawOf(d));

    /// <summary>A point <paramref name="s"/> metres along the street from <paramref name="from"/>, <paramref name="lateral"/> metres to the right of its centre line.</summary>
    public static Vector3 Along(Node from, Node to, float s, float lateral)
    {
        var d = Direction(from, to);
        return CityData.At(from) + d * s + RightOf(d) * lateral;
    }

    public static Vector3 Lane(Node from, Node to, float s) => Along(from, to, s, CityData.LaneOffset);
    /// <summary>The bus's line in its lane (see <see cref="CityData.DriveOffset"/>).</summary>
    public static Vector3 Drive(Node from, Node to, float s) => Along(from, to, s, CityData.DriveOffset);
    public static Vector3 Bay(Node from, Node to, float s) => Along(from, to, s, CityData.BayOffset);

    /// <summary>Lateral position of the garage drive-through line at <paramref name="s"/> along its leg (an S-curve off the lane and back).</summary>
    public static float GarageLateral(float s)
    {
        const float inFrom = CityData.GarageCurveIn, outTo = CityData.GarageCurveOut;
        var lane = CityData.DriveOffset;
        var line = CityData.GarageOffset;
        if (s <= inFrom || s >= outTo) return lane;
        if (s >= CityData.GarageFrom && s <= CityData.GarageTo) return line;
        var t = s < CityData.GarageFrom ? (s - inFrom) / (CityData.GarageFrom - inFrom) : (outTo - s) / (outTo - CityData.GarageTo);
        return lane + (line - lane) * (1 - MathF.Cos(MathF.PI * t)) / 2;
    }

    /// <summary>
    /// The lane through a junction from street <paramref name="inFrom"/> → <paramref name="at"/> into <paramref name="at"/> → <paramref name="outTo"/>:
    /// a straight crossing, or a rounded corner through the point where the two lanes meet.
    /// Returns the points and how far along the outgoing street the last one lies.
    /// </summary>
    public static (List<Vector3> Points, float OutAlong, float InAlong) Corner(Node inFrom, Node at, Node outTo, int steps = 6, float radius = TurnRadius, float offset = CityData.LaneOffset)
    {
        var d1 = Direction(inFrom, at);
        var d2 = Direction(at, outTo);
        var j = CityData.At(at);
        var len = Vector3.Distance(CityData.At(inFrom), j);
        if (Vector3.Dot(d1, d2) > 0.99f)
            return ([j + RightOf(d1) * offset], 0f, len);
        var p = j + RightOf(d1) * offset + RightOf(d2) * offset;
        var a = p - d1 * radius;
        var b = p + d2 * radius;
        // A true circular arc: its radius is the same all the way round, so the bus can follow it.
        var centre = a + d2 * radius;
        var pts = new List<Vector3>();
        for (var k = 0; k <= steps; k++)
        {
            var phi = MathF.PI / 2 * k / steps;
            pts.Add(centre + (a - centre) * MathF.Cos(phi) + d1 * radius * MathF.Sin(phi));
        }
        return (pts, Vector3.Dot(b - j, d2), len + Vector3.Dot(a - j, d1));
    }
}
