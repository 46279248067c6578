using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The best drive of each level, kept in best.txt beside the progress: one line per level. Two games
/// may share the folder, so each new best takes the progress folder's lock, re-reads the file, keeps
/// the better drive of each level from both and replaces the file durably (temporary file, flush,
/// rename): neither game loses the other's levels. A file that does not read as such is put aside as
/// best.txt.bad and the game starts from none, saying so once on standard error. With no data folder
/// (tests, replays) the results live in memory only.
/// </summary>
public sealed class BestResults
{
    public const string FileName = "best.txt";
    private const string Header = "# citybus best drives v1";
    /// <summary>Another game holds the lock for a few milliseconds; this long means it is stuck.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(3);
    private static readonly ConditionalWeakTable<Host, BestResults> ByHost = new();

    private readonly Dictionary<int, DrivingScore> _best = new();
    private readonly string? _path;
    private readonly string? _lockPath;
    private readonly Log _log;

    public BestResults(string? folder, Log log)
    {
        _log = log;
        if (folder is null) return;
        _path = Path.Combine(folder, FileName);
        _lockPath = Path.Combine(folder, FilePreferences.LockName);
        Take(Load());
    }

    /// <summary>The results of the host's data folder, brought up to date with what other games wrote.</summary>
    public static BestResults Of(Host host)
    {
        var results = ByHost.GetValue(host, h => new BestResults(h.DataFolder, h.Log));
        results.Refresh();
        return results;
    }

    public DrivingScore? For(int level) => _best.TryGetValue(level, out var s) ? s : null;

    /// <summary>Takes in the bests another game wrote since this one last read the file.</summary>
    public void Refresh()
    {
        if (_path is not null) Take(Load());
    }

    /// <summary>Keeps <paramref name="score"/> if it is the level's first or beats its best; true if it did.</summary>
    public bool Offer(int level, DrivingScore score)
    {
        if (_path is null) return Keep(level, score);
        try
        {
            using (FileLock.Take(_lockPath!, LockWait))
            {
                DurableFile.ClearLeftovers(_path);
                Take(Load());
                if (!Keep(level, score)) return false;
                DurableFile.Replace(_path, Format());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Keep(level, score);
            _log.Once($"citybus: best drives cannot be saved to {_path} ({e.Message})");
        }
        return true;
    }

    private bool Keep(int level, DrivingScore score)
    {
        if (_best.TryGetValue(level, out var old) && !score.Beats(old)) return false;
        _best[level] = score;
        return true;
    }

    /// <summary>Keeps the better of each level's drive here and on disk.</summary>
    private void Take(Dictionary<int, DrivingScore>? disk)
    {
        if (disk is null) return;
        foreach (var (level, score) in disk) Keep(level, score);
    }

    /// <summary>The file's drives; null when there is none or it cannot be read (said once).</summary>
    private Dictionary<int, DrivingScore>? Load()
    {
        var read = DurableFile.Read(_path!);
        if (read.Refused is { } why) { _log.Once($"citybus: best drives in {_path} cannot be read ({why}); they are kept in memory this time"); return null; }
        if (read.Text is not { } text) return null;
        var disk = new Dictionary<int, DrivingScore>();
        try
        {
            foreach (var raw in text.Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                var (level, score) = Parse(line);
                disk[level] = score;
            }
            return disk;
        }
        catch (FormatException)
        {
            try { File.Move(_path!, _path + ".bad", overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _log.Once($"citybus: best drives in {_path} were damaged; put aside as {FileName}.bad, starting afresh");
            return null;
        }
    }

    private string Format()
    {
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var (level, s) in _best.OrderBy(p => p.Key))
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"level={level} stars={s.Stars} seconds={s.Seconds:0.0} passengers={s.Passengers} touches={s.Touches} kerbs={s.PavementHits} harsh={s.HarshBrakes} red={s.RedLights}\n"));
        return sb.ToString();
    }
    private static (int Level, DrivingScore Score) Parse(string line)
    {
        var fields = new Dictionary<string, string>();
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0) throw new FormatException(line);
            fields[part[..eq]] = part[(eq + 1)..];
        }
        int Int(string key) => fields.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : throw new FormatException(line);
        var seconds = fields.TryGetValue("seconds", out var sv) && double.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0 && double.IsFinite(d) ? d : throw new FormatException(line);
        // Drives saved before signals have no red-light count.
        var red = fields.ContainsKey("red") ? Int("red") : 0;
        var level = Int("level");
        var stars = Int("stars");
        if (level >= Content.CityData.LevelCount || stars is < 1 or > 3) throw new FormatException(line);
        return (level, new DrivingScore(seconds, Int("passengers"), Int("touches"), Int("kerbs"), Int("harsh"), stars, red));
    }
}
