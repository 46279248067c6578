using System.Globalization;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// The desktop's answers to what the game asks of the device. Frame pacing settings are kept here
/// and applied by the window loop (headless runs have no window to apply them to).
/// </summary>
internal sealed class DesktopAppServices : IAppServices
{
    private int _vsync = 1;
    private int _targetFrameRate = 60;

    public DesktopAppServices(string applicationId = "com.citybus.game") => ApplicationId = applicationId;

    public bool ScreenAwake { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>Bumped whenever a pacing setting changes, so the window loop re-applies them.</summary>
    public int PacingVersion { get; private set; }

    // A desktop window does not let the screen saver in while it is drawing; nothing more to do here.
    public void KeepScreenAwake(bool awake) => ScreenAwake = awake;

    public int VSyncCount
    {
        get => _vsync;
        set { _vsync = Math.Max(0, value); PacingVersion++; }
    }

    /// <summary>0 means no cap; the window loop still caps at <see cref="MaxFrameRate"/>.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set { _targetFrameRate = Math.Max(0, value); PacingVersion++; }
    }

    public const int MaxFrameRate = 240;

    /// <summary>The frame cap the window loop uses: the target, or the ceiling when the target is unlimited or above it.</summary>
    public int EffectiveFrameCap => _targetFrameRate <= 0 || _targetFrameRate > MaxFrameRate ? MaxFrameRate : _targetFrameRate;

    public int DeviceMemoryMb => ReadMemoryMb("/proc/meminfo");

    public string ApplicationId { get; }

    public void Quit() => QuitRequested = true;

    /// <summary>MemTotal from a meminfo file, else what the runtime knows of the machine.</summary>
    internal static int ReadMemoryMb(string meminfoPath)
    {
        try
        {
            foreach (var line in File.ReadLines(meminfoPath))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line["MemTotal:".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) && kb > 0)
                    return (int)Math.Min(int.MaxValue, kb / 1024);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Clamp(bytes / (1024 * 1024), 1, int.MaxValue);
    }
}
