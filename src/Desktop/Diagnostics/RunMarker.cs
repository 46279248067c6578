using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// A small file in the state folder while the game runs, removed when it ends however the game
/// itself ends it (an error it catches leaves a crash report instead). One left behind by a process
/// that is gone means that run was stopped from outside the game: a crash in a graphics driver, a
/// kill. The next start says so with that run's last log lines, and leaves a short report of it.
/// </summary>
internal sealed class RunMarker : IDisposable
{
    private const string Prefix = "running-";
    private const string Suffix = ".txt";
    /// <summary>Log lines of the lost run shown on the terminal and kept in its report.</summary>
    public const int LastLines = 5;

    private readonly string _path;
    private readonly List<PosixSignalRegistration> _signals = new();

    private RunMarker(string path)
    {
        _path = path;
        // Asked to stop (a logout, a closed terminal, kill): the process ends without unwinding to the
        // caller, and that is no crash. The signal then ends the process as it always does.
        AppDomain.CurrentDomain.ProcessExit += OnExit;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT, PosixSignal.SIGQUIT })
        {
            try { _signals.Add(PosixSignalRegistration.Create(signal, _ => Remove(_path))); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
    }

    /// <summary>
    /// Reports every run of the log's folder that ended unexpectedly, then marks this one. Never
    /// throws: a marker that cannot be written only means a crash of this run goes unnoticed.
    /// </summary>
    public static RunMarker? Begin(LogFile log, TextWriter stderr, Func<DateTime>? now = null)
    {
        foreach (var lost in Lost(log.Folder)) Report(log, lost, stderr, now?.Invoke() ?? DateTime.UtcNow);
        var self = Process.GetCurrentProcess();
        var path = Path.Combine(log.Folder, $"{Prefix}{self.Id}{Suffix}");
        var text = string.Join('\n',
            $"pid={self.Id}",
            $"process start={StartTicks(self)}",
            $"started={DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)}",
            $"version={AppVersion.Text}",
            $"command line=citybus {string.Join(' ', CrashReport.CommandLine)}") + "\n";
        try
        {
            DurableFile.Replace(path, text);
            return new RunMarker(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        foreach (var signal in _signals) signal.Dispose();
        Remove(_path);
    }

    private void OnExit(object? sender, EventArgs e) => Remove(_path);

    /// <summary>A marker another run left: its fields, and the file.</summary>
    private sealed record Left(string Path, int Pid, IReadOnlyDictionary<string, string> Fields)
    {
        public string Field(string key) => Fields.TryGetValue(key, out var v) ? v : "unknown";
    }

    /// <summary>Markers whose process is gone (or whose number now belongs to another process).</summary>
    private static IEnumerable<Left> Lost(string folder)
    {
        string[] files;
        try { files = Directory.GetFiles(folder, Prefix + "*" + Suffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file)[Prefix.Length..];
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid == Environment.ProcessId) continue;
            var fields = new Dictionary<string, string>();
            if (DurableFile.Read(file, 64 * 1024).Text is { } text)
                foreach (var line in text.Split('\n'))
                    if (line.IndexOf('=') is > 0 and var eq) fields[line[..eq]] = line[(eq + 1)..];
            if (IsRunning(pid, fields.GetValueOrDefault("process start"))) continue;
            yield return new Left(file, pid, fields);
        }
    }

    private static bool IsRunning(int pid, string? startTicks)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            // The same number may have been given to a new process since.
            return startTicks is null || StartTicks(process) == startTicks;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Another user's process cannot be looked into: it is running.
            return true;
        }
    }

    /// <summary>When the process started, to the second: enough to tell it from a later one given the same number.</summary>
    private static string StartTicks(Process process)
    {
        try { return (process.StartTime.ToUniversalTime().Ticks / TimeSpan.TicksPerSecond).ToString(CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { return "unknown"; }
    }

    private static void Report(LogFile log, Left lost, TextWriter stderr, DateTime now)
    {
        var lines = log.LastLinesOf(lost.Pid, LastLines);
        var level = lines.LastOrDefault(l => l.Contains("] loaded ", StringComparison.Ordinal)) is { } loaded
            ? loaded[(loaded.IndexOf("] loaded ", StringComparison.Ordinal) + "] loaded ".Length)..]
            : "no scene yet";
        var report = CrashReport.WriteUnexpected(log.Folder, now, lost.Pid, lost.Field("started"), lost.Field("version"), lost.Field("command line"), level, lines);
        // Once reported, it is not reported again.
        Remove(lost.Path);
        stderr.WriteLine($"citybus: the last run ended unexpectedly ({OutsideText.Show(lost.Field("command line"))}, started {OutsideText.Show(lost.Field("started"))}, in {OutsideText.Show(level)}); "
            + (report is null ? "no report could be written" : $"a report is in {report}")
            + (lines.Count == 0 ? "; it logged nothing" : "; its last lines in the log:"));
        foreach (var line in lines) stderr.WriteLine($"citybus:   {line}");
    }

    private static void Remove(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
