using BenchmarkDotNet.Attributes;
using CityBus.Engine;

namespace CityBus.Bench;

/// <summary>
/// One frame of the scheduler in steady state with N pending 3 s waits, started evenly over 3 s so
/// that every frame about N/180 of them come due and wait again.
/// </summary>
[MemoryDiagnoser]
public class SchedulerBench
{
    private Host _host = null!;

    [Params(1_000, 10_000, 100_000)]
    public int Pending;

    [GlobalSetup]
    public void Setup()
    {
        Waiter waiter = null!;
        (_host, _) = BenchScenes.Start(s => waiter = s.Add(new SceneObject("waiter")).AddComponent(new Waiter()));
        const int frames = 180;
        for (var f = 0; f < frames; f++)
        {
            var count = Pending / frames + (f < Pending % frames ? 1 : 0);
            for (var i = 0; i < count; i++) waiter.StartSequence("Wait3");
            _host.Frame(1f / 60f);
        }
        for (var f = 0; f < 600; f++) _host.Frame(1f / 60f);
        if (_host.Sequences.Pending != Pending) throw new InvalidOperationException($"{_host.Sequences.Pending} pending, wanted {Pending}");
    }

    [Benchmark]
    public void Frame() => _host.Frame(1f / 60f);
}
