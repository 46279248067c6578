using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>
/// Once a level has settled (its intro over, its traffic flowing), a frame makes no garbage: the
/// city, its traffic, lights and read-outs run from what was cached as the scene was built. While the
/// bus is driven through the level, only events make garbage: a stop, a sequence step, a read-out's words changing.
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

    /// <summary>A minute of driving from the settled start: turns, stops, cut scenes and the prompt changing.</summary>
    private const int DrivenFrames = 60 * 60;

    /// <summary>
    /// What the game thread (the game and the autopilot at its wheel) may allocate over a minute of driving, and in how many frames. It covers
    /// events: a read-out's words changing (the speed by a km/h, the clock by a second, the prompt's
    /// distance by a step: a short string each time, at most ten times a second), a checkpoint passed
    /// (the solver lets its box go, about 28 KB), a stop starting and ending (its sequence steps),
    /// traffic cars coming back into the solver, the solver's pools growing. The most seen is about
    /// 130 KB in 310 frames. Anything made every frame fails on the count of frames whatever its size.
    /// </summary>
    private const long DrivingAllowance = 192 * 1024;
    private const int DrivingEventFrames = 480;

    [Theory]
    [MemberData(nameof(EveryLevel.Indices), MemberType = typeof(EveryLevel))]
    public void A_level_being_driven_allocates_only_at_events(int level)
    {
        var host = new Host(new HostOptions { Prefs = new MemoryPreferences(), Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        LevelSelection.LevelNo = level;
        host.Scenes.LoadNow(GameScenes.Level);
        var pilot = new Autopilot(host, LevelRoutes.For);
        for (var i = 0; i < WarmUpFrames; i++) { pilot.Tick(); host.Frame(1f / 60f); }

        long bytes = 0;
        var allocating = 0;
        for (var i = 0; i < DrivenFrames; i++)
        {
            // The autopilot is counted too: the headless drives run it every frame.
            var before = GC.GetAllocatedBytesForCurrentThread();
            pilot.Tick();
            host.Frame(1f / 60f);
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (made > 0) allocating++;
        }

        var what = $"level {level}: {bytes} bytes allocated in {allocating} of {DrivenFrames} frames driven (allowance {DrivingAllowance} bytes in {DrivingEventFrames} frames)";
        Assert.True(bytes <= DrivingAllowance && allocating <= DrivingEventFrames, what);
    }
}
