using System.Globalization;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// `citybus prefs ...`: lets players and support look at and mend stored progress. Every change goes
/// through the same store the game uses, so it is on disk before the command exits.
/// </summary>
public static class PrefsTool
{
    /// <summary>Runs one prefs action; returns the exit code (0 done, 1 key not found or progress unreadable, 2 bad input).</summary>
    public static int Run(string folder, string action, string? key, string? value, bool yes, TextWriter output, TextWriter error)
    {
        if (key is not null && !FilePreferences.IsValidKey(key))
        {
            error.WriteLine($"citybus prefs: key '{OutsideText.Show(key)}' is not a printable word without '=' or '#'");
            return 2;
        }
        try
        {
            return Act(folder, action, key, value, yes, output, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"citybus prefs: the progress folder {folder} cannot be used ({e.Message})");
            return 2;
        }
    }

    private static int Act(string folder, string action, string? key, string? value, bool yes, TextWriter output, TextWriter error)
    {
        switch (action)
        {
            case "list":
            {
                var store = Look(folder, error);
                // Progress that cannot be read is not "no progress": the store has said why in one line.
                if (store.Problem is not null) return 1;
                foreach (var (k, v) in store.All) output.WriteLine($"{k}={v.ToString(CultureInfo.InvariantCulture)}");
                return 0;
            }
            case "get":
            {
                var store = Look(folder, error);
                if (store.Problem is not null) return 1;
                if (!store.All.TryGetValue(key!, out var v))
                {
                    error.WriteLine($"citybus prefs: no key '{key}' (it reads 0)");
                    output.WriteLine("0");
                    return 1;
                }
                output.WriteLine(v.ToString(CultureInfo.InvariantCulture));
                return 0;
            }
            case "set":
            {
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                {
                    error.WriteLine($"citybus prefs: value '{OutsideText.Show(value)}' for {key} is not a 32-bit integer; nothing was changed");
                    return 2;
                }
                var target = Open(folder, error);
                target.SetInt(key!, number);
                return Done(target);
            }
            case "delete":
            {
                var target = Open(folder, error);
                target.DeleteKey(key!);
                return Done(target);
            }
            case "reset":
                if (!yes)
                {
                    error.WriteLine("citybus prefs: reset deletes all stored progress (settings.txt is kept); run it again with --yes to do it");
                    return 2;
                }
                var cleared = Open(folder, error);
                cleared.Clear();
                return Done(cleared);
            default:
                error.WriteLine($"citybus prefs: unknown action '{OutsideText.Show(action)}' (list, get, set, delete, reset)");
                return 2;
        }
    }

    /// <summary>A change that could not be written is a failure, not a success (the store has said why).</summary>
    private static int Done(FilePreferences store) => store.Saved ? 0 : 1;

    private static FilePreferences Open(string folder, TextWriter error) => new(Path.GetFullPath(folder), new Log(error));

    /// <summary>The store for a command that only reads: it never moves or changes a file, nor makes the folder.</summary>
    private static FilePreferences Look(string folder, TextWriter error)
    {
        var full = Path.GetFullPath(folder);
        // A folder not made yet holds no progress; one that could never be made is named as the other commands name it.
        for (var p = full; p is not null && !Directory.Exists(p); p = Path.GetDirectoryName(p))
            if (File.Exists(p)) throw new IOException($"{p} is a file, not a folder");
        return new(full, new Log(error), lookOnly: true);
    }
}
