using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

public class LineNumberTests
{
    /// <summary>Every level is its own line: one number per level, no two alike, and its button in the level list says which.</summary>
    [Fact]
    public void Each_level_button_names_its_own_line()
    {
        Assert.Equal(CityData.LevelCount, CityData.LineNumbers.Length);
        Assert.Equal(CityData.LevelCount, CityData.LineNumbers.Distinct().Count());
        var f = FrontendFixture.AtMenu();
        for (var level = 0; level < CityData.LevelCount; level++)
        {
            var label = f.Get($"level{level + 1}-line").Require<UiLabel>();
            Assert.Equal($"Line {CityData.LineNumbers[level]}", label.Text);
        }
    }
}

public class DestinationBoardTests
{
    /// <summary>The board names the line and the street, shortened as boards do, and always holds the same number of characters.</summary>
    [Theory]
    [InlineData(0, "Harbour Street", "1 HARBOUR ST  ")]
    [InlineData(9, "East Avenue", "42 EAST AVE   ")]
    [InlineData(4, "A Very Long Street Name Here", "15 A VERY LONG")]
    public void Board_text_is_line_and_street_in_a_fixed_width(int level, string street, string expected) =>
        Assert.Equal(expected, DestinationBoard.Text(level, street));

    /// <summary>Every character a board can be asked for is lettered: the line numbers and every street's shortened name.</summary>
    [Fact]
    public void Every_board_character_has_lit_dots()
    {
        var streets = CityData.Levels.SelectMany(r => r.Nodes.Zip(r.Nodes.Skip(1), LevelContent.StreetName));
        var chars = streets.Select((s, k) => DestinationBoard.Text(k % CityData.LevelCount, s)).SelectMany(t => t).Where(c => c != ' ').Distinct();
        foreach (var c in chars)
            Assert.True(Enumerable.Range(0, DotMatrix.Columns).Any(x => Enumerable.Range(0, DotMatrix.Rows).Any(y => DotMatrix.On(c, x, y))), $"'{c}' has no dots");
    }
}

public class StreetSignTests
{
    /// <summary>Every street a route drives along has name plates in town, lettered from the same name the guide reads out.</summary>
    [Fact]
    public void Every_driven_street_has_plates_with_the_guides_name()
    {
        var host = new Host(new HostOptions { Prefs = new MemoryPreferences(), App = new FixedAppServices(), Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        LevelSelection.LevelNo = 0;
        var scene = host.Scenes.LoadNow(GameScenes.Level);
        // Each post's plates are drawn in their street's lettered material.
        var signs = scene.AllComponents<MeshRenderer>().Where(r => r.Material.Name.StartsWith("street-sign ", StringComparison.Ordinal))
            .GroupBy(r => r.Material.Name["street-sign ".Length..]).ToDictionary(g => g.Key, g => g.First());
        foreach (var street in CityData.Levels.SelectMany(r => r.Nodes.Zip(r.Nodes.Skip(1), LevelContent.StreetName)).Distinct())
        {
            Assert.True(signs.TryGetValue(street, out var plate), $"no plates for {street}");
            Assert.Equal($"street-{street}", plate.Material.MainTexture?.Name);
        }
    }
}
