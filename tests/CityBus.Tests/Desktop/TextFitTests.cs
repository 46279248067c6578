using CityBus.Desktop;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Desktop;

/// <summary>
/// Every label and button of every scene, in the system's TrueType font at the size it is drawn at in
/// a 1280x720 window, fits its box: none of them leans on the renderer shrinking it.
/// </summary>
[Collection("statics")]
public class TextFitTests
{
    /// <summary>Room a button's label leaves at each side, so it does not touch the rounded edge.</summary>
    private const float ButtonInset = 8f;

    [Fact]
    public void Every_label_of_every_scene_fits_its_box_at_1280x720()
    {
        var path = SystemFont.Find();
        Assert.True(path is not null, "no system TrueType font: install fonts-dejavu-core (as .ci/run does)");
        using var face = TypeFace.Open(path!, resources: null, out var problem);
        Assert.True(face is not null, problem);
        var layout = UiLayout.Fit(1280, 720);

        var misfits = new SortedSet<string>(); // a panel every level shares is said once
        var seen = 0;
        foreach (var (where, scene) in Scenes())
        {
            foreach (var label in SceneScan.Collect(scene, new List<UiLabel>()))
                Check(where, label.Object.Name, label.Text, label.FontSize, label.Rect, 0);
            foreach (var button in SceneScan.Collect(scene, new List<UiButton>()))
                if (button.Drawn) Check(where, button.Object.Name, button.Label, button.FontSize, button.Rect, ButtonInset);
        }
        Assert.True(seen > 100, $"only {seen} texts were measured");
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));

        void Check(string where, string name, string text, float fontSize, UiRect rect, float inset)
        {
            if (string.IsNullOrWhiteSpace(text)) return;
            seen++;
            var size = MathF.Round(fontSize * layout.Scale);
            var measured = face!.Measure(text, size);
            var room = new System.Numerics.Vector2(rect.W - 2 * inset, rect.H) * layout.Scale;
            if (measured.X > room.X + 0.5f || measured.Y > room.Y + 0.5f)
                misfits.Add($"'{name}': \"{text}\" at {size} px is {measured.X:0}x{measured.Y:0}, its box {room.X:0}x{room.Y:0}");
        }
    }

    [Theory]
    [InlineData("missing.ttf", "cannot read")]
    [InlineData("empty.ttf", "is not a TrueType or OpenType font")]
    [InlineData("picture.ttf", "is not a TrueType or OpenType font")]
    public void A_font_file_that_cannot_be_used_is_refused_with_its_path_named(string name, string says)
    {
        var dir = CitybusProcess.TempDir();
        var path = Path.Combine(dir, name);
        if (name == "empty.ttf") File.WriteAllBytes(path, []);
        // A PNG's first bytes, then noise: a file named as a font that is not one.
        if (name == "picture.ttf") File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', .. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))]);
        Assert.Null(TypeFace.Open(path, resources: null, out var problem));
        Assert.Contains(path, problem);
        Assert.Contains(says, problem);
    }

    /// <summary>The front end, the sandbox, and each level a second and a half in (its set-up texts written).</summary>
    private static IEnumerable<(string, Scene)> Scenes()
    {
        var host = new Host(new HostOptions { Prefs = new MemoryPreferences(), App = new FixedAppServices(), Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        foreach (var name in (string[])[GameScenes.Splash, GameScenes.MainMenu, GameScenes.Sandbox])
            yield return (name, host.Scenes.LoadNow(name));
        for (var level = 0; level < LevelTitles.All.Length; level++)
        {
            LevelSelection.LevelNo = level;
            var scene = host.Scenes.LoadNow(GameScenes.Level);
            host.RunFor(1.5);
            yield return ($"level {level}", scene);
        }
    }
}
