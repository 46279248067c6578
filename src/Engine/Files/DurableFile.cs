using System.Runtime.InteropServices;
using System.Text;

namespace CityBus.Engine;

/// <summary>What reading a small text file found: nothing there, its text, or why it was refused.</summary>
public readonly record struct FileRead(string? Text, string? Refused)
{
    public bool Missing => Text is null && Refused is null;
}

/// <summary>
/// Small text files that must survive a crash or a power cut: written to a fresh temporary file
/// beside the target, flushed, renamed over it and the folder synced, so the target is always
/// either the old file or the new one. Reads accept only regular files.
/// </summary>
public static class DurableFile
{
    /// <summary>How the temporary files of <paramref name="path"/> are named, for clearing away what a killed process left.</summary>
    public static string TempPattern(string path) => Path.GetFileName(path) + ".*.tmp";

    /// <summary>What a small text file of the game's own (progress, settings, best drives) may weigh: far more than any holds.</summary>
    public const long TextCap = 1 << 20;

    /// <summary>
    /// Reads the whole file as UTF-8. A folder, a pipe or a device in its place is refused without
    /// waiting on it, and so are a file larger than <paramref name="cap"/> and a file that cannot be opened.
    /// </summary>
    public static FileRead Read(string path, long cap = TextCap)
    {
        var read = RegularFile.Read(path, cap);
        if (read.Bytes is not { } bytes) return new(null, read.Refused);
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return new(Encoding.UTF8.GetString(bytes, start, bytes.Length - start), null);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/>. The temporary file has a name of
    /// its own and is created only if nothing has that name, so it never writes through a link or
    /// into another writer's file. Throws IOException or UnauthorizedAccessException when it cannot.
    /// </summary>
    public static void Replace(string path, string text) => Replace(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>, as the text form does.</summary>
    public static void Replace(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(folder, $"{Path.GetFileName(path)}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>Removes temporary files of <paramref name="path"/> left by a process that died mid-write (call with the file's lock held).</summary>
    public static void ClearLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, TempPattern(path))) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take space; they never stand in a writer's way.
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Makes the rename itself durable: on Linux and macOS the folder's entry is only on disk once the
    /// folder is synced. Windows journals renames and has no such call. Best effort: the file's own
    /// data is already on disk.
    /// </summary>
    private static void SyncFolder(string folder)
    {
        try
        {
            if (OperatingSystem.IsLinux()) LinuxLibc.Sync(folder);
            else if (OperatingSystem.IsMacOS()) MacLibc.Sync(folder);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static class LinuxLibc
    {
        public static void Sync(string folder)
        {
            var fd = open(folder, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }

        [DllImport("libc.so.6", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc.so.6", SetLastError = true)] private static extern int fsync(int fd);
        [DllImport("libc.so.6", SetLastError = true)] private static extern int close(int fd);
    }

    private static class MacLibc
    {
        public static void Sync(string folder)
        {
            var fd = open(folder, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }

        [DllImport("libSystem.dylib", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libSystem.dylib", SetLastError = true)] private static extern int fsync(int fd);
        [DllImport("libSystem.dylib", SetLastError = true)] private static extern int close(int fd);
    }
}
