using BenchmarkDotNet.Attributes;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Bench;

/// <summary>
/// What recording costs a frame (the input state read and appended, wheel and pedals moving every
/// frame as the autopilot moves them), writing a ten-minute recording to its file, and seeking to the
/// middle of a ten-minute replay by playing it again from the start.
/// </summary>
[MemoryDiagnoser]
public class ReplayBench
{
    private const int Minute = 3600;
    private const int TenMinutes = 10 * Minute;

    private Host _host = null!;
    private Recorder _recorder = null!;
    private Recording _tenMinutes = null!;
    private Recording _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _) = BenchScenes.Start(_ => { });
        _recorder = new Recorder(_host, new RecorderOptions { Version = "bench" });
        _host.Recorder = _recorder;
        _host.Scenes.LoadNow("bench");
        _tenMinutes = new Recording { Start = _recorder.Current!.Start };
        for (var i = 0; i < TenMinutes; i++) _tenMinutes.Frames.Add(Driving(i));
        Console.WriteLine($"// ten minutes of analog driving: {ReplayFile.ToBytes(_tenMinutes).Length} bytes");

        // A real level run (level 6, the longest), then the completion panel left up until ten minutes have passed.
        var level = new Host(new HostOptions { Log = new Log(TextWriter.Null) });
        GameScenes.Register(level);
        var recorder = LevelRecording.Attach(level);
        LevelSelection.LevelNo = 5;
        level.Scenes.LoadNow(GameScenes.Level);
        if (!AutopilotRun.Run(level, LevelRoutes.For, new AutopilotOptions(), 900).Success) throw new InvalidOperationException("level 6 not completed");
        level.Input.ClearDriving();
        while (recorder.Current!.Frames.Count < TenMinutes) level.Frame(1f / 60f);
        _level = recorder.Stop()!;
        Console.WriteLine($"// level 6 and its completion panel, ten minutes: {ReplayFile.ToBytes(_level).Length} bytes, finished at frame {_level.FinishedAt}");
    }

    private static InputFrame Driving(int i) => new()
    {
        Seconds = 1f / 60f,
        Steer = MathF.Sin(i * 0.01f) * 0.6f,
        Throttle = i % 600 < 500 ? 0.8f : 0,
        Brake = i % 600 < 500 ? 0 : 1,
        Held = 1UL << (int)Key.W,
    };

    [Benchmark(OperationsPerInvoke = Minute)]
    public void RecordFrame()
    {
        _host.Recorder = _recorder;
        _host.Scenes.LoadNow("bench");
        var input = _host.Input;
        for (var i = 0; i < Minute; i++)
        {
            input.Steer = MathF.Sin(i * 0.01f) * 0.6f;
            input.Throttle = i % 600 < 500 ? 0.8f : 0;
            _recorder.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public byte[] WriteTenMinutes() => ReplayFile.ToBytes(_tenMinutes);

    [Benchmark]
    public int SeekToTheMiddleOfTenMinutes()
    {
        using var host = new Host(Replayer.Options(_level, new HostOptions { Log = new Log(TextWriter.Null) }));
        GameScenes.Register(host);
        var replayer = LevelRecording.Replay(host, _level);
        replayer.RunTo(TenMinutes / 2);
        return replayer.Position;
    }
}
