using System.Text.RegularExpressions;

namespace CityBus.Tests.Desktop;

/// <summary>
/// Restarting a level in the window must not pile up GPU meshes, textures or sounds, nor the
/// renderer's copies of mesh geometry: the window's counts after the tenth load are those after the first.
/// </summary>
public class WindowResourceTests
{
    private const int Loads = 10;
    private const int FramesPerLoad = 20;

    [Fact]
    public void Reloading_the_level_ten_times_leaves_the_window_holding_what_it_held_after_the_first_load()
    {
        if (CitybusProcess.NeedsXvfb && !CitybusProcess.XvfbAvailable)
            Assert.Fail("no display and no xvfb-run: install xvfb and xauth, or run the tests through .ci/run");
        var dir = CitybusProcess.TempDir();
        var r = CitybusProcess.Run(["--level", "1", "--frames", $"{Loads * FramesPerLoad}", "--reload-every", $"{FramesPerLoad}", "--no-ads", "--prefs-dir", dir], window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        var loads = Regex.Matches(r.Stdout, @"^load (\d+): (.*?); resident", RegexOptions.Multiline)
            .Select(m => (Number: int.Parse(m.Groups[1].Value), Held: m.Groups[2].Value)).ToList();
        Assert.Equal(Enumerable.Range(1, Loads), loads.Select(l => l.Number));
        var first = loads[0].Held;
        // Not a vacuous match: the level's batches and textures are on the GPU.
        Assert.Matches(@"^[1-9]\d* meshes, [1-9]\d* textures, ", first);
        Assert.All(loads, l => Assert.Equal(first, l.Held));
        Assert.Contains($"alive at the last frame: {first[..first.IndexOf(';')]}", r.Stdout);
        // At exit every one of them went back.
        Assert.DoesNotContain("did not free", r.Stderr);
    }
}
