using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

public class SwatchesTests
{
    /// <summary>Each colour's texture coordinate lands on a pixel of that colour, the same colour asked twice shares its swatch, and a full set says so.</summary>
    [Fact]
    public void A_colour_samples_its_own_swatch()
    {
        var swatches = new Swatches("test");
        var colours = Enumerable.Range(0, 256).Select(i => new Rgba((byte)i, (byte)(255 - i), (byte)(i * 7))).ToArray();
        var uvs = colours.Select(swatches.Uv).ToArray();
        Assert.Equal(uvs[37], swatches.Uv(colours[37]));
        var t = swatches.Texture;
        var pixels = t.Pixels();
        for (var k = 0; k < colours.Length; k++)
        {
            int x = (int)(uvs[k].X * t.Width), y = (int)(uvs[k].Y * t.Height);
            var at = (y * t.Width + x) * 4;
            Assert.Equal(colours[k], new Rgba(pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]));
        }
        Assert.Contains("full", Assert.Throws<InvalidOperationException>(() => swatches.Uv(Rgba.Hex(0x123456, 17))).Message);
    }
}
