using CityBus.Engine;
using CityBus.Game.Content;
using static CityBus.Game.FrontendUi;

namespace CityBus.Game;

/// <summary>
/// The main menu scene: privacy notice, main menu, settings, exit confirmation, mode selection, the
/// level list and its loading screen. Only one panel is up at a time; <see cref="Menu"/> picks the first.
/// </summary>
public static class MenuScene
{
    /// <summary>Ten levels: the first is always open, the others are opened by the level before them.</summary>

    public static Scene Build()
    {
        var scene = new Scene(GameScenes.MainMenu);
        var root = scene.Add(new SceneObject("Menu"));
        root.AddComponent(new MenuforKey());
        // Created loose and attached to the root only at the end of Build, when its panel fields
        // are set. Until then the helpers need just the reference, to fill in fields and bind
        // buttons.
        var menu = new Menu();

        // Added before the panels so that it lies behind them; later children of the root cover
        // earlier ones.
        FrontendArt.Backdrop(root);
        var music = root.Add(new SceneObject("bg1")).AddComponent(new AudioSource { Clip = Sounds.MenuMusic, Loop = true, Group = AudioGroup.Music });
        menu.bg1 = music;

        menu.MainMenuPanel = MainMenu(root, menu);
        menu.Privacy1 = PrivacyNotice(root, menu);
        menu.SettingPanel = Settings(root, menu);
        // The display panel is not stored in Menu. DesktopOptions holds both it and the settings
        // panel and moves between the two, so the settings panel must exist first.
        DisplayAndSound(root, menu.SettingPanel);
        menu.ExitPanel = ExitConfirmation(root, menu);
        menu.ModePanel = ModeSelection(root, menu);
        // Needed before the level list, because LevelSelection keeps a reference to it. That puts
        // it ahead of LevelPanel among the root's children, which the SetParent call below puts
        // right.
        var loading = Loading(root);
        menu.LevelPanel = LevelList(root, menu, loading);
        // Last, so the loading screen covers every panel.
        loading.SetParent(root);
        menu.LoadingPanel = loading;

        root.AddComponent(menu);
        return scene;
    }

    /// <summary>
    /// Starts switched off, and also supplies menu.buttion, which the Sounds row in the settings
    /// reads to tell whether sounds are on.
    /// </summary>
    private static SceneObject MainMenu(SceneObject root, Menu menu)
    {
        var panel = root.Add(new SceneObject("MainMenuPanel"));
        panel.SetActive(false);
        // Clicks as the main menu comes back from a sub-panel.
        menu.buttion = panel.Add(new SceneObject("buttion")).AddComponent(new AudioSource { Clip = Sounds.Click });
        Label(panel, "title", "City Bus", UiRect.Centered(640, 130, 800, 110), TypeScale.Logo, color: Rgba.White);
        // The bus stands on the road at the right, past the row of links.
        Image(panel, "bus", FrontendArt.Bus, UiRect.Centered(1120, 640, 256, 112));
        // The three buttons grow as one column, the links as one row.
        var column = panel.Add(new SceneObject("menu buttons"));
        column.AddComponent(new UiBlock());
        // Bind takes the method's name as text, and nameof keeps it correct through a rename.
        // Enter is also the key for accepting the privacy notice and for choosing Levels, which
        // works because those panels are not up together with this one.
        Button(column, "play", "Play", UiRect.Centered(640, 280, 340, 100), ButtonStyle.Go, Key.Enter, 44f).Bind(menu, nameof(Menu.Play));
        Button(column, "settings", "Settings", UiRect.Centered(640, 390, 340, 80)).Bind(menu, nameof(Menu.Setting));
        Button(column, "exit", "Exit", UiRect.Centered(640, 485, 340, 80), ButtonStyle.Stop, Key.Escape).Bind(menu, nameof(Menu.Exit));
        (string Label, string Op)[] links =
        [
            // Each says where it goes: these open web pages, none of them starts a game.
            ("Developer page", nameof(Menu.MG)), ("Privacy", nameof(Menu.Privacy)), ("Rate us", nameof(Menu.Rate)),
            ("Featured game", nameof(Menu.Ads)), ("Another game", nameof(Menu.AdsMM)),
        ];
        var row = panel.Add(new SceneObject("links"));
        row.AddComponent(new UiBlock());
        // Five links at a pitch of 186 with a width of 172 leave gaps of 14. The last runs from
        // 784 to 956 and the bus picture begins at 992, so a sixth link would run into it.
        for (var i = 0; i < links.Length; i++)
            Button(row, "link-" + links[i].Op, links[i].Label, new UiRect(40 + i * 186, 600, 172, 64), size: TypeScale.Caption).Bind(menu, links[i].Op);
        return panel;
    }

    private static SceneObject PrivacyNotice(SceneObject root, Menu menu)
    {
        var panel = Screen(root, "Privacy1", new UiRect(240, 100, 800, 520));
        menu.typing = panel.Add(new SceneObject("typing")).AddComponent(new AudioSource { Clip = Sounds.Typing });
        Label(panel, "privacy-title", "Your privacy", new UiRect(240, 130, 800, 60), TypeScale.Heading);
        string[] notice =
        [
            "City Bus keeps your progress and settings",
            "in a file on this computer.",
            "The banners and full-screen cards are the game's",
            "own promotions: nothing about you is collected",
            "or sent anywhere.",
            "Press Accept to go on to the main menu.",
        ];
        // Lines are 42 apart from 215, so the sixth ends at 465 and the buttons begin at 510.
        // There is room for one more line, ending at 507.
        for (var i = 0; i < notice.Length; i++)
            Label(panel, $"privacy-text{i}", notice[i], new UiRect(280, 215 + i * 42, 720, 40), TypeScale.Title);
        Button(panel, "privacy-policy", "Read the policy", new UiRect(300, 510, 320, 80), size: TypeScale.Title).Bind(menu, nameof(Menu.Privacy));
        // Carries two bindings, and both belong to one click: Save by name, and the function below
        // that changes panels.
        var accept = Button(panel, "privacy-accept", "Accept", new UiRect(660, 510, 320, 80), ButtonStyle.Go, Key.Enter, TypeScale.Title);
        accept.Bind(menu, nameof(Menu.Save));
        // Save only records consent; the button also takes the player on to the main menu.
        accept.Bind("ShowMainMenu", () =>
        {
            // The fields are read at the click and not while the panel is built. That matters for
            // Privacy1, which Build assigns only after this method has returned.
            menu.MainMenuPanel.SetActive(true);
            menu.Privacy1.SetActive(false);
        });
        return panel;
    }

    /// <summary>The screen right of the bottom-left banner, where the settings cards grow.</summary>
    private static readonly UiRect ClearOfBanner = new(
        PromoAds.LeftBannerRect.X + PromoAds.LeftBannerRect.W + UiSizing.Margin, UiSizing.Margin,
        UiCanvas.Width - PromoAds.LeftBannerRect.W - 2 * UiSizing.Margin, UiCanvas.Height - 2 * UiSizing.Margin);

    private static SceneObject Settings(SceneObject root, Menu menu)
    {
        // Right of centre: the bottom-left banner is up while this panel is.
        var panel = Screen(root, "SettingPanel", new UiRect(340, 60, 880, 600), ClearOfBanner);
        Label(panel, "settings-title", "Settings", new UiRect(340, 80, 880, 60), TypeScale.Heading);
        // Each row's first button is the "on" side; what is in force is read from the game each frame.
        (string Row, string OnLabel, string On, string OffLabel, string Off, Func<Host, bool> IsOn)[] rows =
        [
            ("Controls", "Steering wheel", nameof(Menu.Steering1), "Touch buttons", nameof(Menu.Touch1), h => h.Vehicles.Scheme == ControlScheme.Wheel),
            // The menu's own sounds, while the menu is up.
            ("Menu music", "On", nameof(Menu.BGon1), "Off", nameof(Menu.BGof1), _ => menu.bg1.Enabled),
            ("Menu sounds", "On", nameof(Menu.SoundOn1), "Off", nameof(Menu.SoundOff1), _ => menu.buttion.Enabled),
            // Every sound of the whole game, kept in the settings file; the display card's volume is the loudness under it.
            ("All sound", "On", nameof(Menu.SoundOn), "Off", nameof(Menu.SoundOff), h => h.Audio.Volume > 0 && h.Setting<DisplayOptions>() is not { Muted: true }),
        ];
        var look = panel.AddComponent(new ChoiceLook());
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 170 + i * 100;
            var (row, onLabel, on, offLabel, off, isOn) = rows[i];
            var choice = i == 0;
            Label(panel, $"settings-row{i}", row, new UiRect(380, y, 220, 80), TypeScale.Title, TextAlign.Left);
            var first = Button(panel, "settings-" + on, onLabel, new UiRect(610, y, 280, 76), choice ? ButtonStyle.Accent : ButtonStyle.Go).Bind(menu, on);
            var second = Button(panel, "settings-" + off, offLabel, new UiRect(910, y, 280, 76), choice ? ButtonStyle.Accent : ButtonStyle.Stop).Bind(menu, off);
            if (on == nameof(Menu.SoundOn))
            {
                // The listener volume lasts only until a level sets it again; the desktop's mute holds for the whole game.
                first.Bind("sound on for good", () => Mute(menu.Host, false));
                second.Bind("sound off for good", () => Mute(menu.Host, true));
            }
            var bar = panel.Add(new SceneObject($"settings-chosen{i}")).AddComponent(new UiPanel { Color = Rgba.Hex(0x1f2933), CornerRadius = 0 });
            look.Rows.Add(new ChoiceRow(first, second, first.Style, second.Style, isOn, bar));
        }
        Button(panel, "settings-back", "Back", new UiRect(640, 580, 280, 64), shortcut: Key.Escape).Bind(menu, nameof(Menu.SettingBack));
        return panel;
    }

    private static void Mute(Host host, bool muted)
    {
        if (host.Setting<DisplayOptions>() is { } options) options.Muted = muted;
    }

    /// <summary>The desktop's own options, one card on from the settings panel and in its place on screen.</summary>
    private static void DisplayAndSound(SceneObject root, SceneObject settings)
    {
        var panel = Screen(root, "DisplayPanel", new UiRect(340, 60, 880, 600), ClearOfBanner);
        // Lives on the display panel but is also the target of the two buttons placed on the
        // settings panel, so its methods must work while its own panel is not showing.
        var options = panel.AddComponent(new DesktopOptions { SettingPanel = settings, DisplayPanel = panel });
        Button(settings, "settings-display", "Display & sound", new UiRect(380, 580, 230, 64), size: TypeScale.Body).Bind(options, nameof(DesktopOptions.Display));
        Button(settings, "settings-controls", "Controls", new UiRect(950, 580, 230, 64), size: TypeScale.Body).Bind(options, nameof(DesktopOptions.Controls));
        Label(panel, "display-title", "Display & sound", new UiRect(340, 80, 880, 60), TypeScale.Heading);
        (string Row, string OnLabel, string On, string OffLabel, string Off, bool Pair)[] rows =
        [
            ("Full screen", "On", nameof(DesktopOptions.FullscreenOn), "Off", nameof(DesktopOptions.FullscreenOff), true),
            ("VSync", "On", nameof(DesktopOptions.VSyncOn), "Off", nameof(DesktopOptions.VSyncOff), true),
            ("Frame cap", "-", nameof(DesktopOptions.FrameCapDown), "+", nameof(DesktopOptions.FrameCapUp), false),
            ("UI size", "-", nameof(DesktopOptions.UiScaleDown), "+", nameof(DesktopOptions.UiScaleUp), false),
            ("Master volume", "-", nameof(DesktopOptions.VolumeDown), "+", nameof(DesktopOptions.VolumeUp), false),
            ("Ads", "Show", nameof(DesktopOptions.AdsOn), "Hide", nameof(DesktopOptions.AdsOff), true),
        ];
        // Filled in row order and then assigned by fixed index below: values[2] is the frame cap
        // because that is the third row. Moving or inserting a row means changing those indexes
        // too.
        var values = new UiLabel[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // Six rows at a pitch of 70 run from 150 to 562, just above the Back button at 580, so
            // this card is full.
            var y = 150 + i * 70;
            var (row, onLabel, on, offLabel, off, pair) = rows[i];
            Label(panel, $"display-row{i}", row, new UiRect(380, y, 220, 62), TypeScale.Title, TextAlign.Left);
            // A pair is a choice of two named states and gets Go and Stop colours. The other rows
            // step a value down or up, so their - and + are neutral and use the Heading type size.
            Button(panel, "display-" + on, onLabel, new UiRect(610, y, 200, 62), pair ? ButtonStyle.Go : ButtonStyle.Neutral, size: pair ? TypeScale.Title : TypeScale.Heading).Bind(options, on);
            Button(panel, "display-" + off, offLabel, new UiRect(830, y, 200, 62), pair ? ButtonStyle.Stop : ButtonStyle.Neutral, size: pair ? TypeScale.Title : TypeScale.Heading).Bind(options, off);
            values[i] = Label(panel, $"display-value{i}", "", new UiRect(1040, y, 160, 62), TypeScale.Title);
        }
        panel.AddComponent(new DesktopOptionsLabels { Target = options, Fullscreen = values[0], VSync = values[1], FrameCap = values[2], UiScale = values[3], Volume = values[4], Ads = values[5] });
        Button(panel, "display-back", "Back", new UiRect(640, 580, 280, 64), shortcut: Key.Escape).Bind(options, nameof(DesktopOptions.DisplayBack));
    }

    /// <summary>
    /// Escape is bound to Stay here although it is the Exit key on the main menu, so pressing it a
    /// second time backs out of leaving. Quitting by keyboard takes the separate key Y.
    /// </summary>
    private static SceneObject ExitConfirmation(SceneObject root, Menu menu)
    {
        var panel = Screen(root, "ExitPanel", new UiRect(390, 200, 600, 320));
        Label(panel, "exit-title", "Leave City Bus?", new UiRect(390, 240, 600, 70), TypeScale.Heading);
        Button(panel, "exit-quit", "Quit", new UiRect(430, 380, 240, 90), ButtonStyle.Stop, Key.Y, 36f).Bind(menu, nameof(Menu.Quit));
        Button(panel, "exit-stay", "Stay", new UiRect(710, 380, 240, 90), ButtonStyle.Go, Key.Escape, 36f).Bind(menu, nameof(Menu.ExitNO));
        return panel;
    }

    private static SceneObject ModeSelection(SceneObject root, Menu menu)
    {
        var panel = Screen(root, "ModePanel", new UiRect(340, 150, 600, 420));
        Label(panel, "mode-title", "Choose a mode", new UiRect(340, 180, 600, 70), TypeScale.Heading);
        Button(panel, "mode-levels", "Levels", UiRect.Centered(640, 340, 400, 110), ButtonStyle.Go, Key.Enter, 44f).Bind(menu, nameof(Menu.Levels));
        Button(panel, "mode-back", "Back", UiRect.Centered(640, 480, 280, 70), shortcut: Key.Escape).Bind(menu, nameof(Menu.ModeBack));
        return panel;
    }

    private static SceneObject LevelList(SceneObject root, Menu menu, SceneObject loading)
    {
        var panel = Screen(root, "LevelPanel", new UiRect(190, 80, 900, 560));
        var list = panel.AddComponent(new LevelSelection { loading = loading });
        Label(panel, "levels-title", "Pick a level", new UiRect(190, 100, 900, 60), TypeScale.Heading);
        var buttons = new SceneObject[CityData.LevelCount - 1];
        var badges = new UiElement[CityData.LevelCount][];
        var bests = new UiLabel[CityData.LevelCount];
        var tiles = new UiButton[CityData.LevelCount];
        // What a click on a locked level is told, under the grid.
        var hint = Label(panel, "levels-hint", "", new UiRect(190, 520, 900, 30), TypeScale.Body);
        for (var level = 0; level < CityData.LevelCount; level++)
        {
            var rect = new UiRect(230 + level % 5 * 168, 190 + level / 5 * 170, 148, 148);
            var shortcut = Key.Digit0 + (level + 1) % 10;
            var button = Button(panel, $"level{level + 1}", (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rect, ButtonStyle.Accent, shortcut, TypeScale.Display);
            button.Bind(list, nameof(LevelSelection.SelectLevel), level);
            tiles[level] = button;
            badges[level] = Badge(button.Object, rect, level);
            bests[level] = button.Object.Add(new SceneObject($"level{level + 1}-best"))
                .AddComponent(new UiLabel { Rect = new UiRect(rect.X, rect.Y + 6, rect.W, 24), FontSize = TypeScale.Caption, Color = Rgba.Hex(0xf7dc6f) });
            // The line number sits left of the padlock's corner.
            button.Object.Add(new SceneObject($"level{level + 1}-line"))
                .AddComponent(new UiLabel { Rect = new UiRect(rect.X, rect.Y + rect.H - 30, rect.W - 52, 24), Text = CityData.LineName(level), FontSize = TypeScale.Caption, Color = Rgba.Hex(0xfdfefe) });
            if (level == 0) continue;
            // Locked until the level before it is completed: element k is opened by level k and starts level k+1.
            button.Interactable = false;
            // The number stays readable through the cover; the padlock sits in the corner.
            var cover = Panel(button.Object, "lock", rect, Rgba.Hex(0x1f2933, 130));
            cover.AddComponent(new LockCover());
            Image(cover, "padlock", FrontendArt.Padlock, new UiRect(rect.X + rect.W - 52, rect.Y + rect.H - 52, 44, 44));
            var opener = level;
            cover.Add(new SceneObject("lock-click")).AddComponent(new UiButton { Rect = rect, Drawn = false })
                .Bind("tell what opens it", () => hint.Text = $"Finish level {opener} to open level {opener + 1}.");
            buttons[level - 1] = button.Object;
        }
        list.LevelButton = buttons;
        panel.AddComponent(new LevelBadges { Badges = badges });
        panel.AddComponent(new LevelListFocus { Tiles = tiles });
        panel.AddComponent(new BestBadges { Labels = bests });
        Button(panel, "levels-back", "Back", UiRect.Centered(490, 585, 280, 70), shortcut: Key.Escape).Bind(menu, nameof(Menu.LevelBack));
        Button(panel, "levels-watch", "Watch replays", UiRect.Centered(790, 585, 280, 70), shortcut: Key.V)
            .Bind("watch replays", () => LevelRecording.Watch(list.Host, ReplayPick.Choose));
        return panel;
    }

    /// <summary>
    /// A green "done" tag in a level button's bottom right corner, drawn once that level has been
    /// completed: clear of the line number at the bottom left, where the padlock sat on a locked tile.
    /// </summary>
    private static UiElement[] Badge(SceneObject button, UiRect rect, int level)
    {
        var tag = new UiRect(rect.X + rect.W - 50, rect.Y + rect.H - 32, 44, 24);
        var badge = button.Add(new SceneObject($"level{level + 1}-done"));
        var back = badge.AddComponent(new UiPanel { Rect = tag, Color = Rgba.Hex(0x1e8449), Enabled = false });
        var text = badge.AddComponent(new UiLabel { Rect = tag, Text = "done", FontSize = TypeScale.Caption, Color = Rgba.White, Enabled = false });
        return [back, text];
    }

    /// <summary>
    /// Fills the whole canvas and starts switched off. It hangs under the root and not under the
    /// level panel, so hiding that panel does not hide it.
    /// </summary>
    private static SceneObject Loading(SceneObject root)
    {
        var screen = Panel(root, "loading", new UiRect(0, 0, UiCanvas.Width, UiCanvas.Height), Rgba.Hex(0x1f2933), active: false);
        screen.AddComponent(new LoadingAds());
        Image(screen, "loading-bus", FrontendArt.Bus, UiRect.Centered(640, 300, 384, 168));
        Label(screen, "loading-text", "Loading...", UiRect.Centered(640, 450, 600, 70), TypeScale.Heading, color: Rgba.White);
        return screen;
    }
}
