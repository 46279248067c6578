using System.Globalization;

namespace CityBus.Engine;

/// <summary>What reading a file's bytes found: nothing there, its bytes, or why it was refused.</summary>
public readonly record struct BytesRead(byte[]? Bytes, string? Refused)
{
    public bool Missing => Bytes is null && Refused is null;
}

/// <summary>
/// Files the game reads are ordinary files of a size that fits what they hold. A folder, a pipe, a
/// socket, a terminal or a device in a file's place is refused without waiting on it (reading a pipe
/// waits for a writer forever; a device such as /dev/zero never ends), and so is a file larger than
/// its cap. Nothing is allocated from a size before the size is checked against the cap.
/// </summary>
public static class RegularFile
{
    /// <summary>Reads at most <paramref name="cap"/> bytes of <paramref name="path"/>; a larger file is refused unread.</summary>
    public static BytesRead Read(string path, long cap)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? new(null, "it is a folder, not a file") : Absent(path);
            if (NotRegular(path) is { } why) return new(null, why);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (!stream.CanSeek) return new(null, NotAFile);
            var length = stream.Length;
            if (length > cap) return new(null, $"it is {Size(length)}, more than the {Size(cap)} such a file can be");
            // One byte more than the file holds shows a device (or a file still growing): neither is read.
            var buffer = new byte[length + 1];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read > length) return new(null, "it reads as more than its size, so it is a device or still being written, not a file");
            return new(buffer[..read], null);
        }
        catch (FileNotFoundException)
        {
            return default;
        }
        catch (DirectoryNotFoundException)
        {
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, OutsideText.Line(e.Message));
        }
    }

    /// <summary>
    /// Why <paramref name="path"/> may not be written as a file (it is a folder, a pipe or a device),
    /// or null when it is an ordinary file or nothing yet. The two sinks that take any write at once,
    /// /dev/null and /dev/full (a disk that is always full), may be written.
    /// </summary>
    public static string? RefusedForWriting(string path)
    {
        try
        {
            if (Directory.Exists(path)) return "it is a folder, not a file";
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (!OperatingSystem.IsWindows() && FinalTarget(path) is "/dev/null" or "/dev/full") return null;
            return NotRegular(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OutsideText.Line(e.Message);
        }
    }

    private const string NotAFile = "it is a pipe, a socket or a terminal, not a file";

    /// <summary>
    /// Pipes, sockets and devices have no length. Device nodes live under /dev; the rest cannot seek,
    /// which opening for reading and writing shows without waiting for the other end. A link is
    /// judged by what it finally leads to.
    /// </summary>
    private static string? NotRegular(string path)
    {
        var target = FinalTarget(path);
        if (!OperatingSystem.IsWindows() && target.StartsWith("/dev/", StringComparison.Ordinal) && !target.StartsWith("/dev/shm/", StringComparison.Ordinal))
            return "it is a device, not a file";
        if (new FileInfo(target).Length > 0) return null;
        using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        return probe.CanSeek ? null : NotAFile;
    }

    private static string FinalTarget(string path)
    {
        var full = Path.GetFullPath(path);
        return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
    }

    /// <summary>A file that is not there, or one this user may not even look for (a folder that cannot be read).</summary>
    private static BytesRead Absent(string path)
    {
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new(null, "it could not be looked at");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, OutsideText.Line(e.Message));
        }
    }

    /// <summary>A size as a person reads it: 512 bytes, 1.5 KB, 100 MB.</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1 << 20):0.#} MB")
        : bytes >= 1 << 10 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KB")
        : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");
}
