using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The best drive of each level, kept in best.txt beside the progress: one line per level, written
/// whole (temporary file, flush, rename) when a level's best improves. A file that does not read as
/// such is put aside as best.txt.bad and the game starts from none, saying so once on standard error.
/// With no data folder (tests, replays) the results live in memory only.
/// </summary>
public sealed class BestResults
{
    public const string FileName = "best.txt";
    private const string Header = "# citybus best drives v1";
    private static readonly ConditionalWeakTable<Host, BestResults> ByHost = new();

    private readonly Dictionary<int, DrivingScore> _best = new();
    private readonly string? _path;
    private readonly Log _log;

    public BestResults(string? folder, Log log)
    {
        _log = log;
        if (folder is null) return;
        _path = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The results of the host's data folder, read once per host.</summary>
    public static BestResults Of(Host host) => ByHost.GetValue(host, h => new BestResults(h.DataFolder, h.Log));

    public DrivingScore? For(int level) => _best.TryGetValue(level, out var s) ? s : null;

    /// <summary>Keeps <paramref name="score"/> if it is the level's first or beats its best; true if it did.</summary>
    public bool Offer(int level, DrivingScore score)
    {
        if (_best.TryGetValue(level, out var old) && !score.Beats(old)) return false;
        _best[level] = score;
        Save();
        return true;
    }

    private void Load()
    {
        var read = DurableFile.Read(_path!);
        if (read.Refused is { } why) { _log.Once($"citybus: best drives in {_path} cannot be read ({why}); they are kept in memory this time"); return; }
        if (read.Text is not { } text) return;
        try
        {
            foreach (var raw in text.Split('\n'))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                var (level, score) = Parse(line);
                _best[level] = score;
            }
        }
        catch (FormatException)
        {
            _best.Clear();
            try { File.Move(_path!, _path + ".bad", overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _log.Once($"citybus: best drives in {_path} were damaged; put aside as {FileName}.bad, starting afresh");
        }
    }

    private void Save()
    {
        if (_path is null) return;
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var (level, s) in _best.OrderBy(p => p.Key))
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"level={level} stars={s.Stars} seconds={s.Seconds:0.0} passengers={s.Passengers} touches={s.Touches} kerbs={s.PavementHits} harsh={s.HarshBrakes} red={s.RedLights}\n"));
        try { DurableFile.Replace(_path, sb.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Once($"citybus: best drives cannot be saved to {_path} ({e.Message})");
        }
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
