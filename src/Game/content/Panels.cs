using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The level's user interface in the 1280 x 720 canvas: the driving controls, the start and skip
/// buttons, pause with its settings, the completion and loading screens, the six upgrade offers, the
/// garage prompt and notices, and the crash panel. Buttons are bound by operation name.
/// </summary>
public sealed class Panels
{
    private static readonly Rgba CardColor = Rgba.Hex(0x1c2833, 235);
    private static readonly Rgba Dim = Rgba.Hex(0x000000, 140);

    private readonly Gameplay _g;
    private readonly upgrade _upgrade;
    private readonly Menu _menu;

    public Panels(Gameplay g, upgrade upgradeOps, Menu menu)
    {
        _g = g;
        _upgrade = upgradeOps;
        _menu = menu;
    }

    /// <summary>The crash panel shown by every road block (<c>pannel</c> of each <c>Pannel</c>).</summary>
    public SceneObject CrashPanelObject { get; private set; } = null!;

    /// <summary>Builds every panel as a scene root, in drawing order (later is on top).</summary>
    public List<SceneObject> Build()
    {
        var roots = new List<SceneObject>
        {
            PauseKeys(),
            Controls(),
            StartButton(),
            SkipButton(),
            Notices(),
        };
        _g.changebus = Upgrades.ByOffer.Select(Offer).ToArray();
        roots.AddRange(_g.changebus);
        roots.Add(Reverse());
        roots.Add(CrashPanelObject = CrashPanel());
        roots.Add(Pause());
        roots.Add(Complete());
        roots.Add(Loading());
        return roots;
    }

    // ---- building blocks ----

    private static SceneObject Panel(string name, UiRect rect, Rgba color, bool dims = false, bool active = false)
    {
        var o = new SceneObject(name);
        o.AddComponent(new UiPanel { Rect = rect, Color = color, DimsScene = dims });
        o.SetActive(active);
        return o;
    }

    private static SceneObject Label(SceneObject parent, string text, UiRect rect, float size = TypeScale.Title, TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        var o = parent.Add(new SceneObject("label"));
        o.AddComponent(new UiLabel { Text = text, Rect = rect, FontSize = size, Align = align, Color = color ?? Rgba.White });
        return o;
    }

    private static UiButton Button(SceneObject parent, string name, string label, UiRect rect, ButtonStyle style, Key key = Key.None)
    {
        var o = parent.Add(new SceneObject(name));
        return o.AddComponent(new UiButton { Label = label, Rect = rect, Style = style, Shortcut = key });
    }

    /// <summary>A full-screen dimmed card with a title, centred (or with its top at <paramref name="top"/>).</summary>
    private static SceneObject Card(string name, string title, float w, float h, out UiRect card, float? top = null)
    {
        var root = Panel(name, new UiRect(0, 0, UiCanvas.Width, UiCanvas.Height), Dim, dims: true);
        card = top is { } y ? new UiRect((UiCanvas.Width - w) / 2, y, w, h) : UiRect.Centered(UiCanvas.Width / 2, UiCanvas.Height / 2, w, h);
        var c = root.Add(new SceneObject(name + " card"));
        c.AddComponent(new UiPanel { Rect = card, Color = CardColor });
        Label(root, title, new UiRect(card.X, card.Y + 24, card.W, 56), TypeScale.Heading);
        return root;
    }

    // ---- in-level controls ----

    /// <summary>
    /// Escape (or the pad's Start) and the Pause key pause at any moment of the level, also while the
    /// in-level controls are hidden by an intro, a stop or a scene. Drawn first, so any panel that is
    /// up (the pause panel itself, an offer, the crash panel) takes the key instead.
    /// </summary>
    private SceneObject PauseKeys()
    {
        var root = new SceneObject("pause keys");
        foreach (var key in new[] { Key.Escape, Key.Pause })
            root.Add(new SceneObject($"pause on {key}")).AddComponent(new UiButton { Shortcut = key, Drawn = false }).Bind(_g, nameof(Gameplay.Pause));
        return root;
    }

    /// <summary>
    /// The in-level buttons, one column down the right edge, clear of the top banner and the messages in
    /// the middle: pause, the horn (sounds while held) and one toggle each for the lights, the music and
    /// the steering scheme, each saying what is on.
    /// </summary>
    private SceneObject Controls()
    {
        var ui = new SceneObject("ui");
        // The column of buttons grows as one, from the middle of the edge, so a larger column rises towards
        // the top rather than down onto the pedals. Anything else hung under it (the read-outs, the map, a
        // notice) needs a block of its own, or it joins the column.
        ui.AddComponent(new UiBlock { AnchorY = UiAnchor.Middle });
        const float w = 200, h = 60, gap = 10, top = 90;
        var y = top;
        UiButton Add(string name, string label, Key key, ButtonStyle style = ButtonStyle.Neutral)
        {
            var b = Button(ui, name, label, new UiRect(UiCanvas.Width - 16 - w, y, w, h), style, key);
            b.FontSize = TypeScale.Body;
            y += h + gap;
            return b;
        }
        void Toggle(string name, string label, Key key, Func<bool> isOn, string turnOn, string turnOff, string onText = "on", string offText = "off") =>
            Add(name, label, key).Object.AddComponent(new ToggleButton { Name = label, IsOn = isOn, OnText = onText, OffText = offText })
                .Bind(_g, turnOn, turnOff);

        Add("pause button", "Pause", Key.Escape).Bind(_g, nameof(Gameplay.Pause));
        var horn = Add("horn", "Horn", Key.H).Bind(_g, nameof(Gameplay.Playhorn)).BindRelease(_g, nameof(Gameplay.Stophorn));
        horn.Object.AddComponent(new LitWhile { IsOn = () => _g.Host.Vehicles.Active is { EngineAudio: EngineAudioMode.Off } });
        // It switches the headlights, and says so: the upgrade's roof and skirt lamps are on for good once fitted.
        Toggle("lights", "Headlights", Key.L, () => _g.light1[0].ActiveSelf, nameof(Gameplay.Light), nameof(Gameplay.Light1));
        Toggle("music", "Music", Key.M, () => _g.bg.Enabled, nameof(Gameplay.SoundON), nameof(Gameplay.SoundOff));
        Toggle("steering", "Steer", Key.Digit5, () => _g.Host.Vehicles.Scheme == ControlScheme.Touch, nameof(Gameplay.Touch1), nameof(Gameplay.Steering1), "arrows", "wheel");
        _g.ui = ui;
        return ui;
    }

    private SceneObject StartButton()
    {
        var o = new SceneObject("startbuttion");
        o.AddComponent(new UiButton { Label = "Start", Rect = UiRect.Centered(UiCanvas.Width / 2, 600, 320, 110), Style = ButtonStyle.Go, Shortcut = Key.Enter, FontSize = TypeScale.Display })
            .Bind(_g, nameof(Gameplay.StartDriving));
        o.SetActive(false);
        _g.startbuttion = o;
        return o;
    }

    private SceneObject SkipButton()
    {
        var o = new SceneObject("Skip1");
        o.AddComponent(new UiButton { Label = "Skip intro", Rect = new UiRect(UiCanvas.Width - 236, 16, 220, 72), Style = ButtonStyle.Neutral, Shortcut = Key.Enter })
            .Bind(_g, nameof(Gameplay.Skip));
        o.SetActive(false);
        _g.Skip1 = o;
        return o;
    }

    /// <summary>Small overlays the sequences switch: work scenes, the upgrade notice, the loading indicator, the ending banner.</summary>
    private SceneObject Notices()
    {
        var holder = new SceneObject("notices");
        SceneObject Banner(string name, string text, float y, Rgba color)
        {
            var o = holder.Add(Panel(name, UiRect.Centered(UiCanvas.Width / 2, y, 640, 70), color));
            Label(o, text, UiRect.Centered(UiCanvas.Width / 2, y, 640, 70), TypeScale.Title);
            return o;
        }
        // One caption line at a time, high in the frame so the work on the bus stays in view.
        const float work = 190;
        _g.spray = Banner("spray", "Paint spray at work...", work, Rgba.Hex(0xc0397b, 210));
        // The spray guns hiss for as long as the paint scene shows.
        _g.spray.AddComponent(new AudioSource { Clip = Sounds.Spray, Loop = true, Volume = 0.35f });
        _g.buschange = Banner("buschange", "Your new bus is on its way...", work, Rgba.Hex(0x1f618d, 210));
        _g.ligh = Banner("ligh", "Fitting the lights...", work, Rgba.Hex(0xb7950b, 210));
        _g.loadind = Banner("loadind", "Working... please wait", work, Rgba.Hex(0x424949, 220));
        _g.upgrade = Banner("upgrade", "Upgrade fitted!", work, Rgba.Hex(0x1e8449, 230));
        // High enough that the sparrow landing on the bus's roof shows under it in the stop's view.
        _g.sparrow = Banner("sparrow", "Last stop! Well driven.", 100, Rgba.Hex(0x1e8449, 230));
        holder.AddComponent(WorkCaptions.Picker(_g));
        return holder;
    }

    private SceneObject Offer(Upgrade u)
    {
        var k = u.Offer;
        var root = Card($"changebus[{k - 1}]", u.Title, 780, 330, out var card);
        Label(root, u.Gives, new UiRect(card.X + 30, card.Y + 100, card.W - 60, 90), TypeScale.Body);
        // Neither answer hides its panel, so each button also asks for its panel to be hidden.
        Button(root, "yes", "Yes", new UiRect(card.X + 50, card.Y + card.H - 110, 230, 80), ButtonStyle.Go, Key.Y)
            .Bind(_upgrade, u.Yes).Bind(_upgrade, nameof(upgrade.HidePanel), k);
        Button(root, "no", "No", new UiRect(card.X + card.W - 280, card.Y + card.H - 110, 230, 80), ButtonStyle.Stop, Key.N)
            .Bind(_upgrade, u.No).Bind(_upgrade, nameof(upgrade.HidePanel), k);
        return root;
    }

    private SceneObject Reverse()
    {
        var root = Panel("reverse", UiRect.Centered(UiCanvas.Width / 2, 560, 620, 150), CardColor);
        Label(root, "Fresh paint! Drive on through the exit door.", UiRect.Centered(UiCanvas.Width / 2, 520, 600, 50), TypeScale.Title);
        Button(root, "drive on", "Drive on", UiRect.Centered(UiCanvas.Width / 2, 590, 260, 64), ButtonStyle.Go, Key.Enter)
            .Bind(_upgrade, nameof(upgrade.ReverseOut));
        _g.reverse = root;
        return root;
    }

    private SceneObject CrashPanel()
    {
        var root = Card("pannel", "Crash!", 600, 300, out var card);
        Label(root, "You drove into the road block. This street is closed.", new UiRect(card.X + 30, card.Y + 95, card.W - 60, 70), TypeScale.Body);
        Button(root, "restart", "Restart", new UiRect(card.X + 50, card.Y + card.H - 110, 230, 80), ButtonStyle.Go, Key.R).Bind(_g, nameof(Gameplay.Restart));
        // Leaving the level loses the run's upgrades: that takes a click, never Escape.
        Button(root, "home", "Home", new UiRect(card.X + card.W - 280, card.Y + card.H - 110, 230, 80), ButtonStyle.Neutral).Bind(_g, nameof(Gameplay.Home));
        return root;
    }

    private SceneObject Pause()
    {
        var root = Card("pause", "Paused", 560, 460, out var card);
        var settings = Settings();
        var y = card.Y + 100;
        foreach (var (label, op, key, style) in new[]
                 {
                     // Escape pauses and Escape resumes; leaving the level takes a click.
                     ("Resume", nameof(Gameplay.Resume), Key.Escape, ButtonStyle.Go), ("Restart", nameof(Gameplay.Restart), Key.R, ButtonStyle.Neutral),
                     ("Home", nameof(Gameplay.Home), Key.None, ButtonStyle.Stop),
                 })
        {
            Button(root, label.ToLowerInvariant(), label, new UiRect(card.X + 130, y, 300, 70), style, key).Bind(_g, op);
            y += 84;
        }
        Button(root, "settings", "Settings", new UiRect(card.X + 40, y, 230, 70), ButtonStyle.Accent, Key.F1)
            .Bind("show settings", () => settings.SetActive(true));
        Button(root, "controls", "Controls", new UiRect(card.X + 290, y, 230, 70), ButtonStyle.Accent)
            .Bind("show controls", () => _g.Host.Setting<DisplayOptions>()?.ShowControls());
        // The settings card sits above the pause buttons.
        root.Add(settings);
        _g.pause = root;
        return root;
    }

    /// <summary>The level's settings: control scheme and music, each with its on/off marks.</summary>
    private SceneObject Settings()
    {
        // A dimming layer of its own, so only its buttons answer, and a card that covers the pause card.
        var root = Panel("settings", new UiRect(0, 0, UiCanvas.Width, UiCanvas.Height), new Rgba(0, 0, 0, 0), dims: true, active: true);
        var card = UiRect.Centered(UiCanvas.Width / 2, UiCanvas.Height / 2, 640, 480);
        root.Add(new SceneObject("settings card")).AddComponent(new UiPanel { Rect = card, Color = Rgba.Hex(0x17202a) });
        Label(root, "Settings", new UiRect(card.X, card.Y + 20, card.W, 50), TypeScale.Heading);
        Label(root, "Controls", new UiRect(card.X + 40, card.Y + 100, 180, 60), TypeScale.Title, TextAlign.Left);
        // The level's music, on or off until the player goes back to the menu.
        Label(root, "Level music", new UiRect(card.X + 40, card.Y + 200, 180, 60), TypeScale.Title, TextAlign.Left);
        var wheel = Button(root, "wheel", "Wheel", new UiRect(card.X + 220, card.Y + 95, 170, 70), ButtonStyle.Accent, Key.Digit5).Bind(_menu, nameof(Menu.Steering));
        var touch = Button(root, "touch", "Touch", new UiRect(card.X + 410, card.Y + 95, 170, 70), ButtonStyle.Accent, Key.Digit6).Bind(_menu, nameof(Menu.Touch));
        var musicOn = Button(root, "music on", "On", new UiRect(card.X + 220, card.Y + 195, 170, 70), ButtonStyle.Go, Key.Digit4).Bind(_menu, nameof(Menu.BGon));
        var musicOff = Button(root, "music off", "Off", new UiRect(card.X + 410, card.Y + 195, 170, 70), ButtonStyle.Stop, Key.M).Bind(_menu, nameof(Menu.BGof));
        SceneObject Mark(string name, UiRect r, bool on)
        {
            var m = root.Add(new SceneObject(name));
            m.AddComponent(new UiPanel { Rect = r, Color = Rgba.Hex(0x2ecc71) });
            m.SetActive(on);
            return m;
        }
        // Marks: a bar under the chosen button and a dot by the row's label.
        _g.cont =
        [
            Mark("cont[0]", new UiRect(card.X + 410, card.Y + 168, 170, 8), false),
            Mark("cont[1]", new UiRect(card.X + 20, card.Y + 122, 12, 12), false),
            Mark("cont[2]", new UiRect(card.X + 220, card.Y + 168, 170, 8), true),
            Mark("cont[3]", new UiRect(card.X + 20, card.Y + 138, 12, 12), true),
        ];
        _g.mus =
        [
            Mark("mus[0]", new UiRect(card.X + 220, card.Y + 268, 170, 8), true),
            Mark("mus[1]", new UiRect(card.X + 20, card.Y + 222, 12, 12), true),
            Mark("mus[2]", new UiRect(card.X + 410, card.Y + 268, 170, 8), false),
            Mark("mus[3]", new UiRect(card.X + 20, card.Y + 238, 12, 12), false),
        ];
        // The buttons show what is in force, also before the first press here (a scheme chosen in the menu).
        var look = root.AddComponent(new ChoiceLook());
        look.Rows.Add(new ChoiceRow(wheel, touch, wheel.Style, touch.Style, h => h.Vehicles.Scheme == ControlScheme.Wheel)
        {
            FirstMarks = [.. _g.cont[2..].Select(m => m.Require<UiPanel>())], SecondMarks = [.. _g.cont[..2].Select(m => m.Require<UiPanel>())],
        });
        // The music choice is the player's ("Bg" set means off), not whether the pause has silenced it.
        look.Rows.Add(new ChoiceRow(musicOn, musicOff, musicOn.Style, musicOff.Style, h => h.Prefs.GetInt(PrefKeys.Bg) != 1)
        {
            FirstMarks = [.. _g.mus[..2].Select(m => m.Require<UiPanel>())], SecondMarks = [.. _g.mus[2..].Select(m => m.Require<UiPanel>())],
        });
        Button(root, "back", "Back", new UiRect(card.X + 220, card.Y + 360, 200, 70), ButtonStyle.Go, Key.Escape)
            .Bind("hide settings", () => root.SetActive(false));
        root.SetActive(false);
        return root;
    }

    private SceneObject Complete()
    {
        // Title, message, the report lines (filled in when it shows), the replays, then the way on.
        // Below the driving report strip, with a gap, the two together centred on the screen.
        var root = Card("complete", "Level complete!", 720, 392, out var card, top: GuideUi.ReportRect.Y + GuideUi.ReportRect.H + 12);
        Label(root, "Every passenger got where they were going.", new UiRect(card.X + 40, card.Y + 84, card.W - 80, 44), TypeScale.Title);
        // Buttons with clear gaps between them and the card's edges.
        const float w = 200, gap = 30;
        var x = card.X + (card.W - 3 * w - 2 * gap) / 2;
        var half = (3 * w + gap) / 2;
        Button(root, "watch run", "Watch this run", new UiRect(x, card.Y + 206, half, 50), ButtonStyle.Neutral, Key.V)
            .Bind("watch this run", () => LevelRecording.Watch(_g.Host, ReplayPick.ThisRun));
        Button(root, "watch best", "Watch best run", new UiRect(x + half + gap, card.Y + 206, half, 50), ButtonStyle.Neutral, Key.B)
            .Bind("watch best run", () => LevelRecording.Watch(_g.Host, ReplayPick.Best));
        var y = card.Y + card.H - 80;
        Button(root, "next", "Next level", new UiRect(x, y, w, 64), ButtonStyle.Go, Key.Enter).Bind(_g, nameof(Gameplay.Next));
        Button(root, "restart", "Restart", new UiRect(x + w + gap, y, w, 64), ButtonStyle.Neutral, Key.R).Bind(_g, nameof(Gameplay.Restart));
        Button(root, "home", "Home", new UiRect(x + 2 * (w + gap), y, w, 64), ButtonStyle.Neutral).Bind(_g, nameof(Gameplay.Home));
        _g.complete = root;
        return root;
    }

    private SceneObject Loading()
    {
        var root = Panel("loading", new UiRect(0, 0, UiCanvas.Width, UiCanvas.Height), Rgba.Hex(0x0b1a2a), dims: true);
        Label(root, "Loading...", UiRect.Centered(UiCanvas.Width / 2, UiCanvas.Height / 2, 600, 80), TypeScale.Heading);
        _g.loading = root;
        return root;
    }
}
