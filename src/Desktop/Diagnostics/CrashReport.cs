using System.Globalization;
using System.Text;

namespace CityBus.Desktop;

/// <summary>
/// What an exception that reaches the top of the game leaves behind: a small text file in the state
/// folder beside the log, with the time, the version, what was running and the exception. Progress
/// needs no saving here: every change is on disk when it is made. Nothing is sent anywhere.
/// </summary>
internal static class CrashReport
{
    /// <summary>Older reports beyond this many are removed, so crashes never fill the disk.</summary>
    private const int Kept = 5;

    /// <summary>What the game was doing, filled in by whoever runs it (the scene and level).</summary>
    public static Func<string>? Running { get; set; }

    /// <summary>The recording of the level being played when it happened, if any: kept beside the report so the crash can be replayed.</summary>
    public static Func<CityBus.Engine.Recording?>? Replay { get; set; }

    /// <summary>The arguments the game was started with.</summary>
    public static IReadOnlyList<string> CommandLine { get; set; } = [];

    /// <summary>
    /// The report of a run that ended without a word (found by the next start, see <see cref="RunMarker"/>):
    /// no error to show, so the time, the build, the level and the last log lines. Returns its path, or null.
    /// </summary>
    public static string? WriteUnexpected(string folder, DateTime now, int pid, string started, string version, string commandLine, string running, IReadOnlyList<string> lastLines)
    {
        var path = Path.Combine(folder, $"crash-{now:yyyyMMdd-HHmmss}-{pid}.txt");
        var text = new StringBuilder()
            .Append("City Bus crash report\n")
            .Append("time: ").Append(started).Append(" (started; it ended unexpectedly, found at ")
            .Append(now.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append(")\n")
            .Append("version: ").Append(version).Append('\n')
            .Append("command line: ").Append(commandLine).Append('\n')
            .Append("running: ").Append(running).Append('\n')
            .Append("ended: the process stopped without a word from the game, as a crash in a graphics or sound driver or a kill does\n")
            .Append("\nlast lines in the log:\n");
        foreach (var line in lastLines) text.Append(line).Append('\n');
        return Save(folder, path, text.ToString());
    }

    /// <summary>Writes the report into <paramref name="folder"/>; returns its path, or null when it could not be written.</summary>
    public static string? Write(string folder, Exception error)
    {
        var now = DateTime.UtcNow;
        var path = Path.Combine(folder, $"crash-{now:yyyyMMdd-HHmmss}-{Environment.ProcessId}.txt");
        string running;
        try { running = Running?.Invoke() ?? "start-up"; }
        catch (Exception e) { running = $"unknown ({e.GetType().Name})"; }
        var replay = WriteReplay(Path.ChangeExtension(path, CityBus.Engine.ReplayFile.Extension));
        var text = new StringBuilder()
            .Append("City Bus crash report\n")
            .Append("time: ").Append(now.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append('\n')
            .Append("version: ").Append(AppVersion.Text).Append('\n')
            .Append("system: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).Append(", ")
            .Append(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture).Append('\n')
            .Append("command line: citybus ").Append(string.Join(' ', CommandLine)).Append('\n')
            .Append("running: ").Append(running).Append('\n')
            .Append(replay is null ? "" : $"replay: {replay} (play it again: citybus --headless --replay {replay} --trace run.jsonl)\n")
            .Append('\n').Append(error).Append('\n')
            .ToString();
        return Save(folder, path, text);
    }

    private static string? Save(string folder, string path, string text)
    {
        try
        {
            Directory.CreateDirectory(folder);
            CityBus.Engine.DurableFile.Replace(path, text);
            Prune(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the level's recording so far; null when there is none or it could not be written.</summary>
    private static string? WriteReplay(string path)
    {
        CityBus.Engine.Recording? recording;
        // Whatever state the crash left, the report itself must still be written.
        try { recording = Replay?.Invoke(); }
        catch (Exception) { return null; }
        if (recording is not { Frames.Count: > 0 }) return null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            CityBus.Engine.DurableFile.Replace(path, CityBus.Engine.ReplayFile.ToBytes(recording));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The one line the player sees.</summary>
    public static string Line(string? path, Exception error) => path is null
        ? $"citybus: the game stopped on an error it did not expect ({error.GetType().Name}: {OneLine(error.Message)}); no crash report could be written"
        : $"citybus: the game stopped on an error it did not expect ({error.GetType().Name}: {OneLine(error.Message)}); a crash report is in {path}";

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    private static void Prune(string folder)
    {
        var dir = new DirectoryInfo(folder);
        var old = dir.GetFiles("crash-*.txt").OrderByDescending(f => f.Name, StringComparer.Ordinal).Skip(Kept)
            .Concat(dir.GetFiles("crash-*" + CityBus.Engine.ReplayFile.Extension).OrderByDescending(f => f.Name, StringComparer.Ordinal).Skip(Kept));
        foreach (var f in old)
        {
            try { f.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
