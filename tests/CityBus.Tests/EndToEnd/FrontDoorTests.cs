using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>From the splash through the menus to a level and back, as a player meets the game.</summary>
public class FrontDoorTests
{
    [Fact]
    public void A_fresh_player_finishes_level_0_then_finds_level_1_open_without_last_visits_upgrades()
    {
        var prefs = new MemoryPreferences();
        var first = new Playthrough(prefs).FromSplash(0, Answer.Yes);
        Assert.True(first.Success, first.Message);
        Assert.Equal(1, prefs.GetInt(PrefKeys.Save));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Completion(0)));

        // A new start of the game: the menu clears the upgrades of the last visit.
        var second = new Playthrough(prefs);
        var result = second.FromSplash(1);
        Assert.True(result.Success, result.Message);
        Assert.Equal(1, prefs.GetInt(PrefKeys.Completion(1)));
        Assert.Equal(0, prefs.GetInt(PrefKeys.Cangebus));
        var level1 = Assert.Single(second.SetUps());
        Assert.Equal("Player[0]", level1.Bus);
    }

    [Fact]
    public void The_time_allowed_is_for_each_level_not_the_whole_run()
    {
        // Each of levels 0 to 2 takes under 200 s of game time (level 2, waiting at red lights, about 170);
        // all three with the menus take over 380.
        var result = new Playthrough().FromSplash(0, through: 2, timeout: 200);
        Assert.True(result.Success, result.Message);
        Assert.Equal(2, result.Level);
    }

    [Fact]
    public void A_locked_level_is_reported_and_nothing_is_played()
    {
        var run = new Playthrough();
        var result = run.FromSplash(3);
        Assert.False(result.Success);
        Assert.True(result.Locked);
        Assert.Contains("level 3 is locked", result.Message);
        Assert.Empty(run.SetUps());
    }
}
