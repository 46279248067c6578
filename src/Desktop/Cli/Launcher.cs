using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Desktop;

/// <summary>Builds the engine for a run and hands it to the window or the headless loop.</summary>
internal static class Launcher
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (!options.Headless && !DisplayProbe.HasDisplay(out var why))
        {
            stderr.WriteLine($"citybus: no display was found ({why}); run with --headless for no window, or under Xvfb: xvfb-run -a citybus ...");
            return Cli.ExitNoDisplay;
        }
        if (options.BareLoop && !options.Headless) return BareLoop.Run(options, stdout);

        var app = new DesktopAppServices();
        StreamWriter? traceWriter = null;
        try
        {
            if (options.TracePath is { } tracePath)
                traceWriter = new StreamWriter(Path.GetFullPath(tracePath), append: false) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"citybus: --trace cannot write {options.TracePath}: {e.Message}");
            return Cli.ExitUsage;
        }

        var log = new Log(stderr);
        IPreferences prefs;
        try
        {
            prefs = new FilePreferences(options.PrefsDir is { } dir ? Path.GetFullPath(dir) : FilePreferences.DefaultFolder(), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            traceWriter?.Dispose();
            stderr.WriteLine($"citybus: --prefs-dir cannot be used ({e.Message})");
            return Cli.ExitUsage;
        }

        using var host = new Host(new HostOptions { Prefs = prefs, App = app, TraceWriter = traceWriter, Log = log });
        GameScenes.Register(host);
        LoadFirstScene(host, options);

        return options.Headless
            ? new HeadlessLoop(host, app).Run(options.Frames, stdout)
            : new WindowLoop(host, app, options).Run(stdout, stderr);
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
