using System.Globalization;
using System.Text;

namespace CityBus.Engine;

/// <summary>
/// The preference store on disk: one "key=value" line per key, sorted, in prefs.txt. Several
/// processes may share it (the game started twice, `citybus prefs set` while playing): every set and
/// delete takes the folder's lock, re-reads the file, applies only this process's own change and
/// replaces the file durably before the call returns, so no writer loses another's keys and a crash
/// leaves either the old file or the new one. Reads come from memory, brought up to date with the
/// file at each scene load (<see cref="Refresh"/>) and at each change.
/// A file that does not parse is kept aside under a new name and the store starts empty. A file
/// that cannot be read at all (no permission, a folder or a pipe in its place) is left alone: progress
/// is kept in memory and nothing is written over it until it can be read again. A store opened only
/// to look (<c>citybus prefs list</c>) never moves or changes a file: it says what is wrong instead.
/// Lines read alike with or without spaces around the '='.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "prefs.txt";
    public const string LockName = "prefs.lock";
    private const string Header = "# citybus preferences v1";
    /// <summary>Another writer holds the lock for a few milliseconds; this long means it is stuck.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(3);

    private SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    /// <summary>This process's changes not yet on disk, in order (null value: a delete).</summary>
    private readonly List<(string Key, int? Value)> _pending = new();
    private bool _clearPending;
    private bool _refusedShown;
    private readonly Log _log;
    private readonly bool _lookOnly;

    /// <param name="lookOnly">Only read: a damaged file is named, not moved aside, and the folder is not made.</param>
    public FilePreferences(string folder, Log? log = null, bool lookOnly = false)
    {
        Folder = folder;
        _lookOnly = lookOnly;
        if (!lookOnly) Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        LockPath = Path.Combine(folder, LockName);
        _log = log ?? new Log();
        Refresh();
    }

    /// <summary>Why the stored progress could not be read as it is (unreadable or damaged), or null when it could.</summary>
    public string? Problem { get; private set; }

    /// <summary>False after a change could not be written (disk full, file unreadable, folder gone); the next change tries again.</summary>
    public bool Saved { get; private set; } = true;

    public string Folder { get; }
    public string FilePath { get; }
    public string LockPath { get; }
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
        CheckWritable();
        _values[key] = value;
        _pending.Add((key, value));
        Commit();
    }

    /// <summary>Deletes on disk too when another process set the key since this one last read it.</summary>
    public void DeleteKey(string key)
    {
        CheckWritable();
        _values.Remove(key);
        _pending.Add((key, null));
        Commit();
    }

    /// <summary>Removes every key (the support command's reset; game code never does this).</summary>
    public void Clear()
    {
        CheckWritable();
        _values.Clear();
        _pending.Clear();
        _clearPending = true;
        Commit();
    }

    /// <summary>Takes in what other processes wrote; this process's unsaved changes stay on top.</summary>
    public void Refresh()
    {
        Problem = null;
        var read = DurableFile.Read(FilePath);
        if (read.Refused is { } why)
        {
            ShowRefused(why);
            return;
        }
        var disk = read.Text is { } text ? ParseOrSetAside(text) : new SortedDictionary<string, int>(StringComparer.Ordinal);
        ApplyPending(disk);
        _values = disk;
    }

    /// <summary>Keys are stored one per line as key=value, so they may not hold those characters.</summary>
    public static bool IsValidKey(string key) =>
        key.Length > 0 && key.Length <= 200 && key.All(c => c > ' ' && c != '=' && c != '#' && c < 0x7f);

    private void CheckWritable()
    {
        if (_lookOnly) throw new InvalidOperationException("this preference store was opened only to look");
    }

    private static void CheckKey(string key)
    {
        if (!IsValidKey(key)) throw new ArgumentException($"preference key '{key}' is not a printable ASCII word without '=' or '#'", nameof(key));
    }

    /// <summary>
    /// Writes this process's pending changes over what is on disk now. A failed write never reaches
    /// game code (a button press or a level's last stop must not crash the game): the values stay in
    /// memory, the old file stays as it was, the player is told once, and every later change tries again.
    /// </summary>
    private void Commit()
    {
        try
        {
            using (FileLock.Take(LockPath, LockWait))
            {
                DurableFile.ClearLeftovers(FilePath);
                var read = DurableFile.Read(FilePath);
                if (read.Refused is { } why)
                {
                    // Writing now would replace progress this process never saw.
                    ShowRefused(why);
                    Saved = false;
                    return;
                }
                var setAside = false;
                var disk = new SortedDictionary<string, int>(StringComparer.Ordinal);
                if (read.Text is { } text && !TryParse(text, disk, out var problem))
                {
                    SetAside(problem);
                    disk.Clear();
                    setAside = true;
                }
                if (ApplyPending(disk) || setAside) DurableFile.Replace(FilePath, Format(disk));
                _pending.Clear();
                _clearPending = false;
                _values = disk;
            }
            if (!Saved) _log.Error($"citybus: progress is being saved to {FilePath} again");
            Saved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Saved) _log.Error($"citybus: could not save progress to {FilePath} ({e.Message}); it is kept while the game runs and saved at the next change that succeeds");
            Saved = false;
        }
    }

    /// <summary>Applies this process's pending changes to <paramref name="values"/>; true if that changed anything.</summary>
    private bool ApplyPending(SortedDictionary<string, int> values)
    {
        var changed = false;
        if (_clearPending && values.Count > 0)
        {
            values.Clear();
            changed = true;
        }
        foreach (var (key, value) in _pending)
        {
            if (value is { } v)
            {
                changed |= !values.TryGetValue(key, out var old) || old != v;
                values[key] = v;
            }
            else
            {
                changed |= values.Remove(key);
            }
        }
        return changed;
    }

    private void ShowRefused(string why)
    {
        Problem = why;
        if (_refusedShown) return;
        _refusedShown = true;
        _log.Error($"citybus: the preference file {FilePath} cannot be read ({why}); it is left as it is, and progress is kept only while the game runs until it can be read");
    }

    /// <summary>Parses the file; if it is damaged, sets it aside under the lock (unless another writer has mended it meanwhile).</summary>
    private SortedDictionary<string, int> ParseOrSetAside(string text)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (TryParse(text, values, out var problem)) return values;
        values.Clear();
        if (_lookOnly)
        {
            Problem = problem;
            _log.Once($"citybus: the preference file {FilePath} is damaged ({problem}); it is left as it is, and the game sets it aside and starts afresh when it next runs");
            return values;
        }
        try
        {
            using (FileLock.Take(LockPath, LockWait))
            {
                var again = DurableFile.Read(FilePath);
                if (again.Text is { } now && TryParse(now, values, out _)) return values;
                values.Clear();
                if (again.Text is not null) SetAside(problem);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"citybus: the preference file {FilePath} could not be read ({problem}) and could not be moved aside ({e.Message}); progress starts empty");
        }
        return values;
    }

    private void SetAside(string problem)
    {
        var aside = Path.Combine(Folder, $"prefs.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Guid.NewGuid().ToString("N")[..6]}.txt");
        try
        {
            File.Move(FilePath, aside);
            _log.Error($"citybus: the preference file {FilePath} could not be read ({problem}); it was kept as {aside} and progress starts empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"citybus: the preference file {FilePath} could not be read ({problem}) and could not be moved aside ({e.Message}); progress starts empty");
        }
    }

    private static bool TryParse(string text, SortedDictionary<string, int> values, out string problem)
    {
        problem = "";
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != Header)
        {
            problem = "it does not start with the expected header";
            return false;
        }
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            var eq = line.IndexOf('=');
            if (eq <= 0)
            {
                problem = $"line {i + 1} is not key=value";
                return false;
            }
            // "level0 = 1", as settings.txt is spaced, is the same line as "level0=1".
            var key = line[..eq].Trim();
            if (!IsValidKey(key) || !int.TryParse(line[(eq + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                problem = $"line {i + 1} has a bad key or value";
                return false;
            }
            values[key] = value;
        }
        return true;
    }

    private static string Format(SortedDictionary<string, int> values)
    {
        var sb = new StringBuilder().Append(Header).Append('\n');
        foreach (var (k, v) in values) sb.Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }
}
