using System.Diagnostics;
using CityBus.Tests.Desktop;

namespace CityBus.Tests.EndToEnd;

/// <summary>
/// The real game in a real window on a private X server, played with real X key events (xdotool), as a
/// person at the keyboard plays it; the trace shows what each key did.
/// </summary>
[Collection(WallClock.Name)]
public class RealInputTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    [Fact]
    public void Up_before_Start_does_nothing_Escape_pauses_the_intro_Enter_starts_and_H_sounds_the_horn()
    {
        using var level = LevelZero.Start();
        var (x, trace) = (level.Display, level.Trace);
        // The station intro: Up held drives nothing, Escape pauses and resumes.
        Hold(x.Name, "Up", 1.0);
        Press(x.Name, "Escape");
        WaitFor(trace, "\"op\":\"show\",\"target\":\"pause\"");
        Press(x.Name, "Escape");
        WaitFor(trace, "\"op\":\"hide\",\"target\":\"pause\"");
        // Enter skips the intro, Up still drives nothing, Enter again starts.
        Press(x.Name, "Return");
        WaitFor(trace, "\"op\":\"hide\",\"target\":\"Skip1\"");
        Hold(x.Name, "Up", 0.5);
        Press(x.Name, "Return");
        WaitFor(trace, "\"op\":\"engine\",\"target\":\"Player[0]\",\"value\":true");
        Hold(x.Name, "h", 0.5);
        WaitFor(trace, "\"op\":\"engine.audio\",\"target\":\"Player[0]\",\"value\":\"normal\"");
        level.StopGame();

        var lines = ReadShared(trace);
        int First(string part) => lines.FindIndex(l => l.Contains(part));
        var start = First("\"op\":\"hide\",\"target\":\"startbuttion\"");
        var engineOn = First("\"op\":\"engine\",\"target\":\"Player[0]\",\"value\":true");
        Assert.True(start >= 0 && engineOn > start, "the engine ran before Start was pressed");
        Assert.True(First("\"op\":\"show\",\"target\":\"pause\"") < First("\"op\":\"hide\",\"target\":\"Skip1\""), "the pause came after the intro");
        var hornOn = First("\"op\":\"engine.audio\",\"target\":\"Player[0]\",\"value\":\"off\"");
        Assert.True(hornOn > engineOn && First("\"value\":\"normal\"") > hornOn, "the horn did not sound from press to release");
        Assert.DoesNotContain(lines, l => l.Contains("\"target\":\"Main Menu\"") || l.Contains("\"target\":\"loading\""));
    }

    /// <summary>
    /// The controls screen as a player uses it: F1 while driving pauses the level and opens it, a click on
    /// the horn's key and a press of J moves the horn to J; after closing and resuming, H does nothing and
    /// J sounds the horn; the file keeps the new key.
    /// </summary>
    [Fact]
    public void F1_opens_the_controls_screen_where_the_horn_moves_to_J_and_J_then_sounds_it()
    {
        using var level = LevelZero.Start();
        var (x, trace, dir, window) = (level.Display, level.Trace, level.Dir, level.Window);
        const string hornOn = "\"op\":\"engine.audio\",\"target\":\"Player[0]\",\"value\":\"off\"";
        Press(x.Name, "Return");
        WaitFor(trace, "\"op\":\"hide\",\"target\":\"Skip1\"");
        Press(x.Name, "Return");
        WaitFor(trace, "\"op\":\"engine\",\"target\":\"Player[0]\",\"value\":true");

        Press(x.Name, "F1");
        WaitFor(trace, "\"op\":\"show\",\"target\":\"pause\"");
        // The horn's key cell: the sixth row of the table, first key column.
        Xdo(x.Name, "mousemove", "--window", window, "550", "314");
        Xdo(x.Name, "mousedown", "1");
        Thread.Sleep(100);
        Xdo(x.Name, "mouseup", "1");
        Thread.Sleep(300);
        Press(x.Name, "j");
        Until(() => File.ReadAllText(Path.Combine(dir, "settings.txt")).Contains("keys.horn = J") ? "saved" : null, "keys.horn = J in settings.txt");
        Press(x.Name, "Escape");
        Thread.Sleep(300);
        Press(x.Name, "Escape");
        WaitFor(trace, "\"op\":\"hide\",\"target\":\"pause\"");

        Hold(x.Name, "h", 0.5);
        Hold(x.Name, "j", 0.5);
        WaitFor(trace, hornOn);
        // The game reads the keys frame by frame, in order: once J's horn is in the trace, any horn of
        // H's would be there before it.
        Assert.Single(ReadShared(trace), l => l.Contains(hornOn));
    }

    /// <summary>
    /// With level 1 finished, the list opens level 2 to a real click on its tile. Each click is a press
    /// and a release sent together, as a quick tap or a trackpad gives them: both fall within one frame;
    /// so is the key tap that follows.
    /// </summary>
    [Fact]
    public void With_level_one_finished_a_one_frame_click_on_tile_two_opens_level_two()
    {
        using var game = LevelZero.Start(atMenu: true, "Save", "level0");
        var (x, trace, window) = (game.Display, game.Trace, game.Window);
        void Tap(int px, int py) => Xdo(x.Name, "mousemove", "--window", window, $"{px}", $"{py}", "mousedown", "1", "mouseup", "1");
        // Play, then Levels, then tile 2 (the second in the top row).
        Tap(640, 280);
        WaitFor(trace, "\"op\":\"show\",\"target\":\"ModePanel\"");
        Tap(640, 340);
        WaitFor(trace, "\"op\":\"show\",\"target\":\"LevelPanel\"");
        Tap(472, 264);
        WaitFor(trace, "\"op\":\"show\",\"target\":\"levels[1]\"");
        // Keys tapped as quickly: Enter starts; F1, which the window answers itself, opens the controls screen and pauses.
        WaitFor(trace, "\"op\":\"show\",\"target\":\"startbuttion\"");
        Xdo(x.Name, "keydown", "Return", "keyup", "Return");
        WaitFor(trace, "\"op\":\"engine\",\"target\":\"Player[0]\",\"value\":true");
        Xdo(x.Name, "keydown", "F1", "keyup", "F1");
        WaitFor(trace, "\"op\":\"show\",\"target\":\"pause\"");
    }

    /// <summary>
    /// The replay list opened from the level list and left with Escape gives the level list back: the
    /// Escape held over the frames after it is not a press of the list's Back. A click on tile 1 then
    /// reaches the tile and opens level 1.
    /// </summary>
    [Fact]
    public void Escape_out_of_the_replay_list_leaves_the_level_list_where_it_was()
    {
        using var game = LevelZero.Start(atMenu: true, "Save");
        var (x, trace, window) = (game.Display, game.Trace, game.Window);
        void Click(int px, int py) => Xdo(x.Name, "mousemove", "--window", window, $"{px}", $"{py}", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        Click(640, 280);
        WaitFor(trace, "\"op\":\"show\",\"target\":\"ModePanel\"");
        Click(640, 340);
        WaitFor(trace, "\"op\":\"show\",\"target\":\"LevelPanel\"");
        Hold(x.Name, "v", 0.15);
        // The replay list is the window's own and leaves no trace: give it time to come up.
        Thread.Sleep(1000);
        Hold(x.Name, "Escape", 0.2);
        Click(304, 264);
        WaitFor(trace, "\"op\":\"show\",\"target\":\"levels[0]\"");
        Assert.Single(ReadShared(trace), l => l.Contains("\"op\":\"show\",\"target\":\"ModePanel\""));
    }

    /// <summary>
    /// Level 0 in a real window on its own X server, focused and showing its intro, with a trace and a
    /// preferences folder of its own; disposing stops the game, then the server.
    /// </summary>
    private sealed class LevelZero : IDisposable
    {
        public required PrivateDisplay Display { get; init; }
        public required Process Game { get; init; }
        public required string Dir { get; init; }
        public required string Trace { get; init; }
        public string Window { get; private set; } = "";

        /// <summary>Level 0 at its intro; or, with <paramref name="atMenu"/>, the game from its splash screen up to the main menu, with the <paramref name="progress"/> keys stored.</summary>
        public static LevelZero Start(bool atMenu = false, params string[] progress)
        {
            foreach (var tool in new[] { "Xvfb", "xdotool" })
                if (!OnPath(tool)) Assert.Fail($"{tool} is missing: apt-get install -y xvfb xdotool (.ci/run installs both)");
            var dir = CitybusProcess.TempDir();
            var trace = Path.Combine(dir, "run.jsonl");
            var store = new CityBus.Engine.FilePreferences(dir);
            foreach (var key in progress) store.SetInt(key, 1);
            var x = PrivateDisplay.Start();
            string[] args = atMenu ? ["--trace", trace, "--prefs-dir", dir] : ["--level", "0", "--trace", trace, "--prefs-dir", dir];
            var level = new LevelZero { Display = x, Game = RealInputTests.Start(x.Name, args), Dir = dir, Trace = trace };
            try
            {
                level.Window = Until(() => Xdo(x.Name, "search", "--onlyvisible", "--name", "City Bus").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), "the game's window");
                Xdo(x.Name, "windowfocus", "--sync", level.Window);
                WaitFor(trace, atMenu ? "\"op\":\"scene\",\"target\":\"Main Menu\"" : "\"op\":\"show\",\"target\":\"Skip1\"");
                return level;
            }
            catch
            {
                level.Dispose();
                throw;
            }
        }

        public void StopGame()
        {
            if (!Game.HasExited) Game.Kill(entireProcessTree: true);
            Game.WaitForExit(10_000);
        }

        public void Dispose()
        {
            StopGame();
            Game.Dispose();
            Display.Dispose();
        }
    }

    private static Process Start(string display, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(CitybusProcess.Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "citybus-tests-data");
        // These games are stopped by a kill: their start markers stay in a folder no other game reads.
        start.Environment["XDG_STATE_HOME"] = CitybusProcess.TempDir();
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "citybus-tests-config");
        start.Environment["XDG_PICTURES_DIR"] = Path.Combine(Path.GetTempPath(), "citybus-tests-pictures");
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void Press(string display, string key) => Hold(display, key, 0.08);

    /// <summary>A real press lasts a frame or more; a zero-length tap could fall between two frames.</summary>
    private static void Hold(string display, string key, double seconds)
    {
        Xdo(display, "keydown", key);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Xdo(display, "keyup", key);
    }

    private static void WaitFor(string trace, string part) =>
        Until(() => ReadShared(trace).Any(l => l.Contains(part)) ? part : null, $"a trace line with {part}");

    private static T Until<T>(Func<T?> probe, string what) where T : class
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            if (probe() is { } found) return found;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no {what} within {Patience.TotalSeconds} s");
    }

    /// <summary>The trace while the game still writes it.</summary>
    private static List<string> ReadShared(string path)
    {
        if (!File.Exists(path)) return [];
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    private static string Xdo(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>An X server of the test's own, so its key events reach only this game's window.</summary>
    private sealed class PrivateDisplay : IDisposable
    {
        private readonly Process _server;
        public string Name { get; }

        private PrivateDisplay(Process server, string name) { _server = server; Name = name; }

        public static PrivateDisplay Start()
        {
            for (var n = 400 + Random.Shared.Next(200); n < 1000; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
                var server = Process.Start(start)!;
                server.OutputDataReceived += (_, _) => { };
                server.ErrorDataReceived += (_, _) => { };
                server.BeginOutputReadLine();
                server.BeginErrorReadLine();
                var watch = Stopwatch.StartNew();
                while (!server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
                if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new PrivateDisplay(server, $":{n}");
                if (!server.HasExited) server.Kill();
                server.Dispose();
            }
            throw new InvalidOperationException("no free X display number for a private Xvfb");
        }

        public void Dispose()
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
            _server.Dispose();
        }
    }
}
