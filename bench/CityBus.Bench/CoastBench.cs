using BenchmarkDotNet.Attributes;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Bench;

/// <summary>
/// Whether coasting pays in each level: a frame of the level with the physics world coasting where it
/// can, against the solver run every step. Standing: the bus waits at its start while the town's traffic
/// drives (the level is past its opening). Driving: the autopilot drives the bus through the traffic from
/// 20 s into the level, a minute a measurement, from a fresh load each time, as a player meets the town.
/// Coasting's check each step must cost less than the solves it skips.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class CoastBench
{
    private const int Frames = 60 * LevelBench.FramesPerSecond;
    private Host _host = null!;
    private Autopilot? _pilot;

    [Params(0, 2, 4, 5, 6, 8)]
    public int Level;

    [Params(true, false)]
    public bool Coasting;

    [Params(false, true)]
    public bool Driving;

    [IterationSetup]
    public void Setup()
    {
        _host = LevelBench.StartLevel(Level);
        _host.Physics.Coasting = Coasting;
        _pilot = Driving ? new Autopilot(_host, LevelRoutes.For, new AutopilotOptions()) : null;
        for (var i = 0; i < 20 * LevelBench.FramesPerSecond; i++) Frame1();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (var i = 0; i < Frames; i++) Frame1();
    }

    private void Frame1()
    {
        _pilot?.Tick();
        _host.Frame(1f / 60f);
    }
}
