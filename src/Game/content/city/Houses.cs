using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The quiet corners of town: rows of low two-storey houses under pitched roofs, each behind a front
/// garden with a lawn, a path from the gate to its door and flower beds, a hedge or a white fence along
/// the pavement, and trees in the back gardens. Every part stays behind the build line, so the streets
/// round these blocks drive exactly as before.
/// </summary>
public sealed partial class CityBuilder
{
    private const float HouseWidth = 9f, HouseDepth = 9f, HouseWall = 6f, RoofRise = 3f, FrontGarden = 6f;

    private static readonly Rgba[] HouseTints =
        [Rgba.Hex(0xfff3d6), Rgba.Hex(0xf6e0a8), Rgba.Hex(0xd9e8f2), Rgba.Hex(0xf2d3c9), Rgba.Hex(0xe3ecd3)];
    private static readonly Rgba[] RoofColours = [Rgba.Hex(0xa84a32), Rgba.Hex(0x59616c), Rgba.Hex(0x7c4b33)];
    private static readonly Rgba[] DoorColours = [Rgba.Hex(0x1f5f3a), Rgba.Hex(0x9b2c2c), Rgba.Hex(0x223f73), Rgba.Hex(0x4a3526)];
    private static readonly Rgba[] FlowerColours = [Rgba.Hex(0xe0464e), Rgba.Hex(0xf2c12e), Rgba.Hex(0xc86bd6), Rgba.Hex(0xf08cb0)];
    private static readonly Rgba Hedge = Rgba.Hex(0x3f7f34), Picket = Rgba.Hex(0xf2f0ea), Porch = Rgba.Hex(0xdedbd3), Chimney = Rgba.Hex(0x8c4a3a);

    private Texture? _houseWall;
    private MeshKit[]? _houseWalls;
    private readonly MeshKit _gardenPaths = new();

    /// <summary>A block of houses: five along each of the long sides, three along each short one, all facing the street.</summary>
    private void Houses(Vector3 c, MeshKit lawns)
    {
        var edge = CityData.BlockHalf - CityData.BuildLine;
        Lawn(lawns, c, 2 * edge);
        var front = edge - FrontGarden - HouseDepth / 2;
        float[] rows = [-28, -14, 0, 14, 28], ends = [-13, 0, 13];
        foreach (var (outward, along) in new[] { (-Vector3.UnitZ, Vector3.UnitX), (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitX, Vector3.UnitZ), (Vector3.UnitX, Vector3.UnitZ) })
        {
            var places = along == Vector3.UnitX ? rows : ends;
            var face = (int)(c.X + 3 * c.Z + 7 * outward.X + 11 * outward.Z);
            foreach (var a in places)
                House(c + outward * front + along * a, outward, along, face + (int)a);
            Frontage(c + outward * (edge - 0.4f), along, edge, places, Hash01(face, 31) < 0.35f);
        }
        foreach (var (x, z) in new[] { (-12f, -12f), (12f, -10f), (-10f, 12f), (12f, 12f), (0f, 1f) })
            Tree(c + new Vector3(x, 0.2f, z), 1.1f + 0.4f * Hash01((int)(c.X + x), (int)(c.Z + z)), x > 0);
    }

    /// <summary>One house facing <paramref name="outward"/> (towards its street), with its door, porch, path and flower beds.</summary>
    private void House(Vector3 p, Vector3 outward, Vector3 along, int seed)
    {
        _houseWall ??= Textures.HouseWall();
        _houseWalls ??= HouseTints.Select(_ => new MeshKit()).ToArray();
        var yaw = along == Vector3.UnitX ? 0f : MathF.PI / 2;
        var tint = PickIndex(HouseTints.Length, seed, 32);
        _houseWalls[tint].Box(p + new Vector3(0, HouseWall / 2, 0), new Vector3(HouseWidth, HouseWall, HouseDepth), yaw, BoxUv.TiledSides, HouseWall, bottom: false);
        Solid("house", p + new Vector3(0, HouseWall / 2, 0), new Vector3(HouseWidth, HouseWall, HouseDepth), yaw);
        var roof = Pick(RoofColours, seed, 33);
        Paint(roof).Gable(p + new Vector3(0, HouseWall, 0), new Vector2(HouseWidth + 0.8f, HouseDepth + 0.8f), RoofRise, yaw);
        var side = Hash01(seed, 34) < 0.5f ? -1 : 1;
        Paint(Chimney).Box(p + along * (side * HouseWidth * 0.3f) - outward * 1.2f + new Vector3(0, HouseWall + RoofRise - 0.2f, 0), new Vector3(0.8f, 2.2f, 0.8f), yaw);

        var face = p + outward * (HouseDepth / 2);
        LightRooms(face, outward, HouseWidth, HouseWall, HouseWall / 2, HouseWindows, seed);
        foreach (var s in new[] { -1f, 1f })
            LightRooms(p + along * (s * HouseWidth / 2), along * s, HouseDepth, HouseWall, 0, HouseWindows, seed + (int)s);
        var door = Pick(DoorColours, seed, 35);
        Paint(door).Box(face + outward * 0.06f + new Vector3(0, 1.2f, 0), new Vector3(1.2f, 2.4f, 0.12f), yaw, bottom: false);
        Paint(Porch).Box(face + outward * 0.5f + new Vector3(0, 2.65f, 0), new Vector3(2f, 0.14f, 1f), yaw);
        Paint(Porch).Box(face + outward * 0.5f + new Vector3(0, 0.24f, 0), new Vector3(2.2f, 0.16f, 1f), yaw, bottom: false);

        var path = face + outward * (FrontGarden / 2) + new Vector3(0, 0.185f, 0);
        var (sx, sz) = along == Vector3.UnitX ? (1.3f, FrontGarden) : (FrontGarden, 1.3f);
        _gardenPaths.Ground(path, sx, sz, 2f);
        foreach (var s in new[] { -1f, 1f })
        {
            var bed = Pick(FlowerColours, seed, 36 + (int)s);
            Paint(bed).Box(path + along * (s * 2.2f) + outward * 0.5f + new Vector3(0, 0.12f, 0), new Vector3(2.2f, 0.3f, 1f), yaw, bottom: false);
            Paint(Palette.LeavesLight).Box(face + along * (s * (HouseWidth / 2 - 0.6f)) + outward * 0.7f + new Vector3(0, 0.75f, 0), new Vector3(1.2f, 1.3f, 1.2f), yaw + 0.3f * s, bottom: false);
        }
    }

    /// <summary>
    /// The garden boundary along one street side of the block: a hedge or a white picket fence, open
    /// at each house's gate; one solid along its whole run.
    /// </summary>
    private void Frontage(Vector3 mid, Vector3 along, float half, float[] gates, bool picket)
    {
        const float gap = 0.9f, height = 1.1f;
        var yaw = along == Vector3.UnitX ? 0f : MathF.PI / 2;
        var from = -half;
        foreach (var to in gates.Select(g => g - gap).Append(half))
        {
            var len = to - from;
            var centre = mid + along * (from + len / 2);
            if (picket)
            {
                var kit = Paint(Picket);
                for (var s = from + 0.1f; s < to; s += 1.25f)
                    kit.Box(mid + along * s + new Vector3(0, height / 2, 0), new Vector3(0.12f, height, 0.12f), bottom: false);
                foreach (var y in new[] { 0.4f, 0.85f })
                    kit.Box(centre + new Vector3(0, y, 0), new Vector3(len, 0.1f, 0.06f), yaw);
            }
            else
            {
                Paint(Hedge).Box(centre + new Vector3(0, height / 2, 0), new Vector3(len, height, 0.8f), yaw, bottom: false);
            }
            from = to + 2 * gap;
        }
        Solid("garden frontage", mid + new Vector3(0, height / 2, 0), new Vector3(2 * half, height, 0.8f), yaw);
    }

    private void EmitHouses()
    {
        if (_houseWalls is null || _houseWall is null) return;
        for (var k = 0; k < _houseWalls.Length; k++)
            Emit($"houses{k}", _houseWalls[k], _pal.Get($"house-wall{k}", HouseTints[k], _houseWall));
        Emit("garden paths", _gardenPaths, _pal.Get("pavement", Rgba.White, Textures.Pavement()));
    }
}
