using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

public static partial class AutopilotRun
{
    /// <summary>
    /// Plays <paramref name="level"/> from the front door: from the splash screen (loaded here when no
    /// scene is up yet) through the menus, the level itself, and home again from its completion panel.
    /// Succeeds when the main menu shows again; fails at once with "level N is locked" (and
    /// <see cref="AutopilotResult.Locked"/>) when the level list will not start the level.
    /// <paramref name="timeout"/> is in simulated seconds for each level, as for <see cref="Run"/>: the menus
    /// up to the first level get one allowance, then each level played gets its own.
    /// </summary>
    public static AutopilotResult FromSplash(Host host, int level, Func<int, IReadOnlyList<Vector3>> routes,
        AutopilotOptions? options = null, double timeout = 600)
    {
        if (host.Scenes.Current is null) host.Scenes.LoadNow(GameScenes.Splash);
        var door = new FrontDoor(host, level, routes, options);
        var start = host.Clock.Time;
        var levelStart = start;
        var playing = -1;
        while (true)
        {
            if (door.Stage == FrontDoorStage.Playing && LevelSelection.LevelNo != playing)
            {
                playing = LevelSelection.LevelNo;
                levelStart = host.Clock.Time;
            }
            var elapsed = host.Clock.Time - start;
            var inLevel = host.Clock.Time - levelStart;
            var peak = host.Sequences.PeakPending;
            var lastStop = door.Pilot.LastStop;
            switch (door.Stage)
            {
                case FrontDoorStage.Back:
                    return new AutopilotResult(true, door.Last, elapsed, lastStop, peak,
                        $"level {door.Last} complete, back at the main menu after {Format(elapsed)} s");
                case FrontDoorStage.Locked:
                    return new AutopilotResult(false, level, elapsed, null, peak, $"level {level} is locked") { Locked = true };
                case FrontDoorStage.NotListed:
                    return new AutopilotResult(false, level, elapsed, null, peak, $"level {level} is not in the level list");
            }
            if (inLevel >= timeout)
            {
                var at = door.Stage == FrontDoorStage.Playing ? LevelSelection.LevelNo : level;
                return new AutopilotResult(false, at, inLevel, lastStop, peak, StuckOnTheWay(door, host, inLevel));
            }
            door.Tick();
            host.Frame(FrameSeconds);
        }
    }

    private static string StuckOnTheWay(FrontDoor door, Host host, double seconds) => door.Stage switch
    {
        FrontDoorStage.Playing => Stuck(LevelSelection.LevelNo, seconds, door.Pilot.LastStop),
        FrontDoorStage.GoingHome => $"level {door.Last} complete, but no main menu after {Format(seconds)} s",
        _ => $"stuck in the {host.Scenes.Current?.Name ?? "empty"} scene after {Format(seconds)} s on the way to level {door.Level}",
    };
}
