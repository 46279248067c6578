using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Downtown: on each lot a stone podium of shops and lobbies, and above it a glass tower set back from
/// the street, some with a second setback and a plant room on the roof. The podiums take the lots'
/// footprints, so the street is walled the same as everywhere else.
/// </summary>
public sealed partial class CityBuilder
{
    private static readonly Rgba[] GlassTints = [Rgba.Hex(0xd2f2ea), Rgba.Hex(0xd6e6ff), Rgba.Hex(0xf7e6c8)];
    private static readonly Rgba PlantRoom = Rgba.Hex(0x6b7480), TowerTrim = Rgba.Hex(0xaab4bf);
    private Texture? _curtainWall;
    private MeshKit[]? _towers;

    private void Downtown(int i, int j, Vector3 c, MeshKit[] facades)
    {
        _curtainWall ??= Textures.CurtainWall();
        _towers ??= GlassTints.Select(_ => new MeshKit()).ToArray();
        foreach (var lot in LotsOf(i, j, c, skipNorthWest: false))
        {
            var seed = lot.Seed;
            var podium = Hash01(seed, 40) < 0.5f ? 9f : 12f;
            var at = lot.Pos;
            var wall = (int)(Hash01(seed, 5) * facades.Length) % facades.Length;
            facades[wall].Box(at + new Vector3(0, podium / 2, 0), new Vector3(lot.W, podium, lot.D), uv: BoxUv.TiledSides, tile: 12f, bottom: false);
            Solid(lot.Name, at + new Vector3(0, podium / 2, 0), new Vector3(lot.W, podium, lot.D));
            Cornice(at + new Vector3(0, podium, 0), lot.W, lot.D, Palette.Walls[wall].Scale(0.8f));
            foreach (var (foot, outward, length) in StreetFaces(lot)) ShopFront(foot, outward, length * 0.8f, seed);

            var glass = _towers[(int)(Hash01(seed, 41) * _towers.Length) % _towers.Length];
            var (tw, td) = (lot.W - 6, lot.D - 6);
            var height = 24 + 36 * Hash01(seed, 42);
            glass.Box(at + new Vector3(0, podium + height / 2, 0), new Vector3(tw, height, td), uv: BoxUv.TiledSides, tile: 12f, bottom: false);
            var top = podium + height;
            Cornice(at + new Vector3(0, top, 0), tw, td, TowerTrim);
            if (Hash01(seed, 43) > 0.45f)
            {
                var upper = 6 + 9 * Hash01(seed, 44);
                (tw, td) = (tw * 0.65f, td * 0.65f);
                glass.Box(at + new Vector3(0, top + upper / 2, 0), new Vector3(tw, upper, td), uv: BoxUv.TiledSides, tile: 12f, bottom: false);
                top += upper;
                Cornice(at + new Vector3(0, top, 0), tw, td, TowerTrim);
            }
            Paint(PlantRoom).Box(at + new Vector3(0, top + 1.5f, 0), new Vector3(tw * 0.3f, 3f, td * 0.3f), bottom: false);
        }
    }

    private void EmitDowntown()
    {
        if (_towers is null || _curtainWall is null) return;
        for (var k = 0; k < _towers.Length; k++)
            Emit($"towers{k}", _towers[k], _pal.Get($"curtain-wall{k}", GlassTints[k], _curtainWall));
    }
}
