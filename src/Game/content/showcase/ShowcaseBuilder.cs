/*
 * Creates scene objects and wires components to the buses, notices and panels that a Gameplay
 * already holds, so those must be filled in first. Openings hangs its objects under the level
 * roots and Completion extends the completion panel, while Alighting and Build add roots of their
 * own to the scene. Nothing here runs per frame: the attached components react later to which
 * objects are active.
 */
using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>The props and cameras that frame the scripted moments: level openings and an upgrade's work on the bus.</summary>
public static class ShowcaseBuilder
{
    /// <summary>Under each level's root: its title card and its opening shot (level 0 opens on its station scene, which has its own).</summary>
    public static void Openings(Gameplay g)
    {
        foreach (var route in CityData.Levels)
        {
            if (route.Level == 0) continue;
            var root = g.levels[route.Level];
            var (name, line) = LevelTitles.All[route.Level];
            var card = root.Add(new SceneObject($"title card {route.Level}"));
            // Clear of the speed and map panel on the left and the driving buttons on the right.
            var box = new UiRect(300, 96, 760, 116);
            card.AddComponent(new UiPanel { Rect = box, Color = Rgba.Hex(0x1b2631, 190) });
            card.AddComponent(new UiLabel { Text = name, Rect = box with { Y = 100, H = 64 }, FontSize = TypeScale.Display });
            card.Add(new SceneObject("line")).AddComponent(new UiLabel { Text = line, Rect = box with { Y = 160, H = 44 }, FontSize = TypeScale.Body });
            card.AddComponent(new BriefCard());
            var shot = root.Add(new SceneObject($"opening shot {route.Level}"));
            // IntroShot looks for the Camera on its own object, so both go on this one; it raises
            // the priority while the shot runs and puts it back to OffPriority.
            shot.AddComponent(new Camera { Priority = ShowcaseCamera.OffPriority, FieldOfView = 55f });
            shot.AddComponent(new IntroShot { Buses = g.Player, AtStop = CityData.StartStops.Contains(route.Items[0].Kind) });
        }
    }

    /// <summary>The completion panel's report lines, between its message and its buttons.</summary>
    public static void Completion(Scene scene, Gameplay g)
    {
        var panel = g.complete;
        // Labels share one name and are told apart by child order: the first becomes Title, the
        // second Message. A missing one is passed as null, which LevelReport skips.
        var labels = panel.Children.Where(c => c.Name == "label").Select(c => c.Require<UiLabel>()).ToList();
        var card = panel.Children.Select(c => c.GetComponent<UiPanel>()).First(p => p is not null)!.Rect;
        UiLabel Line(string name, float y, float size)
        {
            var o = panel.Add(new SceneObject(name));
            return o.AddComponent(new UiLabel { Rect = new UiRect(card.X + 20, y, card.W - 40, 34), FontSize = size, Color = Rgba.Hex(0xd6eaf8) });
        }
        // Rows are 34 high, so this one ends 184 below the card's top and the next starts at 186.
        var summary = Line("report", card.Y + 150, TypeScale.Body);
        var opened = Line("unlocked", card.Y + 186, TypeScale.Body);
        // Kept outside the panel because it has to note the arrival time while the panel may still
        // be hidden.
        scene.Add(new SceneObject("level report")).AddComponent(new LevelReport
        {
            Panel = panel,
            Arrival = g.sparrow,
            Title = labels.ElementAtOrDefault(0),
            Message = labels.ElementAtOrDefault(1),
            Summary = summary,
            Opened = opened,
            NextButton = panel.Children.FirstOrDefault(c => c.Name == "next")?.GetComponent<UiButton>(),
        });
    }

    /// <summary>Two passengers who step off at every drop-off.</summary>
    public static void Alighting(Scene scene, Gameplay g, FigureBuilder figures)
    {
        var root = scene.Add(new SceneObject("alighting"));
        for (var k = 0; k < 2; k++)
        {
            var walker = root.Add(new SceneObject($"alighting {k}"));
            var swing = walker.AddComponent(new Animator());
            walker.Add(figures.Walker($"alighting {k} figure", 4 + 3 * k, swing, swingWhileEnabled: true));
        }
        // Both arrays come from g.Player in the same order, so Groups[k] belongs to Buses[k].
        root.AddComponent(new Alighting { Buses = g.Player, Groups = g.Player.Select(b => b.Child(BusLayout.AtDropOff)).ToArray() });
    }

    public static void Build(Scene scene, Gameplay g, Palette pal)
    {
        var cam = scene.Add(new SceneObject("showcase camera"));
        cam.AddComponent(new Camera { Priority = ShowcaseCamera.OffPriority, FieldOfView = 55f });
        cam.AddComponent(new ShowcaseCamera
        {
            Buses = g.Player,
            Watch = [g.buschange, g.ligh, g.spray, g.loadind, g.upgrade],
            GiveWayTo = [g.garagecam, g.reverse],
        });

        // The same g.buschange that arms the roll-in also holds the paint mist back while it is
        // active.
        scene.Add(new SceneObject("bus roll-in")).AddComponent(new RollIn { Buses = g.Player, When = g.buschange });

        var mist = scene.Add(new SceneObject("paint mist"));
        var cloud = pal.Glow(Rgba.Hex(0xf1948a, 70));
        var band = pal.Glow(Rgba.Hex(0xfadbd8, 150));
        // PaintMist uses the active bus's index in g.Player to pick a child and a reach, so Specs
        // must list the variants in that same order.
        foreach (var s in BusBuilder.Specs)
        {
            var v = mist.Add(new SceneObject($"paint mist on {s.Name}"));
            v.Add(new SceneObject("cloud")).AddComponent(new MeshRenderer(Mesh.Box, cloud)).Offset =
                Matrix4x4.CreateScale(s.Width + 0.8f, s.Height + 0.5f, s.Length + 0.8f) * Matrix4x4.CreateTranslation(0, s.Height / 2, 0);
            // Added after the cloud because PaintMist moves the second child. The lift of half the
            // height sits in Offset, since the sweep overwrites LocalPosition with (0, 0, z) and
            // would wipe it out there.
            v.Add(new SceneObject("band")).AddComponent(new MeshRenderer(Mesh.Box, band)).Offset =
                Matrix4x4.CreateScale(s.Width + 1.2f, s.Height + 0.9f, 0.9f) * Matrix4x4.CreateTranslation(0, s.Height / 2, 0);
        }
        // Reach stops the band's centre 0.5 short of the bus's end: a length of 12 gives a sweep
        // from -5.5 to 5.5.
        mist.AddComponent(new PaintMist
        {
            Buses = g.Player,
            ShowWhile = g.spray,
            NotWhile = [g.buschange],
            Paint = g.bus1mat[0],
            Reach = BusBuilder.Specs.Select(s => s.Length / 2 - 0.5f).ToArray(),
        });
    }
}
