using CityBus.Desktop;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Desktop;

/// <summary>
/// Every label and button of every scene, in the system's TrueType font at the size it is drawn at in
/// a 1280x720 window, fits its box at every UI size: none of them leans on the renderer shrinking it.
/// The buttons of each panel stay on screen and apart as they grow.
/// </summary>
public class TextFitTests
{
    /// <summary>Room a button's label leaves at each side, so it does not touch the rounded edge.</summary>
    private const float ButtonInset = 8f;

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void Every_label_of_every_scene_fits_its_box_at_1280x720(int percent)
    {
        var path = SystemFont.Find();
        Assert.True(path is not null, "no system TrueType font: install fonts-dejavu-core (as .ci/run does)");
        using var face = TypeFace.Open(path!, resources: null, out var problem);
        Assert.True(face is not null, problem);
        var layout = UiLayout.Fit(1280, 720, percent);

        var misfits = new SortedSet<string>(); // a panel every level shares is said once
        var seen = 0;
        foreach (var (where, scene) in Scenes())
        {
            // Every block as if all were up at once: the most crowded, so the least grown, the screen can be.
            var sizing = UiSizing.Measure(scene, percent / 100f, shownOnly: false);
            foreach (var label in scene.AllComponents<UiLabel>())
                Check(where, label.Object.Name, label.Text, label.FontSize, Drawn(sizing, label), 0);
            foreach (var button in scene.AllComponents<UiButton>())
                if (button.Drawn) Check(where, button.Object.Name, button.Label, button.FontSize, Drawn(sizing, button), ButtonInset);
        }
        Assert.True(seen > 100, $"only {seen} texts were measured");
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));

        void Check(string where, string name, string text, float fontSize, (UiRect Rect, float Zoom) drawn, float inset)
        {
            if (string.IsNullOrWhiteSpace(text)) return;
            seen++;
            var size = MathF.Round(fontSize * drawn.Zoom * layout.Scale);
            var measured = face!.Measure(text, size);
            var room = new System.Numerics.Vector2(drawn.Rect.W - 2 * inset * drawn.Zoom, drawn.Rect.H) * layout.Scale;
            if (measured.X > room.X + 0.5f || measured.Y > room.Y + 0.5f)
                misfits.Add($"'{name}': \"{text}\" at {size} px is {measured.X:0}x{measured.Y:0}, its box {room.X:0}x{room.Y:0}");
        }
    }

    /// <summary>
    /// At each UI size, in a 1280x720 window and in the smallest one the game opens, every button is drawn
    /// inside the window, and no two buttons of one panel (a card, or the screen while driving) that were
    /// apart are drawn over each other.
    /// </summary>
    [Theory]
    [InlineData(125, 1280, 720)]
    [InlineData(150, 1280, 720)]
    [InlineData(150, Settings.MinWidth, Settings.MinHeight)]
    public void The_buttons_of_every_panel_stay_on_screen_and_apart(int percent, int width, int height)
    {
        var layout = UiLayout.Fit(width, height, percent);
        var faults = new SortedSet<string>();
        var checkedPairs = 0;
        foreach (var (where, scene) in Scenes())
        {
            var sizing = UiSizing.Measure(scene, percent / 100f, shownOnly: false);
            var buttons = scene.AllComponents<UiButton>().Where(b => b.Drawn && b.Rect.W > 0).ToList();
            foreach (var b in buttons)
            {
                var r = layout.ToScreen(Drawn(sizing, b).Rect);
                if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > width + 0.5f || r.Y + r.Height > height + 0.5f)
                    faults.Add($"{where} '{b.Object.Name}' runs off a {width}x{height} window: {r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}");
            }
            foreach (var panel in buttons.GroupBy(b => Panel(b.Object)))
            {
                var list = panel.ToList();
                for (var i = 0; i < list.Count; i++)
                    for (var j = i + 1; j < list.Count; j++)
                    {
                        if (UiSizing.Overlap(list[i].Rect, list[j].Rect)) continue;
                        checkedPairs++;
                        if (UiSizing.Overlap(Drawn(sizing, list[i]).Rect, Drawn(sizing, list[j]).Rect))
                            faults.Add($"{where}: '{list[i].Object.Name}' and '{list[j].Object.Name}' overlap at {percent}%");
                    }
            }
        }
        Assert.True(checkedPairs > 100, $"only {checkedPairs} pairs of buttons were checked");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>At 150% the panels grow as far as a 1280x720 screen holds them, and while driving the HUD grows round the on-screen controls.</summary>
    [Fact]
    public void At_150_percent_menus_and_the_driving_read_outs_grow_as_far_as_the_screen_holds()
    {
        var grown = new Dictionary<string, float>();
        foreach (var (where, scene) in Scenes())
            foreach (var block in UiSizing.Measure(scene, 1.5f, shownOnly: false).Blocks)
                grown.TryAdd($"{where}/{block.Object.Name}", block.Zoom.Scale);
        foreach (var (block, least) in new (string, float)[]
                 {
                     ("Main Menu/menu buttons", 1.2f), ("Main Menu/links", 1.2f), ("Main Menu/LevelPanel", 1.25f),
                     ("Main Menu/SettingPanel", 1.09f), ("Main Menu/ExitPanel", 1.5f),
                     ("level 0/pause", 1.5f), ("level 0/settings", 1.45f), ("level 0/changebus[0]", 1.5f), ("level 0/complete", 1.25f),
                 })
            Assert.True(grown[block] >= least, $"{block} grows by {grown[block]:0.00}, less than {least}");

        var host = new Host(new HostOptions { Prefs = new MemoryPreferences(), App = new FixedAppServices(), Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        LevelSelection.LevelNo = 0;
        var level = host.Scenes.LoadNow(GameScenes.Level);
        host.RunFor(1.5);
        foreach (var name in (string[])["Skip1", "startbuttion"])
        {
            level.Find(name)?.GetComponent<UiButton>()?.Press();
            host.RunFor(2);
        }
        // The on-screen wheel and pedals stay where they are: the column of buttons rises clear of the pedals,
        // and the read-outs, the small map and its button stop above the wheel (the touch arrows sit lower).
        foreach (var (scheme, column, left) in new[] { (ControlScheme.Wheel, 1.4f, 1.1f), (ControlScheme.Touch, 1.4f, 1.4f) })
        {
            var areas = OnScreenControls.Areas(scheme);
            var blocks = UiSizing.Measure(level, 1.5f, fixedAreas: areas).Blocks;
            var driving = blocks.ToDictionary(b => b.Object.Name, b => b.Zoom.Scale);
            foreach (var (name, least) in new[] { ("ui", column), ("driving readouts", left), ("small map", left), ("map button", left) })
                Assert.True(driving.GetValueOrDefault(name) >= least, $"{scheme}: while driving '{name}' grows by {driving.GetValueOrDefault(name):0.00}");
            foreach (var b in blocks)
                Assert.DoesNotContain(areas, a => UiSizing.Overlap(a, b.Shown) && !UiSizing.Overlap(a, b.Extent));
        }
    }

    /// <summary>A button's rectangle as drawn at the sizing's UI size, and how far its block grew.</summary>
    private static (UiRect Rect, float Zoom) Drawn(UiSizing sizing, UiElement e)
    {
        var zoom = sizing.ZoomOf(e.Object);
        return (zoom.Map(e.Rect), zoom.Scale);
    }

    /// <summary>The card a button is on (the nearest panel that dims the scene), or the scene itself for the buttons up while driving.</summary>
    private static SceneObject? Panel(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Components.Any(c => c is UiPanel { DimsScene: true })) return o;
        return null;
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
