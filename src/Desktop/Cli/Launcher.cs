using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Desktop;

/// <summary>Builds the engine for a run and hands it to the window or the headless loop.</summary>
internal static class Launcher
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr, LogFile? logFile = null)
    {
        if (options.IconPath is { } icon) return WriteIcon(icon, stderr);
        if (options.Screenshot is { } shot && !CanWriteInto(shot, out var problem))
        {
            stderr.WriteLine($"citybus: --screenshot cannot write {OutsideText.Show(shot)} ({problem})");
            return Cli.ExitUsage;
        }
        Recording? recording = null;
        if (options.ReplayPath is { } replayPath)
        {
            try { recording = LevelRecording.Load(Path.GetFullPath(replayPath)); }
            catch (ReplayFileException e)
            {
                stderr.WriteLine($"citybus: {e.Message}");
                return Cli.ExitUsage;
            }
        }
        if (!options.Headless && !DisplayProbe.HasDisplay(out var why))
        {
            stderr.WriteLine($"citybus: no display was found ({why}); run with --headless for no window, or under Xvfb: xvfb-run -a citybus ...");
            return Cli.ExitNoDisplay;
        }
        // From here the run may end in a crash no handler sees (a graphics driver's): the marker lets the next start find it.
        using var marker = logFile is null ? null : RunMarker.Begin(logFile, stderr);
        if (options.BareLoop && !options.Headless) return BareLoop.Run(options, stdout);

        if (ProgressFolder.Resolve(options.PrefsDir, out var unusable) is not { } folder)
        {
            stderr.WriteLine($"citybus: {unusable}");
            return Cli.ExitUsage;
        }
        var (settingsFolder, oldSettings) = SettingsFolder.Resolve(options.PrefsDir, folder);
        var settings = Settings.Load(settingsFolder, stderr, oldSettings);
        // The menu's display card changes these; only a window applies and saves them, a headless run keeps them in memory.
        var display = settings.ToDisplayOptions();
        var app = new DesktopAppServices(settings.ApplicationId);
        StreamWriter? traceWriter = null;
        try
        {
            if (options.TracePath is { } tracePath)
            {
                // A pipe with no reader would stop the game at its first line, a device would swallow the trace.
                if (RegularFile.RefusedForWriting(Path.GetFullPath(tracePath)) is { } refused)
                {
                    stderr.WriteLine($"citybus: --trace cannot write {OutsideText.Show(tracePath)}: {refused}; give a file name");
                    return Cli.ExitUsage;
                }
                traceWriter = new StreamWriter(Path.GetFullPath(tracePath), append: false) { AutoFlush = false };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"citybus: --trace cannot write {OutsideText.Show(options.TracePath)}: {OutsideText.Show(e.Message)}");
            return Cli.ExitUsage;
        }

        var log = new Log(stderr);
        IPreferences prefs;
        try
        {
            prefs = new FilePreferences(folder, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            traceWriter?.Dispose();
            stderr.WriteLine($"citybus: {ProgressFolder.Describe(options.PrefsDir, folder)} cannot be used ({e.Message})");
            return Cli.ExitUsage;
        }

        // Promotion cards time out on the wall clock, never on game time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var ads = new PromoAds(() => clock.Elapsed.TotalSeconds);
        // Headless runs (tests, the autopilot) never start a browser; the trace still records every link.
        ILinkOpener links = options.Headless ? new RecordingLinks() : new LinkOpener(stderr);
        if (recording is not null && options.Headless) return ReplayHeadless(recording, traceWriter, log, stdout, stderr, [settings.Links, display]);

        var store = ReplayStore.Beside(folder, log);
        // Only a window can show a replay; headless, the watch buttons do nothing.
        var viewer = options.Headless ? null : new WindowReplayViewer(store, log);
        using var host = new Host(new HostOptions { Prefs = prefs, App = app, TraceWriter = traceWriter, Log = log, Ads = ads, Links = links, Replays = viewer, DataFolder = folder, Settings = [settings.Links, display] });
        GameScenes.Register(host);
        string Where() => host.Scenes.Current is not { } scene ? "no scene yet"
            : scene.Name == GameScenes.Level ? $"level {LevelSelection.LevelNo}" : $"the {scene.Name} scene";
        CrashReport.Running = () => $"{Where()}, game time {host.Clock.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s";
        if (logFile is not null)
        {
            logFile.Write($"citybus {AppVersion.Text} started: {string.Join(' ', CrashReport.CommandLine)}");
            host.Scenes.Loaded += _ => logFile.Write($"loaded {Where()}");
        }
        if (recording is not null)
            return new WindowLoop(host, app, options, settings, ads, display, settingsFolder) { Watching = recording }.Run(stdout, stderr);

        var recorder = LevelRecording.Attach(host, run => store.Save(run, LevelRecording.KeyOf(run)));
        // A crash report carries the level's recording up to the crash, so the crash can be played again.
        Recording? crashed = null;
        CrashReport.Replay = () => recorder.SoFar() ?? crashed;
        try
        {
            if (options.Autopilot && options.Headless && options.Frames is null) return RunAutopilot(host, options, stdout, stderr);

            if (options.Headless)
            {
                LoadFirstScene(host, options);
                var (headlessPilot, _) = options.Autopilot ? Pilot(host, options) : (null, null);
                return new HeadlessLoop(host, app).Run(options.Frames, stdout, headlessPilot, options.CrashAtFrame);
            }
            // The first scene is built on a worker while the window, its font and the sound device open;
            // the window waits for it before its first frame. The engine's hottest methods are compiled
            // on another meanwhile, so the first frame does not wait for the JIT either.
            // (The autopilot looks at the scene as it is made, so a run it drives builds it first.)
            void Load()
            {
                LoadFirstScene(host, options);
                StartupClock.Mark("scene built");
            }
            _ = Task.Run(() => HotCode.Prepare(typeof(Host).Assembly));
            var loading = options.Autopilot ? Task.CompletedTask : Task.Run(Load);
            if (options.Autopilot) Load();
            var (pilot, done) = options.Autopilot ? Pilot(host, options) : (null, null);
            var film = options.FilmDir is { } filmFolder && done is not null ? new FilmReel(filmFolder, done, () => LevelSelection.LevelNo) : null;
            return new WindowLoop(host, app, options, settings, ads, display, settingsFolder) { Viewer = viewer, Links = links as LinkOpener, Log = logFile, Film = film, FirstScene = loading }.Run(stdout, stderr, pilot, logFile?.Folder);
        }
        catch
        {
            crashed = recorder.Current;
            throw;
        }
        finally
        {
            // The run in progress is kept too: a closed window or a stopped tool still leaves its replay.
            recorder.Stop();
        }
    }

    /// <summary>
    /// Plays a recording through with no window, as fast as the CPU allows; the trace is the original
    /// run's. The summary says what the replay did: a run that ends otherwise than it was recorded
    /// did not play as it went, and exits 1.
    /// </summary>
    private static int ReplayHeadless(Recording recording, TextWriter? traceWriter, Log log, TextWriter stdout, TextWriter stderr, IReadOnlyList<object> gameSettings)
    {
        using var host = new Host(Replayer.Options(recording, new HostOptions { TraceWriter = traceWriter, Log = log, Settings = gameSettings }));
        GameScenes.Register(host);
        var level = LevelRecording.LevelOf(recording);
        CrashReport.Running = () => $"a replay of level {level}, game time {host.Clock.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s";
        var replayer = LevelRecording.Replay(host, recording);
        var completedAt = -1;
        while (replayer.Step())
            if (completedAt < 0 && LevelRecording.IsFinished(host)) completedAt = replayer.Position;
        host.Trace.Flush();
        var seconds = recording.Seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var end = completedAt >= 0 ? "the level was completed" : "the level was not completed";
        var line = $"citybus: replayed level {level}: {recording.Frames.Count} frames, {seconds} s; {end}";
        if ((completedAt >= 0) == recording.Finished)
        {
            stdout.WriteLine(line);
            return Cli.ExitOk;
        }
        stderr.WriteLine($"{line}, though the recording says it was{(recording.Finished ? "" : " not")}: it did not play as it was recorded");
        return Cli.ExitFailed;
    }

    private static int WriteIcon(string file, TextWriter stderr)
    {
        if (!CanWriteInto(file, out var problem))
        {
            stderr.WriteLine($"citybus: --write-icon cannot write {file} ({problem})");
            return Cli.ExitUsage;
        }
        if (GameIcon.Write(Path.GetFullPath(file))) return Cli.ExitOk;
        stderr.WriteLine($"citybus: could not write the icon {file}");
        return Cli.ExitFailed;
    }

    /// <summary>The screenshot's folder exists or can be made, so a long run does not end in a file that cannot be written.</summary>
    private static bool CanWriteInto(string file, out string problem)
    {
        problem = "";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>A film holds each offer on screen this long before the autopilot answers it, so a person can read it.</summary>
    public const double FilmOfferSeconds = 2.0;

    private static AutopilotOptions PilotOptions(RunOptions options) => new()
    {
        Answer = options.Answer,
        Through = options.Through,
        AnswerAfter = options.FilmDir is null ? 0 : FilmOfferSeconds,
    };

    /// <summary>The autopilot's tick for a window (or a fixed number of headless frames): it drives while you watch; and whether it is done.</summary>
    private static (Action Tick, Func<bool> Done) Pilot(Host host, RunOptions options)
    {
        if (options.FromSplash)
        {
            var door = new FrontDoor(host, options.Level!.Value, LevelRoutes.For, PilotOptions(options));
            return (door.Tick, () => door.IsOver || door.Pilot.IsDone);
        }
        var pilot = new Autopilot(host, LevelRoutes.For, PilotOptions(options));
        return (pilot.Tick, () => pilot.IsDone);
    }

    /// <summary>Plays headless as fast as the CPU allows; exit 0 when done, 3 with one line saying where it got stuck.</summary>
    private static int RunAutopilot(Host host, RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var level = options.Level!.Value;
        AutopilotResult result;
        if (options.FromSplash)
        {
            host.Scenes.LoadNow(GameScenes.Splash);
            result = AutopilotRun.FromSplash(host, level, LevelRoutes.For, PilotOptions(options), options.Timeout);
        }
        else
        {
            LevelSelection.LevelNo = level;
            host.Scenes.LoadNow(GameScenes.Level);
            result = AutopilotRun.Run(host, LevelRoutes.For, PilotOptions(options), options.Timeout);
        }
        host.Trace.Flush();
        if (result.Success)
        {
            stdout.WriteLine($"citybus: {result.Message}; most sequences pending at once: {result.PeakPending}");
            return Cli.ExitOk;
        }
        stderr.WriteLine($"citybus: {result.Message}");
        return Cli.ExitStuck;
    }

    private static void LoadFirstScene(Host host, RunOptions options)
    {
        if (options.Sandbox)
        {
            host.Scenes.LoadNow(GameScenes.Sandbox);
        }
        else if (options.Level is { } level)
        {
            LevelSelection.LevelNo = level;
            host.Scenes.LoadNow(GameScenes.Level);
        }
        else
        {
            host.Scenes.LoadNow(GameScenes.Splash);
        }
    }
}
