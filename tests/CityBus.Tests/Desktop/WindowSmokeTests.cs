using Raylib_cs;

namespace CityBus.Tests.Desktop;

/// <summary>Opens the real window (under Xvfb on a machine without a display) and draws the sandbox.</summary>
public class WindowSmokeTests
{
    [Fact]
    public void Sandbox_draws_frames_and_saves_a_screenshot_with_a_picture_in_it()
    {
        if (CitybusProcess.NeedsXvfb && !CitybusProcess.XvfbAvailable)
            Assert.Fail("no display and no xvfb-run: install xvfb and xauth, or run the tests through .ci/run");
        var dir = CitybusProcess.TempDir();
        var shot = Path.Combine(dir, "shots", "sandbox.png");
        var r = CitybusProcess.Run(["--sandbox", "--frames", "60", "--screenshot", shot, "--prefs-dir", dir], window: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Matches(@"frames: 60, median \d+\.\d\d ms, p95 \d+\.\d\d ms", r.Stdout);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 5; y < image.Height; y += 37)
                for (var x = 5; x < image.Width; x += 41)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            // Sky, ground, buildings, the bus and the UI: far more than a flat or two-tone frame.
            Assert.True(colours.Count > 40, $"only {colours.Count} distinct colours sampled");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
