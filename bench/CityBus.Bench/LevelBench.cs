using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Bench;

/// <summary>
/// The whole level scene (the town, the buses, all its traffic) simulated headless, each level in turn:
/// each invocation loads the level afresh and runs its first 100 s of game time in 1/60 s frames, since
/// the traffic slows down and jams as a level runs on and a long-running host would flatter the
/// figure. The goal is 1000x real time: 17 us a frame, and no bytes allocated a frame once settled.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class LevelBench
{
    public const int FramesPerSecond = 60;
    public const int Frames = 100 * FramesPerSecond;
    private Host _host = null!;

    [ParamsSource(nameof(Levels))]
    public int Level;

    public static IEnumerable<int> Levels => Enumerable.Range(0, CityData.LevelCount);

    [IterationSetup]
    public void Setup()
    {
        _host = StartLevel(Level);
        for (var i = 0; i < 60; i++) _host.Frame(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (var i = 0; i < Frames; i++) _host.Frame(1f / 60f);
    }

    public static Host StartLevel(int level)
    {
        var host = new Host();
        GameScenes.Register(host);
        LevelSelection.LevelNo = level;
        host.Scenes.LoadNow(GameScenes.Level);
        return host;
    }

    /// <summary>
    /// A quick look without BenchmarkDotNet (`dotnet run -c Release -- level [N] [seconds] [cold]`, or
    /// `levels [seconds] [cold]` for each level): the mean and median frame time, the speed against real
    /// time and the bytes allocated a frame, after ten seconds of warm-up. The steady state: the same frames
    /// are first run once on a host of their own, so the figure is the frames' and not the compiler
    /// catching up with them (which belongs to start-up); `cold` measures the first run instead.
    /// </summary>
    public static void Quick(int level, int seconds, TextWriter output, bool cold = false)
    {
        if (!cold)
        {
            using (var first = StartLevel(level))
                for (var i = 0; i < 600 + seconds * FramesPerSecond; i++) first.Frame(1f / 60f);
            // Code the run made hot is recompiled on the runtime's worker: let it finish, and the first
            // host's memory go, so that neither lands in the figure.
            Thread.Sleep(500);
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var host = StartLevel(level);
        for (var i = 0; i < 600; i++) host.Frame(1f / 60f);
        var frames = seconds * FramesPerSecond;
        var times = new double[frames];
        var coasted = host.Physics.CoastedSteps;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Frame(1f / 60f);
            times[i] = watch.Elapsed.TotalMicroseconds;
        }
        var wall = total.Elapsed.TotalSeconds;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        collections = GC.CollectionCount(0) - collections;
        var cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        Array.Sort(times);
        output.WriteLine($"level {level}{(cold ? " cold" : "")}: {frames} frames, mean {wall * 1e6 / frames:F1} us, median {times[frames / 2]:F1} us, " +
                         $"p95 {times[frames * 95 / 100]:F1} us, {seconds / wall:F0}x real time (processor time {cpuSeconds * 1e6 / frames:F1} us a frame), " +
                         $"solver skipped in {(host.Physics.CoastedSteps - coasted) * 100.0 / frames:F0}% of steps, " +
                         $"{bytes:F0} bytes allocated a frame, {collections} gen-0 collections");
    }
}
