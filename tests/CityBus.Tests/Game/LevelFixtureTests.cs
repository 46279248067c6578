/*
 * Checks on a level 1 fixture that each path in BusLayout.UsedPaths resolves on bus variants 0 to
 * 2.
 */
using CityBus.Game;

namespace CityBus.Tests.Game;

public class LevelFixtureTests
{
    [Fact]
    public void Every_bus_path_the_game_uses_resolves_on_each_variant()
    {
        var f = LevelFixture.Start(level: 1);
        for (var v = 0; v < 3; v++)
            foreach (var path in BusLayout.UsedPaths)
                Assert.Equal($"Player[{v}]{path}", f.Bus(v, path).TraceTarget);
    }
}
