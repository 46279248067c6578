using System.Globalization;
using System.Text;

namespace CityBus.Engine;

/// <summary>
/// The preference store on disk: one "key=value" line per key, sorted, in prefs.txt. Every set and
/// delete is written to a temporary file in the same folder, flushed to disk and renamed over the old
/// one before the call returns, so a crash or power cut leaves either the old file or the new one.
/// A file that cannot be read is kept aside under a new name and the store starts empty.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "prefs.txt";
    private const string Header = "# citybus preferences v1";
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    public FilePreferences(string folder, Log? log = null)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        _log = log ?? new Log();
        Load(_log);
    }

    /// <summary>False after a write failed (disk full, folder gone); the next change tries again.</summary>
    public bool Saved { get; private set; } = true;

    public string Folder { get; }
    public string FilePath { get; }
    public IReadOnlyDictionary<string, int> All => _values;

    /// <summary>$XDG_DATA_HOME/citybus, else ~/.local/share/citybus.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "citybus");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "citybus");
    }

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    /// <summary>Removes every key (the support command's reset; game code never does this).</summary>
    public void Clear()
    {
        _values.Clear();
        Save();
    }

    /// <summary>Keys are stored one per line as key=value, so they may not hold those characters.</summary>
    public static bool IsValidKey(string key) =>
        key.Length > 0 && key.Length <= 200 && key.All(c => c > ' ' && c != '=' && c != '#' && c < 0x7f);

    private static void CheckKey(string key)
    {
        if (!IsValidKey(key)) throw new ArgumentException($"preference key '{key}' is not a printable ASCII word without '=' or '#'", nameof(key));
    }

    private void Load(Log log)
    {
        if (!File.Exists(FilePath)) return;
        string? problem = null;
        try
        {
            var lines = File.ReadAllLines(FilePath, Encoding.UTF8);
            if (lines.Length == 0 || lines[0] != Header) problem = "it does not start with the expected header";
            for (var i = 1; problem is null && i < lines.Length; i++)
            {
                var line = lines[i];
                if (line.Length == 0) continue;
                var eq = line.IndexOf('=');
                if (eq <= 0) { problem = $"line {i + 1} is not key=value"; break; }
                var key = line[..eq];
                if (!IsValidKey(key) || !int.TryParse(line[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                {
                    problem = $"line {i + 1} has a bad key or value";
                    break;
                }
                _values[key] = value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problem = e.Message;
        }
        if (problem is null) return;
        _values.Clear();
        var aside = Path.Combine(Folder, $"prefs.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Guid.NewGuid().ToString("N")[..6]}.txt");
        try
        {
            File.Move(FilePath, aside);
            log.Error($"citybus: the preference file {FilePath} could not be read ({problem}); it was kept as {aside} and progress starts empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"citybus: the preference file {FilePath} could not be read ({problem}) and could not be moved aside ({e.Message}); progress starts empty");
        }
    }

    /// <summary>
    /// Writes the whole store. A failed write never reaches game code (a button press or a level's
    /// last stop must not crash the game): the values stay in memory, the old file stays as it was,
    /// the player is told once, and every later change tries again.
    /// </summary>
    private void Save()
    {
        try
        {
            Write();
            if (!Saved) _log.Error($"citybus: progress is being saved to {FilePath} again");
            Saved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Saved) _log.Error($"citybus: could not save progress to {FilePath} ({e.Message}); it is kept while the game runs and saved at the next change that succeeds");
            Saved = false;
        }
    }

    private void Write()
    {
        var sb = new StringBuilder().Append(Header).Append('\n');
        foreach (var (k, v) in _values) sb.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }
}
