using System.Reflection;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Every level played is recorded: from the level scene's start to the next load, with the selected
/// level and the finish (the completion panel showing).
/// </summary>
public static class LevelRecording
{
    private const string LevelNoKey = nameof(LevelSelection.LevelNo);

    /// <summary>The game's version; a replay plays only recordings of its own version.</summary>
    public static string Version { get; } =
        typeof(LevelRecording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(LevelRecording).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Starts recording every level this host plays; <paramref name="ended"/> gets each run as it ends.</summary>
    public static Recorder Attach(Host host, Action<Recording>? ended = null)
    {
        var recorder = new Recorder(host, new RecorderOptions
        {
            Version = Version,
            Records = scene => scene == GameScenes.Level,
            Statics = () => [new(LevelNoKey, LevelSelection.LevelNo)],
            Finished = () => IsFinished(host),
            Ended = ended,
        });
        host.Recorder = recorder;
        return recorder;
    }

    /// <summary>
    /// Reads a kept run and checks it is one this game can play: a level scene, a level it has, and
    /// only the values it records. Every failure is a <see cref="ReplayFileException"/> naming the file.
    /// </summary>
    public static Recording Load(string path)
    {
        var recording = ReplayFile.Load(path, Version);
        if (Problem(recording) is { } why) throw new ReplayFileException($"{OutsideText.Show(path)} {why}");
        return recording;
    }

    /// <summary>Why the game cannot play <paramref name="recording"/>, or null when it can.</summary>
    public static string? Problem(Recording recording)
    {
        var start = recording.Start;
        if (start.Scene != GameScenes.Level) return $"starts in a scene this game does not record: '{OutsideText.Show(start.Scene)}'";
        if (start.Statics.FirstOrDefault(s => s.Key != LevelNoKey) is { Key: { } other }) return $"holds a value this game does not keep: '{OutsideText.Show(other)}'";
        var level = LevelOf(recording);
        if (level is < 0 or >= Content.CityData.LevelCount) return $"is of level {level}; this game has levels 0 to {Content.CityData.LevelCount - 1}";
        if (start.Prefs.FirstOrDefault(p => !FilePreferences.IsValidKey(p.Key)) is { Key: { } bad }) return $"holds a progress key that is not one: '{OutsideText.Show(bad)}'";
        return null;
    }

    /// <summary>The level of a recording.</summary>
    public static int LevelOf(Recording recording) => recording.Start.Static(LevelNoKey);

    /// <summary>What a level's runs are kept under in the replays folder.</summary>
    public static string KeyOf(int level) => $"level{level}";

    public static string KeyOf(Recording recording) => KeyOf(LevelOf(recording));

    /// <summary>Puts the host where the recording started and loads the level; then step the replayer.</summary>
    public static Replayer Replay(Host host, Recording recording) =>
        new(host, recording, start => LevelSelection.LevelNo = start.Static(LevelNoKey));

    /// <summary>
    /// Keeps the game's own level and director while a replay runs beside it (a replay's level sets
    /// both as it begins); disposing puts them back, so the game carries on where it was.
    /// </summary>
    public static IDisposable KeepGameStatics() => new Kept(LevelSelection.LevelNo, Gameplay.Instance);

    private sealed class Kept(int levelNo, Gameplay? director) : IDisposable
    {
        public void Dispose()
        {
            LevelSelection.LevelNo = levelNo;
            Gameplay.Instance = director;
        }
    }

    /// <summary>What a "watch" button asks for: this level's run now or its best, or the list of kept runs.</summary>
    public static void Watch(Host host, ReplayPick pick) =>
        host.Replays.Watch(pick, pick == ReplayPick.Choose ? null : KeyOf(LevelSelection.LevelNo));

    /// <summary>Whether the level on <paramref name="host"/> is complete (its completion panel showing).</summary>
    public static bool IsFinished(Host host) =>
        Gameplay.Instance is { } g && g.Object?.Scene == host.Scenes.Current && g.complete is { ActiveInHierarchy: true };
}
