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

    /// <summary>
    /// Runs until the window closes. An error that escapes a frame leaves a crash report in
    /// <paramref name="crashFolder"/> (when there is one), is shown in the window until the player
    /// closes it, and ends the run with exit 1.
    /// </summary>
    public int Run(TextWriter stdout, TextWriter stderr, Action? beforeFrame = null, string? crashFolder = null)
    {
        // Closing from outside (Ctrl+C, a stop from the desktop) ends the loop like the window's close
        // button, so the run in progress is kept.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Quit);
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Quit);
        ReplayPicker? picking = null;
        WatchScreen? watching = Watching is { } recording ? new WatchScreen(new WatchSession(recording), WatchScreen.TitleOf(recording, "recorded run"), leave: "quit") : null;
        SetTraceLogLevel(TraceLogLevel.Error);
        var measuring = options.Frames is not null; // measured runs keep the default size and place so figures compare
        var flags = ConfigFlags.ResizableWindow;
        if (display.VSync && !measuring) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        OpenWindow(measuring);
        StartupClock.Mark("window open");
        SetExitKey(KeyboardKey.Null);
        GameIcon.SetOnWindow();
        if (!measuring) RestorePlace();
        var pacing = -1;
        var shown = display.Version;

        var resources = new LiveResources();
        UiText.OpenFace(resources, stderr);
        StartupClock.Mark("font");
        var audio = RaylibAudio.Open(resources, host.Log);
        StartupClock.Mark("sound device");
        // The clips are made on a worker meanwhile, so the first frame of a level does not wait for them
        // (with no sound device too: the mixer still makes what the scene plays).
        audio.MakeAhead(Sounds.MakeAll);
        var mirror = new AudioMirror(audio);
        var textures = new TextureCache(resources);
        var renderer = new SceneRenderer(resources, textures);
        var turnover = new SceneTurnover(resources, renderer, textures, audio, Log is { } logFile ? logFile.Write : null);
        var ui = new UiRenderer(textures.Get) { Map = new KeyMap(settings.Controls) };
        var sizes = new UiSizes();
        var input = new InputReader { Map = new KeyMap(settings.Controls) };
        var controls = new OnScreenControls();
        var overlay = new AdsOverlay(ads, drawing: settings.DrawAds && !options.NoAds);
        var notice = new LinkNotice();
        var said = new ShortNotice();
        var controlsScreen = new ControlsScreen(settings.Controls, bound =>
        {
            settings = settings with { Controls = bound };
            settings.Save(settingsFolder, stderr);
            input.Map = ui.Map = new KeyMap(bound);
        });
        var controlsAsked = display.ControlsAsked;
        var stats = new FrameStats();
        var watch = new Stopwatch();
        var exit = Cli.ExitOk;
        var held = "";
        void ReportLoad() => stdout.WriteLine($"load {turnover.Loads}: {turnover.Figures(collect: true)}");
        try
        {
            // A first scene that failed to build is the run's error: reported, shown, and the window closed.
            FirstScene?.GetAwaiter().GetResult();
            for (var n = 0; options.Frames is not { } max || n < max; n++)
            {
                if (WindowShouldClose() || app.QuitRequested) break;
                KeyLatch.BeginFrame();
                if (shown != display.Version)
                {
                    shown = display.Version;
                    ApplyDisplay(overlay, stderr);
                    pacing = -1;
                }
                if (!measuring && pacing != app.PacingVersion)
                {
                    pacing = app.PacingVersion;
                    ApplyPacing();
                }
                watch.Restart();
                if (n + 1 == options.CrashAtFrame) throw new DeliberateCrash(n + 1);
                int width = GetScreenWidth(), height = GetScreenHeight();
                var layout = UiLayout.Fit(width, height, display.UiScale);
                // Reload runs step a fixed frame, so each load of a level sees the same frames and the figures compare.
                var dt = n == 0 || options.ReloadEvery is not null ? 1f / 60f : Math.Min(GetFrameTime(), LongestFrame);
                if (watching is { } screen)
                {
                    screen.Update(dt, layout);
                    if (screen.Closed)
                    {
                        screen.Dispose();
                        watching = null;
                        if (Watching is not null) break;
                        continue;
                    }
                    DrawWatch(screen, renderer, ui, sizes, mirror, turnover, layout, dt, width, height);
                    textures.EndFrame();
                    stats.Add(watch.Elapsed.TotalMilliseconds);
                    if (options.Screenshot is { } shot && n == options.Frames - 1 && !SaveScreenshot(shot, stderr)) exit = Cli.ExitFailed;
                    continue;
                }
                if (options.ReloadEvery is { } every && n > 0 && n % every == 0 && host.Scenes.Current is { } loaded)
                {
                    ReportLoad();
                    host.Scenes.LoadScene(loaded.BuildIndex);
                }
                if (picking is { } picker)
                {
                    picker.Update(layout);
                    if (picker.Picked is { } picked) watching = new WatchScreen(new WatchSession(picked.Run), picked.Title);
                    if (picker.Closed || picker.Picked is not null) picking = null;
                    // The game stays as it was behind the list, not running.
                    BeginDrawing();
                    renderer.Draw(host.Scenes.Current, width, height);
                    if (host.Scenes.Current is { } behind) ui.Draw(behind, layout, sizes.For(behind, layout), UiSizing.Nowhere, false, width, height);
                    picker.Draw(layout, width, height);
                    EndDrawing();
                    textures.EndFrame();
                    stats.Add(watch.Elapsed.TotalMilliseconds);
                    if (options.Screenshot is { } shot && n == options.Frames - 1 && !SaveScreenshot(shot, stderr)) exit = Cli.ExitFailed;
                    continue;
                }

                if (!measuring) KeepWindowedPlace();
                if (WindowKeys.FullscreenPressed(input.Map)) display.Fullscreen = !display.Fullscreen;
                var shotAsked = WindowKeys.Pressed(input.Map, GameAction.Screenshot);
                var opening = !controlsScreen.Open && (WindowKeys.Pressed(input.Map, GameAction.Controls) || controlsAsked != display.ControlsAsked);
                controlsAsked = display.ControlsAsked;
                // Also the frame it closes in: the Escape that closed it goes no further.
                var screenHolds = controlsScreen.Open;
                if (opening) controlsScreen.Show(settings.Controls, n);
                else controlsScreen.Update(layout, n);
                screenHolds |= controlsScreen.Open;

                var vehicle = host.Vehicles.Active;
                input.Read(host.Input, layout, vehicle);
                // The game's buttons are hit where their block is drawn; the window's own widgets take the pointer as it is.
                var pointer = host.Input.Pointer;
                host.Input.Pointer = sizes.Last.ToLayout(pointer);
                // The controls screen holds the input while it is up; opened while driving, it pauses the level first.
                if (screenHolds)
                {
                    var driving = opening && ShowsDrivingControls(host);
                    host.Input.DropPresses();
                    host.Input.ClearDriving();
                    if (driving) host.Input.Tap(Key.Pause);
                }
                // An open promotion card holds the input: nothing of this frame reaches the game behind it.
                if (overlay.Update(pointer, host.Input.PointerReleased, host.Input.WasPressed(Key.Escape)))
                {
                    host.Input.DropPresses();
                    host.Input.ClearDriving();
                }
                var showControls = ShowsDrivingControls(host);
                if (showControls)
                {
                    controls.Update(host.Vehicles.Scheme, pointer, host.Input.PointerDown, InputReader.PointerPressedNow(), dt);
                    controls.Follow(host.Input, pointer, dt);
                    controls.ApplyTo(host.Input);
                }
                beforeFrame?.Invoke();
                host.Frame(dt);
                if (n == 0) StartupClock.Mark("first game frame");
                if (Viewer?.Take() is { } request)
                {
                    mirror.Clear();
                    if (request.Pick == ReplayPick.Choose) picking = new ReplayPicker(Viewer);
                    else if (Viewer.Resolve(request.Pick, request.Key, host.Recorder) is { } run) watching = new WatchScreen(new WatchSession(run.Run), run.Title);
                }
                mirror.Sync(host.Scenes.Current, host.Audio.Volume * display.HeardVolume, dt);
                mirror.Click(Sounds.Click, host.Audio.ButtonPresses, display.HeardVolume);
                turnover.Check(host.Scenes.Current);

                BeginDrawing();
                var scene = host.Scenes.Current;
                renderer.Draw(scene, width, height);
                if (n == 0) StartupClock.Mark("scene drawn");
                // The driving controls sit under the game's own UI, so its panels and buttons stay on top.
                var drawsControls = showControls && ShowsDrivingControls(host);
                if (drawsControls) ControlsView.Draw(controls, host.Vehicles.Scheme, layout);
                var sizing = sizes.For(scene, layout, drawsControls ? OnScreenControls.Areas(host.Vehicles.Scheme) : null);
                if (scene is not null) ui.Draw(scene, layout, sizing, host.Input.Pointer, host.Input.PointerDown, width, height, host.Focus.Shown);
                overlay.Draw(layout.Offset, layout.Scale);
                notice.Update(Links, dt);
                notice.Draw(layout);
                controlsScreen.Draw(layout, width, height);
                said.Update(dt);
                said.Draw(layout);
                EndDrawing();
                if (n == 0) StartupClock.Mark("first frame drawn");
                textures.EndFrame();
                stats.Add(watch.Elapsed.TotalMilliseconds);
                // The shot is of the frame just shown, before the notice that says it was taken.
                if (shotAsked) TakeScreenshot(said, stderr);
                if (Film is { } film && !film.Frame(dt, f => SaveScreenshot(f, stderr))) break;

                if (options.Screenshot is { } file && n == options.Frames - 1 && !SaveScreenshot(file, stderr)) exit = Cli.ExitFailed;
            }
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
            watching?.Dispose();
            if (options.ReloadEvery is not null) ReportLoad();
            held = turnover.Held();
            if (!measuring) RememberPlace(stderr);
            mirror.Clear();
            audio.Dispose();
            renderer.Dispose();
            textures.Dispose();
            UiText.CloseFace();
            CloseWindow();
        }
        if (measuring)
        {
            stdout.WriteLine(stats.Summary() + $", {renderer.Shapes} shapes ({renderer.SettledShapes} settled) in {renderer.DrawCalls} draw calls, {renderer.Vertices} vertices, {renderer.Shadows} shadows, {renderer.Rebuilds} batch rebuilds");
            if (stats.Count > 2 * WarmUpFrames) stdout.WriteLine(stats.After(WarmUpFrames).Summary($"after the first {WarmUpFrames}"));
            stdout.WriteLine($"alive at the last frame: {held}");
            stdout.WriteLine(StartupClock.Line());
        }
        // Everything made went back through the ledger; anything still in it was forgotten somewhere.
        if (resources.Total > 0) stderr.WriteLine($"citybus: the window did not free everything it made: {resources.Summary()} left");
        return exit;
    }

    private void Quit(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        app.Quit();
    }

    private void DrawWatch(WatchScreen watch, SceneRenderer renderer, UiRenderer ui, UiSizes sizes, AudioMirror mirror, SceneTurnover turnover, UiLayout layout, float dt, int width, int height)
    {
        var session = watch.Session;
        // Paused or sought, a replay is silent; playing, it sounds as the run did.
        var volume = session.Paused || session.Done ? 0 : session.Host.Audio.Volume * display.HeardVolume;
        mirror.Sync(session.Scene, volume, dt);
        turnover.Check(session.Scene);
        BeginDrawing();
        renderer.Draw(session.Scene, width, height, watch.View(dt));
        // The run's own panels show as they did; the pointer is kept off them, nothing here is pressed.
        if (session.Scene is { } scene && watch.ShowsRunUi) ui.Draw(scene, layout, sizes.For(scene, layout), UiSizing.Nowhere, false, width, height);
        watch.DrawStrip(layout, width, height);
        EndDrawing();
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
        settings.Save(settingsFolder, stderr);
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
        if (place != settings) place.Save(settingsFolder, stderr);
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
