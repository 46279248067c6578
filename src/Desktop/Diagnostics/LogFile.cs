using System.Globalization;
using System.Text;

namespace CityBus.Desktop;

/// <summary>
/// citybus.log in the user's state folder: what the game told the terminal and each scene it loaded,
/// one dated line each, so a player who started the game from a desktop launcher can still find out
/// what happened. Kept small: past <see cref="MaxBytes"/> it becomes citybus.log.1 (replacing the one
/// before) and a new file starts. Writing it never stops the game; nothing in it is sent anywhere.
/// </summary>
internal sealed class LogFile
{
    public const string FileName = "citybus.log";
    public const long MaxBytes = 256 * 1024;

    private LogFile(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>$XDG_STATE_HOME/citybus, else ~/.local/state/citybus.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "citybus");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "state", "citybus");
    }

    /// <summary>The log in <paramref name="folder"/>, or null when the folder cannot be made (the game then logs only to the terminal).</summary>
    public static LogFile? Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new LogFile(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Appends one dated line. Each line opens and closes the file, so two games at once and a rotation by either keep whole lines.</summary>
    public void Write(string message)
    {
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)} [{Environment.ProcessId}] {message.ReplaceLineEndings(" ")}\n";
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length + line.Length > MaxBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            stream.Write(Encoding.UTF8.GetBytes(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not take the game down with it.
        }
    }
}
