using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>
/// Once a level has settled (its intro over, its traffic flowing), a frame makes no garbage: the
/// city, its traffic, lights and read-outs run from what was cached as the scene was built.
/// </summary>
public class SteadyFrameTests
{
    /// <summary>The longest intro (level 0's) is over after 31 s; the start button is up from then on.</summary>
    private const int WarmUpFrames = 40 * 60;
    private const int MeasuredFrames = 600;

    /// <summary>
    /// What the game thread may allocate over the measured frames, and in how many of them. It covers
    /// events, not frames: a traffic car coming back into the solver as it nears the bus (a new solver
    /// body and box, about 630 bytes), a contact the solver has not held before (its pools grow, up to
    /// about 8 KB once), a sequence starting. Anything made every frame fails on both counts.
    /// </summary>
    private const long Allowance = 16 * 1024;
    private const int EventFrames = 12;

    [Theory]
    [MemberData(nameof(EveryLevel.Indices), MemberType = typeof(EveryLevel))]
    public void A_settled_level_allocates_nothing_per_frame(int level)
    {
        var host = new Host(new HostOptions { Prefs = new MemoryPreferences(), Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        LevelSelection.LevelNo = level;
        host.Scenes.LoadNow(GameScenes.Level);
        for (var i = 0; i < WarmUpFrames; i++) host.Frame(1f / 60f);

        long bytes = 0;
        var allocating = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(1f / 60f);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (made > 0) allocating++;
        }

        var what = $"level {level}: {bytes} bytes allocated in {allocating} of {MeasuredFrames} settled frames (allowance {Allowance} bytes in {EventFrames} frames)";
        Assert.True(bytes <= Allowance && allocating <= EventFrames, what);
    }
}
