/*
 * Plays a level per case with the autopilot, one frame at a time, until the level completes or the
 * frame cap runs out. After each frame it measures the distance between passengers who are
 * walking, and once the bus is moving it requires that none is still on the way. The level number
 * is set before the scene loads, and Gameplay.Instance is read only after that.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.EndToEnd;

/// <summary>Passengers at the real stops, with the autopilot driving: they board as a queue and are all in before the bus leaves.</summary>
[Collection("statics")]
public class BoardingQueueTests
{
    /// <summary>Two walkers closer than this (m) are walking through one another.</summary>
    private const float Apart = 0.5f;

    [Theory]
    [MemberData(nameof(EveryLevel.Indices), MemberType = typeof(EveryLevel))]
    public void Passengers_board_one_after_another_never_through_one_another_and_all_before_the_bus_drives_off(int level)
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = level;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var pilot = new Autopilot(run.Host, LevelRoutes.For);
        var g = Gameplay.Instance!;
        // Kept in step with g.passenger, so one index serves both; an entry without a follower is
        // null and fails the patterns below.
        var followers = g.passenger.Select(p => p.GetComponent<PathFollower>()).ToArray();
        var boarded = 0;
        var closest = float.MaxValue;
        // A run that never completes stops after 36000 frames and then fails the completion check
        // below.
        for (var f = 0; f < 60 * 600 && !AutopilotRun.IsComplete(run.Host, level); f++)
        {
            pilot.Tick();
            run.Host.Frame(AutopilotRun.FrameSeconds);
            var walking = new List<(int Index, Vector3 At)>();
            for (var i = 0; i < followers.Length; i++)
                if (followers[i] is { IsLive: true, Finished: false, Waiting: false } p && p.NextPoint > 0)
                    walking.Add((i, g.passenger[i].Transform.Position));
            for (var a = 0; a < walking.Count; a++)
                for (var b = a + 1; b < walking.Count; b++)
                {
                    // Only X and Z count, so a passenger on a higher step is not taken as farther
                    // away.
                    var d = Vector2.Distance(new(walking[a].At.X, walking[a].At.Z), new(walking[b].At.X, walking[b].At.Z));
                    closest = MathF.Min(closest, d);
                    Assert.True(d >= Apart, $"level {level}: passengers {walking[a].Index} and {walking[b].Index} are {d:0.00} m apart at {run.Host.Clock.SceneTime:0.0} s");
                }
            // The absolute speed makes reversing count as well, while creeping at up to 2 is let
            // pass.
            if (run.Host.Vehicles.Active is { } bus && MathF.Abs(bus.ForwardSpeed) > 2f)
                for (var i = 0; i < followers.Length; i++)
                    Assert.False(followers[i] is { IsLive: true, Finished: false }, $"level {level}: passenger {i} is still on the pavement as the bus drives off at {run.Host.Clock.SceneTime:0.0} s");
            // Recounted every frame, so after the loop it holds the last frame's total.
            boarded = followers.Count(p => p is { Finished: true });
        }
        Assert.True(AutopilotRun.IsComplete(run.Host, level));
        Assert.True(boarded > 0 || !CityData.Boarding.Any(b => b.Level == level), $"level {level}: nobody boarded");
    }
}
