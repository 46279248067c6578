using System.Diagnostics;

namespace CityBus.Engine;

/// <summary>
/// An exclusive lock held through a lock file beside the data it guards. The operating system lets
/// go of it when the holder exits, however it exits, so a killed process never leaves it stuck.
/// </summary>
public sealed class FileLock : IDisposable
{
    private readonly FileStream _stream;

    private FileLock(FileStream stream) => _stream = stream;

    /// <summary>Waits up to <paramref name="wait"/> for the lock; throws IOException if it stays taken or cannot be made.</summary>
    public static FileLock Take(string path, TimeSpan wait)
    {
        if (new FileInfo(path).LinkTarget is not null) throw new IOException($"the lock file {path} is a link; remove it");
        var watch = Stopwatch.StartNew();
        var pause = 1;
        while (true)
        {
            try
            {
                return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException e) when (IsTaken(e))
            {
                if (watch.Elapsed >= wait) throw new IOException($"another citybus kept {path} locked for {wait.TotalSeconds:0} s", e);
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 16);
            }
        }
    }

    /// <summary>Another holder, as each system reports it: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.</summary>
    private static bool IsTaken(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _stream.Dispose();
}
