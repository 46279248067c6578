using System.Diagnostics;
using CityBus.Engine;
using CityBus.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// The game in a window: each frame reads input, runs the engine frame, mirrors sound, then draws the
/// scene, the UI and the driving controls. Ends when the window closes or the game quits.
/// </summary>
internal sealed class WindowLoop(Host host, DesktopAppServices app, RunOptions options, Settings settings, PromoAds ads, DisplayOptions display, string settingsFolder)
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>A frame longer than this (a stall, a dragged window) is simulated as this long.</summary>
    private const float LongestFrame = 0.1f;
    /// <summary>Frames of start-up left out of the second line of measured figures.</summary>
    private const int WarmUpFrames = 120;

    /// <summary>Turns the game's "watch replay" buttons into replays on this window.</summary>
    public WindowReplayViewer? Viewer { get; init; }
    /// <summary>Where the window says what it held for each scene that ended.</summary>
    public LogFile? Log { get; init; }
    /// <summary>A recording to watch from the start (the window closes when the player leaves it).</summary>
    public Recording? Watching { get; init; }
    /// <summary>A film of the autopilot's run: a frame a second saved, and the window closed when the run is over.</summary>
    public FilmReel? Film { get; init; }
    /// <summary>The link opener, whose failures the window shows on screen.</summary>
    public LinkOpener? Links { get; init; }
    /// <summary>The first scene being built meanwhile; the first frame waits for it (its error is the run's).</summary>
    public Task? FirstScene { get; init; }

    // What the window holds for the run, made in Open in this order once the window is up.
    private LiveResources _resources = null!;
    private RaylibAudio _audio = null!;
    private AudioMirror _mirror = null!;
    private TextureCache _textures = null!;
    private SceneRenderer _renderer = null!;
    private SceneTurnover _turnover = null!;
    private UiRenderer _ui = null!;
    private UiSizes _sizes = null!;
    private InputReader _input = null!;
    private OnScreenControls _controls = null!;
    private AdsOverlay _overlay = null!;
    private LinkNotice _notice = null!;
    private ShortNotice _said = null!;
    private ControlsScreen _controlsScreen = null!;
    private readonly FrameStats _stats = new();
    private readonly Stopwatch _watch = new();
    private TextWriter _stdout = TextWriter.Null;
    private TextWriter _stderr = TextWriter.Null;

    /// <summary>Measured runs keep the default size and place so figures compare.</summary>
    private bool _measuring;
    private int _pacing = -1;
    private int _shown;
    private int _controlsAsked;
    private int _exit = Cli.ExitOk;

    // The screens over the game: a replay being picked, a replay being watched; neither is playing.
    private ReplayPicker? _picking;
    private WatchScreen? _watching;

    /// <summary>One frame's facts every screen reads.</summary>
    private readonly record struct FrameAt(int N, float Dt, UiLayout Layout, int Width, int Height);

    /// <summary>
    /// Runs until the window closes. An error that escapes a frame leaves a crash report in
    /// <paramref name="crashFolder"/> (when there is one), is shown in the window until the player
    /// closes it, and ends the run with exit 1.
    /// </summary>
    public int Run(TextWriter stdout, TextWriter stderr, Action? beforeFrame = null, string? crashFolder = null)
    {
        _savedSettings = settings;
        // Closing from outside (Ctrl+C, a stop from the desktop) ends the loop like the window's close
        // button, so the run in progress is kept.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Quit);
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Quit);
        (_stdout, _stderr) = (stdout, stderr);
        _watching = Watching is { } recording ? new WatchScreen(new WatchSession(recording), WatchScreen.TitleOf(recording, "recorded run"), leave: "quit") : null;
        Open();
        var held = "";
        try
        {
            // A first scene that failed to build is the run's error: reported, shown, and the window closed.
            FirstScene?.GetAwaiter().GetResult();
            for (var n = 0; options.Frames is not { } max || n < max; n++)
                if (!Frame(n, beforeFrame)) break;
        }
        catch (Exception e) when (crashFolder is not null)
        {
            var report = CrashReport.Write(crashFolder, e);
            stderr.WriteLine(CrashReport.Line(report, e));
            // A measured or scripted run ends at once; a player gets told in the window.
            if (options.Frames is null) CrashScreen.Show(report);
            return Cli.ExitFailed;
        }
        finally
        {
            held = Close();
        }
        if (_measuring)
        {
            stdout.WriteLine(_stats.Summary() + $", {_renderer.Shapes} shapes ({_renderer.SettledShapes} settled) in {_renderer.DrawCalls} draw calls, {_renderer.Vertices} vertices, {_renderer.Shadows} shadows, {_renderer.Rebuilds} batch rebuilds");
            if (_stats.Count > 2 * WarmUpFrames) stdout.WriteLine(_stats.After(WarmUpFrames).Summary($"after the first {WarmUpFrames}"));
            stdout.WriteLine($"alive at the last frame: {held}");
            stdout.WriteLine(StartupClock.Line());
        }
        // Everything made went back through the ledger; anything still in it was forgotten somewhere.
        if (_resources.Total > 0) stderr.WriteLine($"citybus: the window did not free everything it made: {_resources.Summary()} left");
        return _exit;
    }

    /// <summary>Opens the window, its font and sound device, and makes what every screen draws with.</summary>
    private void Open()
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        _measuring = options.Frames is not null;
        var flags = ConfigFlags.ResizableWindow;
        if (display.VSync && !_measuring) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        OpenWindow(_measuring);
        StartupClock.Mark("window open");
        SetExitKey(KeyboardKey.Null);
        GameIcon.SetOnWindow();
        if (!_measuring) RestorePlace();
        _shown = display.Version;

        _resources = new LiveResources();
        UiText.OpenFace(_resources, _stderr);
        StartupClock.Mark("font");
        _audio = RaylibAudio.Open(_resources, host.Log);
        StartupClock.Mark("sound device");
        // The clips are made on a worker meanwhile, so the first frame of a level does not wait for them
        // (with no sound device too: the mixer still makes what the scene plays).
        _audio.MakeAhead(() => { Sounds.MakeAll(); StartupClock.Mark("sounds made"); });
        _mirror = new AudioMirror(_audio);
        _textures = new TextureCache(_resources);
        _renderer = new SceneRenderer(_resources, _textures);
        _turnover = new SceneTurnover(_resources, _renderer, _textures, _audio, Log is { } logFile ? logFile.Write : null);
        _ui = new UiRenderer(_textures.Get) { Map = new KeyMap(settings.Controls) };
        _sizes = new UiSizes();
        _input = new InputReader { Map = new KeyMap(settings.Controls) };
        _controls = new OnScreenControls();
        _overlay = new AdsOverlay(ads, drawing: settings.DrawAds && !options.NoAds);
        _notice = new LinkNotice();
        _said = new ShortNotice();
        _controlsScreen = new ControlsScreen(settings.Controls, bound =>
        {
            settings = settings with { Controls = bound };
            SaveSettings(settings, _stderr);
            _input.Map = _ui.Map = new KeyMap(bound);
        });
        _controlsAsked = display.ControlsAsked;
    }

    /// <summary>Frees what the window made and closes it; gives what the last scene still held.</summary>
    private string Close()
    {
        _watching?.Dispose();
        if (options.ReloadEvery is not null) ReportLoad();
        var held = _turnover.Held();
        if (!_measuring) RememberPlace(_stderr);
        _mirror.Clear();
        _audio.Dispose();
        _renderer.Dispose();
        _textures.Dispose();
        UiText.CloseFace();
        CloseWindow();
        return held;
    }

    private void ReportLoad() => _stdout.WriteLine($"load {_turnover.Loads}: {_turnover.Figures(collect: true)}");

    /// <summary>One frame of the screen that is up: watching a replay, picking one, or playing. False ends the run.</summary>
    private bool Frame(int n, Action? beforeFrame)
    {
        if (WindowShouldClose() || app.QuitRequested) return false;
        KeyLatch.BeginFrame();
        FollowDisplay();
        _watch.Restart();
        if (n + 1 == options.CrashAtFrame) throw new DeliberateCrash(n + 1);
        int width = GetScreenWidth(), height = GetScreenHeight();
        // Reload runs step a fixed frame, so each load of a level sees the same frames and the figures compare.
        var dt = n == 0 || options.ReloadEvery is not null ? 1f / 60f : Math.Min(GetFrameTime(), LongestFrame);
        var f = new FrameAt(n, dt, UiLayout.Fit(width, height, display.UiScale), width, height);
        if (_watching is { } screen)
        {
            if (Watching is null) FollowHeldKeys(f);
            if (UpdateWatch(screen, f)) DrawWatch(screen, f);
            // A replay left from the start ends the run; one opened from the game gives the game back.
            else if (Watching is not null) return false;
            // Left for the game: the game is drawn behind this frame too, as the window reads its keys
            // again only when a frame is drawn; else the key that left the replay reaches the game next.
            else DrawBehind(f, null);
            return EndFrame(f);
        }
        if (options.ReloadEvery is { } every && n > 0 && n % every == 0 && host.Scenes.Current is { } loaded)
        {
            ReportLoad();
            host.Scenes.LoadScene(loaded.BuildIndex);
        }
        if (_picking is { } picker)
        {
            FollowHeldKeys(f);
            UpdatePick(picker, f);
            DrawBehind(f, picker);
            return EndFrame(f);
        }
        var play = UpdatePlay(f, beforeFrame);
        DrawPlay(f, play.ShowControls);
        return EndFrame(f, play.ShotAsked, filming: true);
    }

    /// <summary>The player's display choices and the game's pacing, applied when they change.</summary>
    private void FollowDisplay()
    {
        if (_shown != display.Version)
        {
            _shown = display.Version;
            ApplyDisplay(_overlay, _stderr);
            _pacing = -1;
        }
        if (!_measuring && _pacing != app.PacingVersion)
        {
            _pacing = app.PacingVersion;
            ApplyPacing();
        }
    }

    /// <summary>
    /// The end every screen's frame shares: the frame's figures, the player's screenshot, the film's
    /// frame while playing, and the measured run's last-frame shot. False ends the run (the film is over).
    /// </summary>
    private bool EndFrame(FrameAt f, bool shotAsked = false, bool filming = false)
    {
        _textures.EndFrame();
        _stats.Add(_watch.Elapsed.TotalMilliseconds);
        // The shot is of the frame just shown, before the notice that says it was taken.
        if (shotAsked) TakeScreenshot(_said, _stderr);
        if (filming && Film is { } film && !film.Frame(f.Dt, file => SaveScreenshot(file, _stderr))) return false;
        if (options.Screenshot is { } shot && f.N == options.Frames - 1 && !SaveScreenshot(shot, _stderr)) _exit = Cli.ExitFailed;
        return true;
    }

    // Watching a replay.

    /// <summary>False once the player has left the replay (it is freed then, and nothing is drawn).</summary>
    private bool UpdateWatch(WatchScreen screen, FrameAt f)
    {
        screen.Update(f.Dt, f.Layout);
        if (!screen.Closed) return true;
        screen.Dispose();
        _watching = null;
        return false;
    }

    private void DrawWatch(WatchScreen watch, FrameAt f)
    {
        var session = watch.Session;
        // Paused or sought, a replay is silent; playing, it sounds as the run did.
        var volume = session.Paused || session.Done ? 0 : session.Host.Audio.Volume * display.HeardVolume;
        _mirror.Sync(session.Scene, volume, f.Dt);
        _turnover.Check(session.Scene);
        BeginDrawing();
        _renderer.Draw(session.Scene, f.Width, f.Height, watch.View(f.Dt));
        // The run's own panels show as they did; the pointer is kept off them, nothing here is pressed.
        if (session.Scene is { } scene && watch.ShowsRunUi) _ui.Draw(scene, f.Layout, _sizes.For(scene, f.Layout), UiSizing.Nowhere, false, f.Width, f.Height);
        watch.DrawStrip(f.Layout, f.Width, f.Height);
        EndDrawing();
    }

    // Picking a replay.

    private void UpdatePick(ReplayPicker picker, FrameAt f)
    {
        picker.Update(f.Layout);
        if (picker.Picked is { } picked) _watching = new WatchScreen(new WatchSession(picked.Run), picked.Title);
        if (picker.Closed || picker.Picked is not null) _picking = null;
    }

    /// <summary>The game as it was, not running, with the replay list over it when there is one.</summary>
    private void DrawBehind(FrameAt f, ReplayPicker? picker)
    {
        BeginDrawing();
        _renderer.Draw(host.Scenes.Current, f.Width, f.Height);
        if (host.Scenes.Current is { } behind) _ui.Draw(behind, f.Layout, _sizes.For(behind, f.Layout), UiSizing.Nowhere, false, f.Width, f.Height);
        picker?.Draw(f.Layout, f.Width, f.Height);
        EndDrawing();
    }

    /// <summary>
    /// While a replay screen has the window, the game's keys follow what is held and press nothing: the
    /// key that leaves the screen is then already down for the game, not a new press of its Back.
    /// </summary>
    private void FollowHeldKeys(FrameAt f)
    {
        _input.Read(host.Input, f.Layout, host.Vehicles.Active, f.Dt);
        host.Input.DropPresses();
        host.Input.ClearDriving();
    }

    // Playing.

    /// <summary>
    /// The game's frame: the window's keys, the controls screen, input into the game (unless something
    /// over it holds the input), the engine frame, a replay asked for, and the sound.
    /// </summary>
    private (bool ShowControls, bool ShotAsked) UpdatePlay(FrameAt f, Action? beforeFrame)
    {
        if (!_measuring) KeepWindowedPlace();
        if (WindowKeys.FullscreenPressed(_input.Map)) display.Fullscreen = !display.Fullscreen;
        var shotAsked = WindowKeys.Pressed(_input.Map, GameAction.Screenshot);
        var (screenHolds, opening) = UpdateControlsScreen(f);

        var vehicle = host.Vehicles.Active;
        _input.Read(host.Input, f.Layout, vehicle, f.Dt);
        // The game's buttons are hit where their block is drawn; the window's own widgets take the pointer as it is.
        var pointer = host.Input.Pointer;
        host.Input.Pointer = _sizes.Last.ToLayout(pointer);
        // The controls screen holds the input while it is up; opened while driving, it pauses the level first.
        if (screenHolds)
        {
            var driving = opening && ShowsDrivingControls(host);
            host.Input.DropPresses();
            host.Input.ClearDriving();
            if (driving) host.Input.Tap(Key.Pause);
        }
        // An open promotion card holds the input: nothing of this frame reaches the game behind it.
        if (_overlay.Update(pointer, host.Input.PointerReleased, host.Input.WasPressed(Key.Escape)))
        {
            host.Input.DropPresses();
            host.Input.ClearDriving();
        }
        var showControls = ShowsDrivingControls(host);
        if (showControls)
        {
            _controls.Update(host.Vehicles.Scheme, pointer, host.Input.PointerDown, InputReader.PointerPressedNow(), f.Dt);
            _controls.Follow(host.Input, pointer, f.Dt);
            _controls.ApplyTo(host.Input);
        }
        beforeFrame?.Invoke();
        host.Frame(f.Dt);
        if (f.N == 0) StartupClock.Mark("first game frame");
        if (Viewer?.Take() is { } request)
        {
            _mirror.Clear();
            if (request.Pick == ReplayPick.Choose) _picking = new ReplayPicker(Viewer);
            else if (Viewer.Resolve(request.Pick, request.Key, host.Recorder) is { } run) _watching = new WatchScreen(new WatchSession(run.Run), run.Title);
        }
        _mirror.Sync(host.Scenes.Current, host.Audio.Volume * display.HeardVolume, f.Dt);
        _mirror.Click(Sounds.Click, host.Audio.ButtonPresses, display.HeardVolume);
        _turnover.Check(host.Scenes.Current);
        return (showControls, shotAsked);
    }

    /// <summary>Opens or runs the controls screen; whether it holds the input this frame (also the frame it closes in: the Escape that closed it goes no further).</summary>
    private (bool Holds, bool Opening) UpdateControlsScreen(FrameAt f)
    {
        var opening = !_controlsScreen.Open && (WindowKeys.Pressed(_input.Map, GameAction.Controls) || _controlsAsked != display.ControlsAsked);
        _controlsAsked = display.ControlsAsked;
        var holds = _controlsScreen.Open;
        if (opening) _controlsScreen.Show(settings.Controls, f.N);
        else _controlsScreen.Update(f.Layout, f.N);
        return (holds || _controlsScreen.Open, opening);
    }

    private void DrawPlay(FrameAt f, bool showControls)
    {
        BeginDrawing();
        var scene = host.Scenes.Current;
        _renderer.Draw(scene, f.Width, f.Height);
        if (f.N == 0) StartupClock.Mark("scene drawn");
        // The driving controls sit under the game's own UI, so its panels and buttons stay on top.
        var drawsControls = showControls && ShowsDrivingControls(host);
        if (drawsControls) ControlsView.Draw(_controls, host.Vehicles.Scheme, f.Layout);
        var sizing = _sizes.For(scene, f.Layout, drawsControls ? OnScreenControls.Areas(host.Vehicles.Scheme) : null);
        if (scene is not null) _ui.Draw(scene, f.Layout, sizing, host.Input.Pointer, host.Input.PointerDown, f.Width, f.Height, host.Focus.Shown);
        _overlay.Draw(f.Layout.Offset, f.Layout.Scale);
        _notice.Update(Links, f.Dt);
        _notice.Draw(f.Layout);
        _controlsScreen.Draw(f.Layout, f.Width, f.Height);
        _said.Update(f.Dt);
        _said.Draw(f.Layout);
        EndDrawing();
        if (f.N == 0) StartupClock.Mark("first frame drawn");
    }

    private void Quit(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        app.Quit();
    }

    /// <summary>
    /// The driving controls show while a player drives a bus in a level or the sandbox, and not while
    /// a panel that dims the scene (pause, a question) is up.
    /// </summary>
    public static bool ShowsDrivingControls(Host host)
    {
        var scene = host.Scenes.Current;
        if (scene?.Name is not (GameScenes.Level or GameScenes.Sandbox) || host.Vehicles.Active is null) return false;
        // In a level the wheel and pedals come with the in-level controls: not during an intro,
        // a stop or a scene camera, when the player cannot drive.
        if (scene.DrivingControls is { ActiveInHierarchy: false } || scene.DrivingControlsOutOfView) return false;
        return !SceneScan.AnyLive<UiPanel>(scene, DimsScene);
    }

    private static readonly Func<UiPanel, bool> DimsScene = p => p.DimsScene;

    /// <summary>The player's choices from the menu's display card, applied to this window and saved.</summary>
    private void ApplyDisplay(AdsOverlay overlay, TextWriter stderr)
    {
        overlay.Drawing = display.DrawAds && !options.NoAds;
        if (!options.Frames.HasValue) SetFullscreen(display.Fullscreen);
        settings = settings.With(display);
        SaveSettings(settings, stderr);
    }

    /// <summary>The settings as this window last saved them (or found them): what its next save changes from.</summary>
    private Settings? _savedSettings;

    /// <summary>Saves only what this window changed since its last save, over what another game may have saved meanwhile.</summary>
    private void SaveSettings(Settings next, TextWriter stderr)
    {
        if (next.Save(settingsFolder, stderr, since: _savedSettings)) _savedSettings = next;
    }

    /// <summary>The place and size of the window while it is not full screen, kept to come back to and to save.</summary>
    private DesktopRect _windowed;

    private void OpenWindow(bool measuring)
    {
        // Raylib saves a shot of its own on F12 into the folder the game was started from, which it
        // notes when the window opens. Opening it from a scratch folder that is then removed leaves
        // that shot nowhere to go; the game's own F12 saves into the pictures folder.
        var started = Environment.CurrentDirectory;
        var scratch = Directory.CreateTempSubdirectory("citybus-window-").FullName;
        try
        {
            Environment.CurrentDirectory = scratch;
            InitWindow(measuring ? DefaultWidth : settings.WindowWidth, measuring ? DefaultHeight : settings.WindowHeight, "City Bus");
        }
        finally
        {
            Environment.CurrentDirectory = started;
            try { Directory.Delete(scratch); }
            catch (IOException) { }
        }
    }

    /// <summary>Puts the window back where it was, or at the default size when that place is on no monitor now.</summary>
    private void RestorePlace()
    {
        var monitors = new List<DesktopRect>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            monitors.Add(new DesktopRect((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        if (WindowPlace.Restore(settings, monitors) is { } place) SetWindowPosition(place.X, place.Y);
        else if (settings.WindowX is not null) SetWindowSize(DefaultWidth, DefaultHeight);
        KeepWindowedPlace();
        if (display.Fullscreen) SetFullscreen(true);
    }

    /// <summary>Frames left before the window, just out of full screen, is put back to its old place.</summary>
    private int _restoreIn;

    /// <summary>
    /// Whether the window is full screen, kept here: raylib's own answer does not follow its toggle on
    /// X11, and the window always opens windowed.
    /// </summary>
    private bool _fullscreen;

    private void KeepWindowedPlace()
    {
        if (_fullscreen) return;
        if (_restoreIn > 0)
        {
            // Leaving full screen settles over a frame or two on X11; a size set at once is undone.
            if (--_restoreIn == 0)
            {
                SetWindowSize(_windowed.W, _windowed.H);
                SetWindowPosition(_windowed.X, _windowed.Y);
            }
            return;
        }
        var at = GetWindowPosition();
        _windowed = new DesktopRect((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        if (on) KeepWindowedPlace();
        _fullscreen = on;
        if (on)
        {
            // Full screen at the monitor's own size, not the window's.
            var monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }
        else
        {
            ToggleFullscreen();
            _restoreIn = 2;
        }
    }

    /// <summary>Saves the window's place, size and full screen for the next start.</summary>
    private void RememberPlace(TextWriter stderr)
    {
        KeepWindowedPlace();
        var place = settings.With(display) with
        {
            WindowX = _windowed.X,
            WindowY = _windowed.Y,
            WindowWidth = Math.Clamp(_windowed.W, Settings.MinWidth, Settings.MaxWidth),
            WindowHeight = Math.Clamp(_windowed.H, Settings.MinHeight, Settings.MaxHeight),
            Fullscreen = _fullscreen,
        };
        if (place != settings) SaveSettings(place, stderr);
        settings = place;
    }

    private void ApplyPacing()
    {
        // The player's choices hold over the game's own pacing calls (the levels ask for no vertical
        // sync and a high frame rate): those stay recorded in the app services, and are not applied.
        if (display.VSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        SetTargetFPS(display.FrameCap);
    }

    /// <summary>The player's screenshot key: a PNG in the pictures folder, and a line on screen saying where.</summary>
    private static void TakeScreenshot(ShortNotice said, TextWriter stderr)
    {
        string file;
        try
        {
            var folder = PicturesFolder.Resolve();
            Directory.CreateDirectory(folder);
            file = PicturesFolder.NewFile(folder, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"citybus: could not save a screenshot ({e.Message})");
            said.Show("Could not save the screenshot", ok: false, seconds: 4f);
            return;
        }
        if (SaveScreenshot(file, stderr)) said.Show("Saved screenshot", ok: true);
        else said.Show("Could not save the screenshot", ok: false, seconds: 4f);
    }

    /// <summary>Reads back the frame just shown and writes it as a PNG.</summary>
    private static bool SaveScreenshot(string file, TextWriter stderr)
    {
        var path = Path.GetFullPath(file);
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"citybus: could not write the screenshot {path} ({e.Message})");
            return false;
        }
        var image = LoadImageFromScreen();
        var ok = ExportImage(image, path);
        UnloadImage(image);
        if (!ok) stderr.WriteLine($"citybus: could not write the screenshot {path}");
        return ok;
    }
}
