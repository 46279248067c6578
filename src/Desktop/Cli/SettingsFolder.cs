using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// Where settings.txt lives: beside the progress when --prefs-dir picks a folder, else the user's
/// configuration folder. Earlier versions kept it beside the progress in the data folder.
/// </summary>
internal static class SettingsFolder
{
    /// <summary>The folder, and the older place to take the file from when the folder has none yet.</summary>
    public static (string Folder, string? Old) Resolve(string? chosen, string progressFolder) =>
        chosen is not null ? (progressFolder, null) : (DefaultFolder(), FilePreferences.DefaultFolder());

    /// <summary>$XDG_CONFIG_HOME/citybus, else ~/.config/citybus.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "citybus");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", "citybus");
    }
}
