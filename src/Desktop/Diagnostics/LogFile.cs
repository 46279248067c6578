using System.Globalization;
using System.Text;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// citybus.log in the user's state folder: what the game told the terminal and each scene it loaded,
/// one dated line each, so a player who started the game from a desktop launcher can still find out
/// what happened. Kept small: past <see cref="MaxBytes"/> it becomes citybus.log.1 (replacing the one
/// before) and a new file starts. Several games may write it at once: each line is written, and the
/// file rotated, under <see cref="LockName"/>, so no line goes into a file just moved away. Writing it
/// never stops the game; nothing in it is sent anywhere.
/// </summary>
internal sealed class LogFile
{
    public const string FileName = "citybus.log";
    public const long MaxBytes = 256 * 1024;
    public const string LockName = "citybus.log.lock";
    /// <summary>A line takes the lock for well under a millisecond; a game that waits longer writes without it.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(1);

    private LogFile(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        LockPath = Path.Combine(folder, LockName);
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string LockPath { get; }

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

    /// <summary>Appends one dated line. Each line opens and closes the file under the lock, so games at once and a rotation by any keep every line.</summary>
    public void Write(string message)
    {
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)} [{Environment.ProcessId}] {message.ReplaceLineEndings(" ")}\n";
        var bytes = Encoding.UTF8.GetBytes(line);
        FileLock? held = null;
        try
        {
            try { held = FileLock.Take(LockPath, LockWait); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            // Rotating without the lock could move a file another game is writing into.
            var info = new FileInfo(FilePath);
            if (held is not null && info.Exists && info.Length + bytes.Length > MaxBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not take the game down with it.
        }
        finally
        {
            held?.Dispose();
        }
    }

    /// <summary>The last <paramref name="count"/> lines process <paramref name="pid"/> wrote, oldest first, from this log and the one before it.</summary>
    public IReadOnlyList<string> LastLinesOf(int pid, int count)
    {
        var tag = $" [{pid}] ";
        var lines = new List<string>();
        foreach (var file in new[] { FilePath + ".1", FilePath })
            if (DurableFile.Read(file, 2 * MaxBytes).Text is { } text)
                lines.AddRange(text.Split('\n').Where(l => l.Contains(tag, StringComparison.Ordinal)));
        return lines.TakeLast(count).ToList();
    }
}
