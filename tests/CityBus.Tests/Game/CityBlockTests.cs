using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

/// <summary>Whatever a block holds, its solid parts stay inside the block, behind the build line, clear of the streets a bus drives.</summary>
public class CityBlockTests
{
    /// <summary>Things that stand on the pavement by design (a park bench at the lawn's edge, the station canopy's posts), or, as the garage, take the bus in off the street.</summary>
    private static readonly string[] OnThePavement = ["tree", "shelter", "stop sign", "lamp post", "signal pole", "street sign post", "garage wall", "fence", "bench", "canopy post"];

    [Fact]
    public void Every_solid_of_a_block_stands_within_one_block_behind_its_build_line()
    {
        var root = new CityBuilder(new Palette()).Build().Root;
        var solids = root.Children.Single(o => o.Name == "city-colliders").Children
            .Where(o => !OnThePavement.Any(o.Name.StartsWith)).ToList();
        Assert.Contains(solids, o => o.Name == "house");
        Assert.Contains(solids, o => o.Name == "garden frontage");
        Assert.Contains(solids, o => o.Name == "parked bus");
        foreach (var o in solids)
        {
            var box = o.Require<BoxCollider>();
            var blocks = Corners(o.Transform.LocalPosition + box.Center, box.Size, o.Transform.LocalRotation).Select(BlockOf).Distinct().ToList();
            Assert.True(blocks.Count == 1 && blocks[0] is not null, $"{o.Name} at {o.Transform.LocalPosition} reaches past the build line");
        }
    }

    private static IEnumerable<Vector2> Corners(Vector3 centre, Vector3 size, Quaternion turn)
    {
        foreach (var sx in new[] { -0.5f, 0.5f })
            foreach (var sz in new[] { -0.5f, 0.5f })
            {
                var p = centre + Vector3.Transform(new Vector3(sx * size.X, 0, sz * size.Z), turn);
                yield return new Vector2(p.X, p.Z);
            }
    }

    /// <summary>The block whose ground behind the build line holds the point, or null when it is nearer a street than that.</summary>
    private static (int, int)? BlockOf(Vector2 p)
    {
        int? Cell(float v)
        {
            for (var k = 0; k < CityData.Streets - 1; k++)
                if (v >= CityData.X(k) + CityData.BuildLine - 0.01f && v <= CityData.X(k + 1) - CityData.BuildLine + 0.01f) return k;
            return null;
        }
        return Cell(p.X) is { } i && Cell(p.Y) is { } j ? (i, j) : null;
    }
}
