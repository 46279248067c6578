using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

[Collection("statics")]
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
