/*
 * Drives the game's registered scenes without a window and hands back the autopilot's result.
 * Level loads the level scene directly, while FromSplash starts at the splash scene and leaves the
 * way to the level to the autopilot. The host keeps its trace in memory, and SetUps parses that
 * trace afterwards, so it has something to report only once a level scene has been loaded.
 */
using System.Text.Json;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>The real game, headless: the authored scenes, the autopilot at the wheel, the trace in memory.</summary>
internal sealed class Playthrough
{
    public Host Host { get; }
    public MemoryPreferences Prefs { get; }

    public Playthrough(MemoryPreferences? prefs = null, IReplayViewer? replays = null)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Host = new Host(new HostOptions { Prefs = Prefs, TraceToMemory = true, Log = new Log(TextWriter.Null), Replays = replays });
        GameScenes.Register(Host);
    }

    public AutopilotResult Level(int level, Answer answer = Answer.No, int? through = null)
    {
        // The level number is static rather than held by the host, so it has to be in place before
        // the scene loads.
        LevelSelection.LevelNo = level;
        Host.Scenes.LoadNow(GameScenes.Level);
        return AutopilotRun.Run(Host, LevelRoutes.For, new AutopilotOptions { Answer = answer, Through = through }, timeout: 900);
    }

    public AutopilotResult FromSplash(int level, Answer answer = Answer.No, int? through = null, double timeout = 900)
    {
        Host.Scenes.LoadNow(GameScenes.Splash);
        return AutopilotRun.FromSplash(Host, level, LevelRoutes.For, new AutopilotOptions { Answer = answer, Through = through }, timeout);
    }

    /// <summary>
    /// What each level's set-up left, read from the trace: the lines at time 0 after each start of the
    /// level scene. Per level: the bus variant shown last, the chase distance, and each paint material's texture.
    /// </summary>
    public List<SetUp> SetUps()
    {
        var result = new List<SetUp>();
        SetUp? current = null;
        foreach (var line in Host.Trace.Memory!)
        {
            var e = JsonDocument.Parse(line).RootElement;
            var op = e.GetProperty("op").GetString();
            var target = e.GetProperty("target").GetString()!;
            if (op == "scene")
            {
                // A scene line for anything but the level clears the current entry, so menu lines
                // at time 0 are not taken for set-up.
                current = target == GameScenes.Level ? new SetUp() : null;
                if (current is not null) result.Add(current);
                continue;
            }
            // The first line past time 0 closes the entry, and everything after it is skipped
            // until the next level scene line.
            if (current is null || e.GetProperty("t").GetDouble() > 0) { current = null; continue; }
            switch (op)
            {
                // A slash marks a path below the bus, such as Player[1]/x, which does not count.
                // Each match overwrites the one before, so the last bus shown wins.
                case "show" when target.StartsWith("Player[") && !target.Contains('/'):
                    current.Bus = target;
                    break;
                case "distance":
                    current.Distance = e.GetProperty("value").GetDouble();
                    break;
                case "texture" when target.StartsWith("bus1mat["):
                    current.Paint[target] = e.GetProperty("value").GetString()!;
                    break;
                case "show" or "hide" when target.StartsWith("Alllight["):
                    current.Lights[target] = op == "show";
                    break;
            }
        }
        return result;
    }

    internal sealed class SetUp
    {
        public string Bus = "";
        public double Distance;
        public Dictionary<string, string> Paint { get; } = new();
        public Dictionary<string, bool> Lights { get; } = new();
        /// <summary>
        /// PaintOf(2) looks up bus1mat[2], and gives an empty string when set-up traced no texture
        /// for it.
        /// </summary>
        public string PaintOf(int i) => Paint.TryGetValue($"bus1mat[{i}]", out var t) ? t : "";
    }
}
