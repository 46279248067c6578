using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

/// <summary>The lines painted on every street, read off the street's own image along its whole length.</summary>
public class RoadMarkingTests
{
    /// <summary>
    /// Where a lane is shows on every metre of street, even where the bus hides most of the road: the
    /// centre is two yellow lines with asphalt between, and each lane's edge a white line, none broken.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, "yellow")]
    [InlineData(0.2f, "yellow")]
    [InlineData(0f, "asphalt")]
    [InlineData(-3.5f, "white")]
    [InlineData(3.5f, "white")]
    [InlineData(1.75f, "asphalt")]
    public void Every_row_of_the_street_shows_its_centre_line_and_lane_edges(float across, string paint)
    {
        var road = Textures.Road();
        var pixels = road.Pixels();
        var x = (int)((across + 6.5f) / 13f * road.Width);
        for (var y = 0; y < road.Height; y++)
        {
            var i = (y * road.Width + x) * 4;
            var (r, g, b) = (pixels[i], pixels[i + 1], pixels[i + 2]);
            var seen = r > 200 && g > 150 && b < 100 ? "yellow" : r > 200 && g > 200 && b > 200 ? "white" : r < 120 && g < 120 && b < 120 ? "asphalt" : $"#{r:x2}{g:x2}{b:x2}";
            Assert.True(seen == paint, $"{across} m from the centre, row {y}: {seen}, not {paint}");
        }
    }
}
