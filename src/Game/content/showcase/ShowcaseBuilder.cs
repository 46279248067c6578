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
    public static void Completion(Scene scene, Gameplay g, RouteWatch? watch = null)
    {
        var panel = g.complete;
        var labels = panel.Children.Where(c => c.Name == "label").Select(c => c.Require<UiLabel>()).ToList();
        var card = panel.Children.Select(c => c.GetComponent<UiPanel>()).First(p => p is not null)!.Rect;
        UiLabel Line(string name, float y, float size)
        {
            var o = panel.Add(new SceneObject(name));
            return o.AddComponent(new UiLabel { Rect = new UiRect(card.X + 20, y, card.W - 40, 34), FontSize = size, Color = Rgba.Hex(0xd6eaf8) });
        }
        var summary = Line("report", card.Y + 130, TypeScale.Body);
        var opened = Line("unlocked", card.Y + 164, TypeScale.Body);
        scene.Add(new SceneObject("level report")).AddComponent(new LevelReport
        {
            Panel = panel,
            Arrival = g.sparrow,
            Title = labels.ElementAtOrDefault(0),
            Message = labels.ElementAtOrDefault(1),
            Summary = summary,
            Opened = opened,
            NextButton = panel.Children.FirstOrDefault(c => c.Name == "next")?.GetComponent<UiButton>(),
            Watch = watch,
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
        var arrival = BusSwap(scene, g);
        var cam = scene.Add(new SceneObject("showcase camera"));
        cam.AddComponent(new Camera { Priority = ShowcaseCamera.OffPriority, FieldOfView = 55f });
        cam.AddComponent(new ShowcaseCamera
        {
            Buses = g.Player,
            Watch = [g.buschange, g.ligh, g.spray, g.loadind, g.upgrade],
            GiveWayTo = [g.garagecam, g.reverse],
            Arrival = arrival,
        });
        LightsUp(scene, g, pal);
        SprayBooth(scene, g, pal);
    }

    /// <summary>The two offers that swap buses: each brings its own bus to where the sequence then puts the real one.</summary>
    private static BusArrival BusSwap(Scene scene, Gameplay g)
    {
        var stage = scene.Add(new SceneObject("bus swap"));
        var doubles = g.Player.Select((b, v) => BusDouble.Build(stage, b, $"double of {BusBuilder.Specs[v].Name}")).ToArray();
        return stage.AddComponent(new BusArrival
        {
            Buses = g.Player,
            Doubles = doubles,
            When = g.buschange,
            Offers = [(g.changebus[0], 1, g.otherposition[0]), (g.changebus[3], 2, g.otherposition[3])],
        });
    }

    /// <summary>The lights upgrade: stand-in lamps on each variant, lit one after another in a darkened shot.</summary>
    private static void LightsUp(Scene scene, Gameplay g, Palette pal)
    {
        var root = scene.Add(new SceneObject("lights coming on"));
        var steps = new SceneObject[BusBuilder.Specs.Length][];
        for (var v = 0; v < steps.Length; v++)
        {
            var row = BusBuilder.Specs[v];
            var on = root.Add(new SceneObject($"lights coming on {row.Name}"));
            steps[v] = BusBuilder.LampSteps(row).Select((step, k) =>
            {
                var o = on.Add(new SceneObject($"lamp step {k}"));
                var (lamp, glow) = BusBuilder.UpgradeColours(step.Light);
                o.AddComponent(new MeshRenderer(step.Lamp.Build($"lamp-step-{v}-{k}"), pal.Glow(lamp)) { Enabled = false });
                if (!step.Glow.IsEmpty) o.AddComponent(new MeshRenderer(step.Glow.Build($"lamp-step-glow-{v}-{k}"), pal.Glow(glow)) { Enabled = false });
                return o;
            }).ToArray();
        }
        root.AddComponent(new LightsComingOn
        {
            Buses = g.Player,
            While = g.ligh,
            Lamps = g.Alllight,
            Steps = steps,
            Look = scene.AllComponents<SceneLook>().FirstOrDefault(),
            Dimmer = g.spray,
        });
    }

    /// <summary>Droplets of paint in the new colour round each variant, and its new coat over the side panels.</summary>
    private static void SprayBooth(Scene scene, Gameplay g, Palette pal)
    {
        var mist = scene.Add(new SceneObject("paint mist"));
        // One coat per repaint, in its body paint; the coat's renderer takes the one under way.
        Material Coat(int paint) => new($"new coat {paint}", Rgba.White, g.newtex[paint]);
        var (red, greenCoat, violetCoat) = (Coat(0), Coat(4), Coat(7));
        var droplet = Mesh.Box;
        var light = pal.Glow(Rgba.Hex(0xfdfefe, 170));
        var (cherry, green, violet) = (pal.Glow(Rgba.Hex(0xe74c3c, 200)), pal.Glow(Rgba.Hex(0x27ae60, 200)), pal.Glow(Rgba.Hex(0x8e44ad, 200)));
        foreach (var s in BusBuilder.Specs)
        {
            var v = mist.Add(new SceneObject($"paint mist on {s.Name}"));
            var cloud = v.Add(new SceneObject("droplets"));
            for (var k = 0; k < 60; k++)
            {
                var size = 0.07f + 0.05f * (k % 3);
                cloud.Add(new SceneObject($"droplet {k}")).AddComponent(new MeshRenderer(droplet, k % 3 == 0 ? light : cherry) { Enabled = false }).Offset = Matrix4x4.CreateScale(size);
            }
            // The coat covers the lower panels of each deck, just proud of the body, from the front back.
            var kit = new MeshKit();
            var deck = s.Decks == 2 ? (s.Height - 0.7f) / 2 : s.Height - 0.7f;
            for (var d = 0; d < s.Decks; d++)
            {
                var panel = d == 0 ? 1.05f : 0.45f;
                kit.Box(new Vector3(0, 0.35f + d * deck + panel / 2, 0.5f), new Vector3(s.Width + 0.05f, panel + 0.02f, 1f));
            }
            // Nothing of the booth is drawn until a repaint starts.
            v.Add(new SceneObject("coat")).AddComponent(new MeshRenderer(kit.Build($"new-coat-{s.Name}"), red) { Enabled = false });
        }
        var paint = mist.AddComponent(new PaintMist
        {
            Buses = g.Player,
            ShowWhile = g.spray,
            NotWhile = [g.buschange],
            Paint = g.bus1mat[0],
            Reach = BusBuilder.Specs.Select(s => s.Length / 2).ToArray(),
            HalfWidth = BusBuilder.Specs.Select(s => s.Width / 2).ToArray(),
            // Offer 3 sprays in the garage, its paint on at 10 s; offers 5 and 6 put theirs on at 9 s.
            Repaints = [(g.changebus[2], red, 4f, 9.6f), (g.changebus[4], greenCoat, 1f, 8.6f), (g.changebus[5], violetCoat, 1f, 8.6f)],
            DropletColours = [cherry, green, violet],
        });
    }
}
