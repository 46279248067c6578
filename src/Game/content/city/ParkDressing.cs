using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The park: a lawn crossed by two gravel paths that meet at a fountain ringed with flower beds, a pond
/// with a stone rim and reeds, benches along the paths and trees everywhere else.
/// </summary>
public sealed partial class CityBuilder
{
    private static readonly Rgba Gravel = Rgba.Hex(0xd9cba6), Stone = Rgba.Hex(0xb8b4aa), Water = Rgba.Hex(0x4aa3df), Reeds = Rgba.Hex(0x5f8f3a);
    /// <summary>Where the paths cross (from the park's centre), and where the pond lies and how big it is.</summary>
    private static readonly Vector2 Crossing = new(-8, 12), PondAt = new(8, -6), PondSize = new(22, 14);
    private const float PathWidth = 3f;

    private void Park(Vector3 c, MeshKit lawns)
    {
        var inset = 2 * (CityData.BlockHalf - CityData.SidewalkEdge);
        Lawn(lawns, c, inset);
        var half = inset / 2;
        var plaza = c + new Vector3(Crossing.X, 0, Crossing.Y);
        var gravel = Paint(Gravel);
        gravel.Box(new Vector3(c.X, 0.195f, plaza.Z), new Vector3(inset, 0.03f, PathWidth));
        gravel.Box(new Vector3(plaza.X, 0.195f, c.Z), new Vector3(PathWidth, 0.03f, inset));
        gravel.Box(plaza + new Vector3(0, 0.2f, 0), new Vector3(12, 0.03f, 12), yaw: MathF.PI / 4);
        Fountain(plaza);
        foreach (var (dx, dz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var bed = FlowerColours[(dx + 1 + (dz + 1) / 2) % FlowerColours.Length];
            var at = plaza + new Vector3(dx * 7.5f, 0.3f, dz * 7.5f);
            Paint(Rgba.Hex(0x6b4f3a)).Box(at - new Vector3(0, 0.1f, 0), new Vector3(4.4f, 0.2f, 4.4f), bottom: false);
            Paint(bed).Box(at + new Vector3(0, 0.05f, 0), new Vector3(3.6f, 0.2f, 3.6f), bottom: false);
        }

        var pond = c + new Vector3(PondAt.X, 0, PondAt.Y);
        Paint(Water).Box(pond + new Vector3(0, 0.2f, 0), new Vector3(PondSize.X, 0.06f, PondSize.Y));
        var rim = Paint(Stone);
        foreach (var s in new[] { -1f, 1f })
        {
            rim.Box(pond + new Vector3(0, 0.28f, s * (PondSize.Y / 2 + 0.3f)), new Vector3(PondSize.X + 1.2f, 0.25f, 0.6f), bottom: false);
            rim.Box(pond + new Vector3(s * (PondSize.X / 2 + 0.3f), 0.28f, 0), new Vector3(0.6f, 0.25f, PondSize.Y), bottom: false);
        }
        for (var k = 0; k < 7; k++)
            Paint(Reeds).Box(pond + new Vector3(-PondSize.X / 2 + 1.5f + k * 0.7f, 0.6f, PondSize.Y / 2 - 1 - (k % 2) * 0.6f), new Vector3(0.25f, 0.9f + 0.3f * (k % 3), 0.25f), bottom: false);

        for (var k = 0; k < 22; k++)
        {
            var ang = k * 2.39996f;
            var r = 12 + 24 * Hash01(k, 9);
            var p = c + new Vector3(MathF.Cos(ang) * r, 0.2f, MathF.Sin(ang) * r);
            if (MathF.Abs(p.X - pond.X) < PondSize.X / 2 + 2 && MathF.Abs(p.Z - pond.Z) < PondSize.Y / 2 + 2) continue;
            // Trees stand clear of the paths and the fountain's square.
            if (MathF.Abs(p.X - plaza.X) < PathWidth + 1 || MathF.Abs(p.Z - plaza.Z) < PathWidth + 1) continue;
            if (Vector2.Distance(new(p.X, p.Z), new(plaza.X, plaza.Z)) < 11) continue;
            Tree(p, 1.0f + 0.5f * Hash01(k, 10), k % 3 == 0);
        }
        // Benches face the paths from both sides, clear of the fountain's square.
        foreach (var along in new[] { -30f, -20f, 20f, 30f })
            foreach (var side in new[] { -1f, 1f })
            {
                var off = side * (PathWidth / 2 + 0.6f);
                ParkBench(new Vector3(plaza.X + along, 0, plaza.Z + off), 0, side);
                if (plaza.Z + along > c.Z - half + 4 && plaza.Z + along < c.Z + half - 4)
                    ParkBench(new Vector3(plaza.X + off, 0, plaza.Z + along), MathF.PI / 2, side);
            }
    }

    /// <summary>A bench with its back on the side away from the path (<paramref name="away"/> ±1 across it).</summary>
    private void ParkBench(Vector3 at, float yaw, float away)
    {
        _benches.Box(at + new Vector3(0, 0.45f, 0), new Vector3(2f, 0.5f, 0.55f), yaw, bottom: false);
        Solid("bench", at + new Vector3(0, 0.6f, 0), new Vector3(2f, 1.2f, 0.65f), yaw);
        var back = Vector3.Transform(new Vector3(0, 0, 0.25f * away), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        _benches.Box(at + back + new Vector3(0, 0.95f, 0), new Vector3(2f, 0.55f, 0.1f), yaw);
        _shadows.Spots.Add(new(at + new Vector3(0, 0.2f, 0), new Vector2(2.4f, 1f), yaw, 0.35f));
    }

    /// <summary>A round-ish stone basin with water and a two-tier column in the middle.</summary>
    private void Fountain(Vector3 at)
    {
        var stone = Paint(Stone);
        Solid("fountain", at + new Vector3(0, 0.6f, 0), new Vector3(7.1f, 1.2f, 7.1f), MathF.PI / 8);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4;
            stone.Box(at + new Vector3(MathF.Cos(a) * 3.3f, 0.45f, MathF.Sin(a) * 3.3f), new Vector3(0.5f, 0.5f, 2.8f), yaw: -a, bottom: false);
        }
        Paint(Water).Box(at + new Vector3(0, 0.45f, 0), new Vector3(6f, 0.1f, 6f), yaw: MathF.PI / 8);
        stone.Box(at + new Vector3(0, 1.1f, 0), new Vector3(0.6f, 1.6f, 0.6f), bottom: false);
        stone.Box(at + new Vector3(0, 1.9f, 0), new Vector3(2f, 0.2f, 2f), yaw: MathF.PI / 4);
        Paint(Rgba.Hex(0xcfeefc)).Box(at + new Vector3(0, 2.4f, 0), new Vector3(0.35f, 0.9f, 0.35f), bottom: false);
    }
}
