using System.Collections.Concurrent;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>
/// Autopilot drives that several tests read, each driven once for its options and kept. A drive runs
/// on a host of its own, recorded, with game statics of its own; the test that takes it is handed the
/// statics as the drive left them (the director and the level), as though it had driven it itself.
/// Tests only read a kept drive: one that plays on or changes it drives its own.
/// </summary>
internal static class SharedDrives
{
    private readonly record struct Options(int Level, Answer Answer, int? Through, bool Coasting);

    private static readonly ConcurrentDictionary<Options, Lazy<Drive>> Kept = new();

    public static Drive Level(int level, Answer answer = Answer.No, int? through = null, bool coasting = true)
    {
        var drive = Kept.GetOrAdd(new Options(level, answer, through, coasting), o => new Lazy<Drive>(() => Run(o))).Value;
        Gameplay.Instance = drive.Director;
        LevelSelection.LevelNo = drive.LevelNo;
        return drive;
    }

    // On a line of execution of its own, so that its statics are its own whichever test asked first.
    private static Drive Run(Options o) => Task.Run(() =>
    {
        GameStatics.StartFresh();
        var run = new Playthrough();
        run.Host.Physics.Coasting = o.Coasting;
        var recorder = LevelRecording.Attach(run.Host);
        var result = run.Level(o.Level, o.Answer, o.Through);
        return new Drive(run, result, recorder.Stop(), Gameplay.Instance, LevelSelection.LevelNo);
    }).GetAwaiter().GetResult();
}

/// <summary>A kept drive: the game it played, how it ended, its recording, and the statics it left.</summary>
internal sealed record Drive(Playthrough Run, AutopilotResult Result, Recording? Recording, Gameplay? Director, int LevelNo);
