/*
 * Runs the --write-icon command in-process through Cli.Run with captured writers, then decodes the
 * saved picture with Raylib to check it, or checks the exit code and single error line when the
 * path cannot be written.
 */
using CityBus.Desktop;
using Raylib_cs;

namespace CityBus.Tests.Desktop;

public class GameIconTests
{
    [Fact]
    public void Write_icon_saves_a_square_picture_with_clear_corners_and_exits_0()
    {
        // The test never creates the icons folder, so the command has to.
        var file = Path.Combine(CitybusProcess.TempDir(), "icons", "citybus.png");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(0, Cli.Run(["--write-icon", file], stdout, stderr));
        Assert.Equal("", stderr.ToString());

        var image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal((GameIcon.Size, GameIcon.Size), (image.Width, image.Height));
            // Rounded corners stay see-through, so the icon sits on any menu background.
            Assert.Equal(0, Raylib.GetImageColor(image, 1, 1).A);
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < image.Height; y += 8)
                for (var x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Half-transparent edge pixels are skipped, so blended shades cannot push the
                    // count to six.
                    if (c.A == 255) colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count >= 6, $"only {colours.Count} colours: sky, road, body, glass and wheels should all show");
        }
        finally
        {
            // Raylib holds the pixels in unmanaged memory, so they are released even when an
            // assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void An_icon_path_that_cannot_be_written_is_one_line_and_exit_2()
    {
        var stderr = new StringWriter();
        Assert.Equal(2, Cli.Run(["--write-icon", "/proc/nope/citybus.png"], new StringWriter(), stderr));
        Assert.Contains("--write-icon", Assert.Single(stderr.ToString().Trim().Split('\n')));
    }
}
