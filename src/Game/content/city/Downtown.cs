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
            var wall = PickIndex(facades.Length, seed, 5);
            Mass(facades[wall], at, lot.W, podium, lot.D, Palette.Walls[wall].Scale(0.8f));
            Solid(lot.Name, at + new Vector3(0, podium / 2, 0), new Vector3(lot.W, podium, lot.D));
            foreach (var (foot, outward, length) in StreetFaces(lot)) ShopFront(foot, outward, length * 0.8f, seed);

            var (tw, td) = (lot.W - 6, lot.D - 6);
            var height = 24 + 36 * Hash01(seed, 42);
            var tint = PickIndex(GlassTints.Length, seed, 41);
            var glass = _towers[tint];
            Mass(glass, at + new Vector3(0, podium, 0), tw, height, td, TowerTrim);
            LitFloors(tint, at, tw, td, podium, podium + height, seed);
            var top = podium + height;
            if (Hash01(seed, 43) > 0.45f)
            {
                var upper = 6 + 9 * Hash01(seed, 44);
                (tw, td) = (tw * 0.65f, td * 0.65f);
                Mass(glass, at + new Vector3(0, top, 0), tw, upper, td, TowerTrim);
                LitFloors(tint, at, tw, td, top, top + upper, seed + 1);
                top += upper;
            }
            Paint(PlantRoom).Box(at + new Vector3(0, top + 1.5f, 0), new Vector3(tw * 0.3f, 3f, td * 0.3f), bottom: false);
        }
    }

    /// <summary>
    /// Office floors with their lights on: a strip over the curtain wall of a third of a tower's floors, on
    /// each face, textured and tinted as the wall itself, so by day it cannot be told from it; at dusk it
    /// glows (<see cref="City.LitAtDusk"/>).
    /// </summary>
    private void LitFloors(int tint, Vector3 at, float w, float d, float bottom, float top, int seed)
    {
        _litFloors ??= GlassTints.Select(_ => new MeshKit()).ToArray();
        const float floor = 3f, repeat = 12f;
        foreach (var (outward, width, half) in new[] { (Vector3.UnitX, d, w / 2), (-Vector3.UnitX, d, w / 2), (Vector3.UnitZ, w, d / 2), (-Vector3.UnitZ, w, d / 2) })
            for (var f = 0; top - (f + 1) * floor >= bottom; f++)
            {
                if (Hash01(seed, f * 5 + (int)(outward.X + 2 * outward.Z), 80) > 0.33f) continue;
                var centre = at + outward * (half + 0.03f) + new Vector3(0, top - (f + 0.5f) * floor, 0);
                _litFloors[tint].Panel(centre, outward, width, floor, width / repeat, f * floor / repeat, (f + 1) * floor / repeat);
            }
    }

    private MeshKit[]? _litFloors;

    /// <summary>Emits the towers and returns the lit floors' materials, which glow at dusk.</summary>
    private Material[] EmitDowntown()
    {
        if (_towers is null || _curtainWall is null || _litFloors is null) return [];
        var lit = new Material[_towers.Length];
        for (var k = 0; k < _towers.Length; k++)
        {
            Emit($"towers{k}", _towers[k], _pal.Get($"curtain-wall{k}", GlassTints[k], _curtainWall));
            Emit($"lit floors{k}", _litFloors[k], lit[k] = _pal.Get($"lit-floors{k}", GlassTints[k], _curtainWall));
        }
        return lit;
    }
}
