using System.Numerics;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

/// <summary>Where the scene cameras and the offers start: on straight road, never while the bus is turning.</summary>
public class ZonePlaceTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(0, CityData.LevelCount));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Scene_and_offer_zones_lie_on_straight_road_a_bus_length_either_side(int level)
    {
        var route = CityData.Levels[level];
        var line = new RoutePath(LevelRoutes.For(level));
        var tags = ZoneTags.Of(ZoneKind.Scene, ZoneKind.Offer);
        var reach = BusBuilder.Specs[0].Length + 4f;
        foreach (var item in route.Items.Where(i => tags.Contains(i.Kind)))
        {
            var (pos, _) = LevelContent.Pose(route, item);
            var s = line.Project(new Vector2(pos.X, pos.Z), 0f, 10000f, out _);
            // The bus is wholly in the zone's street, straight, from a bus length before it to one after.
            var bend = Vector2.Dot(line.DirectionAt(s - reach), line.DirectionAt(s + reach));
            Assert.True(bend > MathF.Cos(5f * MathF.PI / 180f), $"level {level}: the {item.Kind} zone at {item.S} m along leg {item.Leg} is on a bend");
        }
    }
}
