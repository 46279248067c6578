using System.Text.RegularExpressions;

namespace CityBus.Tests.Desktop;

/// <summary>
/// Restarting a level in the window must not pile up GPU meshes, textures or sounds, nor the
/// renderer's copies of mesh geometry: the window's counts after the tenth load are those after the first.
/// </summary>
[Collection(WallClock.Name)]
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
        // What the window made for the scene comes back to the same count at every load.
        Assert.All(loads, l => Assert.Equal(Without(Sounding, first), Without(Sounding, l.Held)));
        // A one-shot still sounding on the sound card's own clock keeps its clip and voice a little longer,
        // so those two may differ by what was playing; a leak would still climb load after load.
        foreach (var kind in Sounding)
            Assert.True(Count(kind, loads[^1].Held) <= loads.Take(3).Max(l => Count(kind, l.Held)), $"{kind} kept growing: {loads[^1].Held}");
        Assert.Matches($"alive at the last frame: {Regex.Escape(Without(Sounding, first[..first.IndexOf(';')]))}", Without(Sounding, r.Stdout));
        // At exit every one of them went back.
        Assert.DoesNotContain("did not free", r.Stderr);
    }

    private static readonly string[] Sounding = ["sound clips", "voices"];

    private static int Count(string kind, string held) => int.Parse(Regex.Match(held, $@"(\d+) {kind}\b").Groups[1].Value);

    private static string Without(string[] kinds, string text) =>
        kinds.Aggregate(text, (t, kind) => Regex.Replace(t, $@"\d+ {kind}\b", $"N {kind}"));
}
