using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The driving read-outs under the in-level controls <c>ui</c> (so intros and cut-scenes hide them with
/// the rest): speed, stop and time at the top left, the prompt low in the middle under the bus, the small map
/// below the read-outs, and the large map on Tab.
/// </summary>
public static class GuideUi
{
    /// <summary>The dark backing of the read-outs, the prompt and other notices over the road.</summary>
    internal static readonly Rgba Back = Rgba.Hex(0x1b2631, 190);
    public static readonly UiRect ReadoutRect = new(16, 16, 330, 124);
    public static readonly UiRect PromptRect = new(340, 604, 600, 52);
    public static readonly UiRect MiniMapRect = new(16, 152, 230, 230);
    /// <summary>The map button stands beside the small map, at its foot: clear of the on-screen wheel below, so the read-outs, the map and the button can grow together.</summary>
    public static readonly UiRect MapButtonRect = new(MiniMapRect.X + MiniMapRect.W + 10, MiniMapRect.Y + MiniMapRect.H - 48, 140, 48);
    /// <summary>The large map, between the read-outs with the map button and the on-screen pedals, covering none of them.</summary>
    public static readonly UiRect LargeMapRect = new(MapButtonRect.X + MapButtonRect.W + 12, 70, 576, 576);

    public static void Build(SceneObject ui, RouteWatch watch)
    {
        var root = ui.Add(new SceneObject("driving readouts"));
        root.AddComponent(new UiBlock());
        var hud = root.AddComponent(new GuideHud { Watch = watch });
        var r = ReadoutRect;
        root.AddComponent(new UiPanel { Rect = r, Color = Back });
        hud.Speed = Label(root, "speed", new UiRect(r.X + 14, r.Y + 6, r.W - 28, 48), TypeScale.Heading);
        hud.Stop = Label(root, "next stop", new UiRect(r.X + 14, r.Y + 56, r.W - 28, 30), TypeScale.Caption);
        hud.Time = Label(root, "level time", new UiRect(r.X + 14, r.Y + 88, r.W - 28, 30), TypeScale.Caption);

        var prompt = root.Add(new SceneObject("route prompt"));
        prompt.AddComponent(new UiBlock());
        hud.PromptBack = prompt.AddComponent(new UiPanel { Rect = PromptRect, Color = Back });
        hud.Prompt = prompt.AddComponent(new UiLabel { Rect = PromptRect, FontSize = TypeScale.Body });

        var mini = root.Add(new SceneObject("small map"));
        mini.AddComponent(new UiBlock());
        mini.AddComponent(new UiPanel { Rect = MiniMapRect, Color = Rgba.Hex(0x2c3e50, 220), CornerRadius = 0.06f });
        var miniMap = mini.AddComponent(new UiMap { Rect = MiniMapRect, PixelsPerMetre = 0.85f });

        var large = root.Add(new SceneObject("large map"));
        large.AddComponent(new UiBlock());
        large.AddComponent(new UiPanel { Rect = LargeMapRect, Color = Rgba.Hex(0x2c3e50, 235), CornerRadius = 0.04f });
        var largeMap = large.AddComponent(new UiMap { Rect = LargeMapRect, PixelsPerMetre = (LargeMapRect.W - 40) / (3 * CityData.Spacing + 2 * CityData.SidewalkEdge) });
        large.AddComponent(new UiLabel { Rect = new UiRect(LargeMapRect.X, LargeMapRect.Y + LargeMapRect.H - 34, LargeMapRect.W, 30), Text = "North is up. Blue: next stop, yellow: offer, violet: scene. Tab closes.", FontSize = TypeScale.Caption });
        large.SetActive(false);

        var map = root.AddComponent(new RouteMap { Watch = watch, Mini = miniMap, Large = largeMap, LargeObject = large });
        var button = ui.Add(new SceneObject("map button"));
        // Growing from the small map's corner, so the two never meet.
        button.AddComponent(new UiBlock { AnchorX = UiAnchor.Start, AnchorY = UiAnchor.Start });
        button.AddComponent(new UiButton { Label = "Map", Rect = MapButtonRect, Shortcut = Key.Tab, FontSize = TypeScale.Body })
            .Bind(map, nameof(RouteMap.ToggleMap));
    }

    /// <summary>Over the completion card: the strip, a 12 px gap and the 440 px card stand centred on the screen.</summary>
    public static readonly UiRect ReportRect = new(240, 86, 800, 148);

    /// <summary>Where the notice of a red light run shows: high in the middle, over the sky and clear of the read-outs and buttons.</summary>
    public static readonly UiRect RedLightRect = new(370, 24, 540, 52);

    /// <summary>The notice of a red light run, with the driving read-outs (so intros and cut-scenes hide it too).</summary>
    public static void RedLight(SceneObject ui, DriveLog log) =>
        Notice(ui, "red light notice", RedLightRect, Rgba.Hex(0xb03a2e, 235), "Red light! It counts against your stars", Rgba.White, new RedLightNotice { Log = log });

    /// <summary>Where the notice of a car held against the bus shows: under the red-light notice, clear of the read-outs and maps.</summary>
    public static readonly UiRect HeldCarRect = RedLightRect with { Y = RedLightRect.Y + RedLightRect.H + 10 };

    /// <summary>The notice of a car held against the bus, with the driving read-outs.</summary>
    public static void HeldCar(SceneObject ui)
    {
        var notice = new HeldCarNotice();
        notice.Text = Notice(ui, "held car notice", HeldCarRect, Back, HeldCarNotice.Ahead, Rgba.Hex(0xf5b041), notice);
    }

    /// <summary>Where "Doors open" shows at a stop: top left, in the read-outs' place (they are hidden at a stop), clear of the stop's announcement in the middle.</summary>
    public static readonly UiRect DoorsOpenRect = new(ReadoutRect.X, ReadoutRect.Y, 240, 52);

    /// <summary>"Doors open" on the object shown while the door is open, in the read-outs' colours, only while the bus stands at a stop with its door open.</summary>
    public static void DoorsOpen(SceneObject dooropen, SceneObject[] buses, SceneObject[] panels) =>
        Notice(dooropen, "doors open notice", DoorsOpenRect, Back, DoorsOpenNotice.Text, Rgba.Hex(0x58d68d), new DoorsOpenNotice { Buses = buses, Panels = panels });

    /// <summary>A notice over the road: a backing and a line of text that <paramref name="notice"/> shows and hides; its label.</summary>
    private static UiLabel Notice(SceneObject ui, string name, UiRect rect, Rgba back, string text, Rgba colour, HudNotice notice)
    {
        var o = ui.Add(new SceneObject(name));
        // A block of its own: the object it hangs under may grow as another block (the column of buttons).
        o.AddComponent(new UiBlock());
        var panel = o.AddComponent(new UiPanel { Rect = rect, Color = back });
        var label = o.AddComponent(new UiLabel { Rect = rect, Text = text, FontSize = TypeScale.Body, Color = colour });
        notice.Parts = [panel, label];
        o.AddComponent(notice);
        return label;
    }

    /// <summary>The driving report: a strip over the completion panel, above its card.</summary>
    public static DriveLog Report(SceneObject complete, SceneObject manager, RouteWatch watch)
    {
        var surface = manager.AddComponent(new SurfaceWatch());
        var log = manager.AddComponent(new DriveLog { Watch = watch, Surface = surface });
        var strip = complete.Add(new SceneObject("driving report"));
        var r = ReportRect;
        strip.AddComponent(new UiPanel { Rect = r, Color = Rgba.Hex(0x1c2833, 235) });
        UiLabel Line(string name, float y, float h, float size, Rgba color)
        {
            var o = strip.Add(new SceneObject(name));
            return o.AddComponent(new UiLabel { Rect = new UiRect(r.X, r.Y + y, r.W, h), FontSize = size, Color = color });
        }
        manager.AddComponent(new ScoreReport
        {
            Log = log,
            Panel = complete,
            Headline = Line("stars", 12, 34, 26, Rgba.Hex(0xf7dc6f)),
            Figures = Line("figures", 52, 28, 20, Rgba.White),
            Rules = [.. Enumerable.Range(0, DrivingScore.StarRules.Count(r => r.Stars > 1)).Select(i => Line($"star rule {i}", 84 + i * 20, 20, 15, Rgba.Hex(0xd5f5e3)))],
        });
        return log;
    }

    private static UiLabel Label(SceneObject parent, string name, UiRect rect, float size)
    {
        var o = parent.Add(new SceneObject(name));
        return o.AddComponent(new UiLabel { Rect = rect, FontSize = size, Align = TextAlign.Left });
    }
}
