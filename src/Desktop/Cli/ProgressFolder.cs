using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>The folder progress and settings live in: chosen with --prefs-dir, else the user's data folder.</summary>
internal static class ProgressFolder
{
    /// <summary>The full path, made if missing; null with one line saying why when it cannot be used.</summary>
    public static string? Resolve(string? chosen, out string why)
    {
        why = "";
        string? folder = null;
        try
        {
            folder = chosen is not null ? Path.GetFullPath(chosen) : FilePreferences.DefaultFolder();
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = $"{Describe(chosen, folder ?? chosen ?? "")} cannot be used ({e.Message})";
            return null;
        }
    }

    /// <summary>Names the folder after where it came from, so the player knows what to change.</summary>
    public static string Describe(string? chosen, string folder) =>
        chosen is not null ? $"--prefs-dir {chosen}"
        : !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("XDG_DATA_HOME")) ? $"the progress folder {folder} (from XDG_DATA_HOME; pick another with --prefs-dir DIR)"
        : $"the progress folder {folder} (pick another with --prefs-dir DIR)";
}
