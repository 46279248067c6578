using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>A recorded run, played back on a fresh host from its file, gives the very same trace.</summary>
public class ReplayTests
{
    [Theory]
    [MemberData(nameof(EveryLevel.Indices), MemberType = typeof(EveryLevel))]
    public void Each_levels_autopilot_run_replays_to_the_same_trace(int level)
    {
        var (run, result, recording, _, _) = SharedDrives.Level(level);
        Assert.True(result.Success);
        Assert.NotNull(recording);
        Assert.True(recording.Finished);

        var bytes = ReplayFile.ToBytes(recording);
        var replayed = Replay(ReplayFile.Read(new MemoryStream(bytes), LevelRecording.Version));

        Assert.Equal(run.Host.Trace.Memory!, replayed);
    }

    [Fact]
    public void A_level_reached_through_the_menus_replays_from_where_its_scene_began()
    {
        // The clock, the listener volume and the held keys carry over from the menus; the replay starts on them.
        var run = new Playthrough();
        var ended = new List<Recording>();
        LevelRecording.Attach(run.Host, ended.Add);
        Assert.True(run.FromSplash(0).Success);
        var recording = Assert.Single(ended);
        Assert.True(recording.Finished);
        Assert.True(recording.Start.Clock.Time > 3, "the level began after the splash and the menus");

        // The recording ends with the frame that loads the menu again, so the replay reaches the menu's start too.
        var replayed = Replay(ReplayFile.Read(new MemoryStream(ReplayFile.ToBytes(recording)), LevelRecording.Version));
        var trace = run.Host.Trace.Memory!;
        var levelStart = trace.FindIndex(l => l.Contains("\"op\":\"scene\"") && l.Contains(GameScenes.Level));
        Assert.Equal(trace.Skip(levelStart).Take(replayed.Count), replayed);
        Assert.Contains(replayed, l => l.Contains("\"op\":\"scene\"") && l.Contains(GameScenes.MainMenu));
    }

    private static List<string> Replay(Recording recording)
    {
        using var host = new Host(Replayer.Options(recording, new HostOptions { TraceToMemory = true, Log = new Log(TextWriter.Null) }));
        GameScenes.Register(host);
        var replayer = LevelRecording.Replay(host, recording);
        replayer.RunTo(int.MaxValue);
        return host.Trace.Memory!;
    }
}
