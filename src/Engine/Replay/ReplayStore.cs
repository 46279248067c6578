using System.Globalization;

namespace CityBus.Engine;

/// <summary>
/// The replays folder beside the preference file: the last few runs, and each key's best run (a
/// finished run beats an unfinished one, then the quicker finish). Files are replaced durably
/// (<see cref="DurableFile"/>), so a crash leaves the old file or the new one, never half of one; two
/// games at once compare and replace a level's best under the folder's lock.
/// </summary>
public sealed class ReplayStore(string folder, Log log, Func<DateTime>? now = null)
{
    public const string FolderName = "replays";
    public const int LastKept = 5;
    /// <summary>Taken while the kept runs are pruned and a level's best is compared and replaced.</summary>
    public const string LockName = "replays.lock";
    private const string LastPrefix = "last-";
    private const string BestPrefix = "best-";

    private readonly Func<DateTime> _now = now ?? (() => DateTime.UtcNow);

    /// <summary>The folder of replays inside the folder of the preference store.</summary>
    public static ReplayStore Beside(string prefsFolder, Log log) => new(Path.Combine(prefsFolder, FolderName), log);

    public string Folder { get; } = folder;

    /// <summary>Keeps a run under <paramref name="key"/> (a level: "level3"); never throws: a failed write is said once on the log.</summary>
    public void Save(Recording recording, string key)
    {
        if (recording.Frames.Count == 0) return;
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = ReplayFile.ToBytes(recording);
            var stamp = _now().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var last = Path.Combine(Folder, $"{LastPrefix}{stamp}-{key}{ReplayFile.Extension}");
            for (var n = 2; File.Exists(last); n++) last = Path.Combine(Folder, $"{LastPrefix}{stamp}-{n}-{key}{ReplayFile.Extension}");
            DurableFile.Replace(last, bytes);
            // Two games may finish the same level at once: the quicker run must be the one kept.
            using (FileLock.Take(Path.Combine(Folder, LockName), TimeSpan.FromSeconds(3)))
            {
                foreach (var old in LastRuns().Skip(LastKept)) File.Delete(old);
                var best = BestPath(key);
                if (IsBetter(recording, best)) DurableFile.Replace(best, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"citybus: could not keep the replay of this run in {Folder} ({e.Message})");
        }
    }

    /// <summary>The last runs kept, newest first.</summary>
    public IReadOnlyList<string> LastRuns() => Directory.Exists(Folder)
        ? Directory.GetFiles(Folder, LastPrefix + "*" + ReplayFile.Extension).OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToList()
        : [];

    /// <summary>The newest kept run of <paramref name="key"/>, if any.</summary>
    public string? LastOf(string key) => LastRuns().FirstOrDefault(p => Path.GetFileNameWithoutExtension(p).EndsWith("-" + key, StringComparison.Ordinal));

    /// <summary>The best run of <paramref name="key"/>, if one was kept.</summary>
    public string? BestOf(string key) => File.Exists(BestPath(key)) ? BestPath(key) : null;

    private string BestPath(string key) => Path.Combine(Folder, BestPrefix + key + ReplayFile.Extension);

    private static bool IsBetter(Recording run, string bestPath)
    {
        if (!run.Finished) return false;
        if (!File.Exists(bestPath)) return true;
        try
        {
            var best = ReplayFile.Load(bestPath, run.Start.Version);
            return !best.Finished || FinishSeconds(run) < FinishSeconds(best);
        }
        catch (ReplayFileException)
        {
            // A best run of another version (or a damaged one) cannot be watched; this one can.
            return true;
        }
    }

    /// <summary>Seconds from the start to the finish.</summary>
    public static double FinishSeconds(Recording r) => r.Frames.Take(Math.Max(r.FinishedAt, 0)).Sum(f => (double)f.Seconds);
}
