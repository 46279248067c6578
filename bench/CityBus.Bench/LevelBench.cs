using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Bench;

/// <summary>
/// The whole level scene (level 4: the town, the buses, all its traffic) simulated headless, one
/// second of game time per invocation in 1/60 s frames. The goal is 1000x real time: under 1 ms here.
/// </summary>
[MemoryDiagnoser]
public class LevelBench
{
    public const int FramesPerSecond = 60;
    private Host _host = null!;

    [Params(4)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        _host = StartLevel(Level);
        for (var i = 0; i < 300; i++) _host.Frame(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = FramesPerSecond)]
    public void Frame()
    {
        for (var i = 0; i < FramesPerSecond; i++) _host.Frame(1f / 60f);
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
    /// A quick look without BenchmarkDotNet (`dotnet run -c Release -- level [N] [seconds]`): the
    /// mean and median frame time and the speed against real time.
    /// </summary>
    public static void Quick(int level, int seconds, TextWriter output)
    {
        var host = StartLevel(level);
        for (var i = 0; i < 600; i++) host.Frame(1f / 60f);
        var frames = seconds * FramesPerSecond;
        var times = new double[frames];
        var coasted = host.Physics.CoastedSteps;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var total = Stopwatch.StartNew();
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Frame(1f / 60f);
            times[i] = watch.Elapsed.TotalMicroseconds;
        }
        var wall = total.Elapsed.TotalSeconds;
        var cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        Array.Sort(times);
        output.WriteLine($"level {level}: {frames} frames, mean {wall * 1e6 / frames:F1} us, median {times[frames / 2]:F1} us, " +
                         $"p95 {times[frames * 95 / 100]:F1} us, {seconds / wall:F0}x real time (processor time {cpuSeconds * 1e6 / frames:F1} us a frame), " +
                         $"solver skipped in {(host.Physics.CoastedSteps - coasted) * 100.0 / frames:F0}% of steps");
    }
}
