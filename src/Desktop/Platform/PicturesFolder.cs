using System.Globalization;

namespace CityBus.Desktop;

/// <summary>Where screenshots go: the user's pictures folder, in a folder of the game's own.</summary>
internal static class PicturesFolder
{
    /// <summary>
    /// $XDG_PICTURES_DIR/citybus, else the pictures folder named in ~/.config/user-dirs.dirs, else
    /// ~/Pictures/citybus. Only absolute paths (or ones under $HOME) are taken from either.
    /// </summary>
    public static string Resolve(Func<string, string?> env, string home, Func<string, string?> readFile)
    {
        var named = Absolute(env("XDG_PICTURES_DIR"), home) ?? FromUserDirs(readFile(UserDirsFile(env, home)), home);
        return Path.Combine(named ?? Path.Combine(home, "Pictures"), "citybus");
    }

    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ReadOrNull);

    /// <summary>A name no earlier shot has: the time to the second, with a counter when two land in one second.</summary>
    public static string NewFile(string folder, DateTime now)
    {
        var stem = "citybus-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    private static string UserDirsFile(Func<string, string?> env, string home) =>
        Path.Combine(Absolute(env("XDG_CONFIG_HOME"), home) ?? Path.Combine(home, ".config"), "user-dirs.dirs");

    /// <summary>The XDG_PICTURES_DIR="$HOME/..." line of user-dirs.dirs, if there is one.</summary>
    private static string? FromUserDirs(string? text, string home)
    {
        if (text is null) return null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            return Absolute(line["XDG_PICTURES_DIR=".Length..].Trim('"'), home);
        }
        return null;
    }

    private static string? Absolute(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
        return Path.IsPathRooted(value) ? value : null;
    }

    private static string? ReadOrNull(string path)
    {
        // A plain file of a few lines; a pipe or a device in its place is passed over, not waited on.
        try { return CityBus.Engine.DurableFile.Read(path, 64 * 1024).Text; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }
}
