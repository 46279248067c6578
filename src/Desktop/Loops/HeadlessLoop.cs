using System.Diagnostics;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>Runs the game with no window and no sound: fixed 1/60 s frames, as fast as the CPU allows.</summary>
internal sealed class HeadlessLoop(Host host, DesktopAppServices app)
{
    public const float FrameSeconds = 1f / 60f;

    public int Run(int? frames, TextWriter stdout, Action? beforeFrame = null, int? crashAtFrame = null)
    {
        var stats = new FrameStats();
        var watch = new Stopwatch();
        for (var n = 0; (frames is null || n < frames) && !app.QuitRequested; n++)
        {
            watch.Restart();
            if (n + 1 == crashAtFrame) throw new DeliberateCrash(n + 1);
            beforeFrame?.Invoke();
            host.Frame(FrameSeconds);
            stats.Add(watch.Elapsed.TotalMilliseconds);
        }
        if (frames is not null) stdout.WriteLine(stats.Summary());
        return Cli.ExitOk;
    }
}

/// <summary>The error --crash-at-frame throws, to show what a crash leaves behind.</summary>
internal sealed class DeliberateCrash(int frame) : Exception($"a crash at frame {frame}, asked for with --crash-at-frame");
