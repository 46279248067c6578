/*
 * Starts the bus's Conductor, Conductor2 and Complete sequences directly with StartSequence and
 * checks the trace, the stored preferences and the object states they leave. The timeline tests
 * take Mark before the start, so set-up lines stay out, and then advance the clock with Run. Each
 * expected line opens with its time in seconds, and the order of lines within one second counts
 * too.
 */
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>The conductor scenes and the level completion.</summary>
public class MissionSceneTests
{
    /// <summary>
    /// Of the stored values tried, 1 keeps the music off after the scene, while 0, 2 and a key that
    /// was not set bring it back at 13 s.
    /// </summary>
    [Theory]
    [InlineData("Conductor", "/3", 1, false)]
    [InlineData("Conductor", "/3", 0, true)]
    [InlineData("Conductor2", "/4", 2, true)]
    [InlineData("Conductor2", "/4", null, true)]
    public void A_conductor_scene_announces_then_sets_the_music_as_the_player_chose(string scene, string group, int? bg, bool musicAfter)
    {
        var prefs = new MemoryPreferences();
        if (bg is { } v) prefs.SetInt(PrefKeys.Bg, v);
        var h = MissionHarness.Start(4, prefs);
        var g = h.F.G;
        g.bg.Enabled = true;
        var mark = h.Mark;
        h.Player.StartSequence(scene);
        h.F.Run(20);

        var G = MissionHarness.Interior + group;
        Assert.Equal(
        [
            $"0 start Player[0] {scene}",
            $"0 show {G}/0",
            "6 disable bg audio", $"6 show {G}/1", $"6 hide {G}/0", "6 show MILTANsound[4]",
            "13 hide MILTANsound[4]", $"13 enable {G}/1 path", $"13 {(musicAfter ? "enable" : "disable")} bg audio",
        ], h.Timeline(mark));
        Assert.Equal(musicAfter, g.bg.Enabled);
        Assert.True(h.F.Bus(0, "/6/0/0/0/6" + group + "/1").ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void Complete_records_the_level_at_once_and_shows_the_panel_9_s_later(int level)
    {
        // The panel is hidden before the level starts, so the check at 8.9 s can tell whether the
        // sequence has shown it.
        var h = MissionHarness.Start(level, before: g => g.complete.SetActive(false));
        var mark = h.Mark;
        h.Player.StartSequence("Complete");
        // The key is on the store before the ending has played a single frame.
        Assert.Equal(1, h.F.Host.RawPrefs.GetInt("level" + level));
        // 8.9 s stops just short of the panel's step at 9 s, and one more second passes it.
        h.F.Run(8.9);
        Assert.False(h.F.G.complete.ActiveSelf);
        h.F.Run(1);

        Assert.Equal(
        [
            "0 start Player[0] Complete",
            "0 engine Player[0] false", "0 show Player[0]/6/0/0/0/0/0", "0 enable endingsound audio", "0 show sparrow",
            "0 disable bg audio", "0 disable Rcc camera", $"0 pref.set level{level} 1",
            "6 hide sparrow", "6 show loading", "6 ads interstitial", "6 ads banner.left.show", "6 ads banner.top.hide",
            "9 hide loading", "9 show complete",
        ], h.Timeline(mark));
        var g = h.F.G;
        Assert.True(g.endingsound.Enabled);
        Assert.False(g.bg.Enabled);
        Assert.True(g.complete.ActiveSelf);
    }

    /// <summary>The ending goes on behind a pause; its panel then takes the pause panel's place rather than showing over it.</summary>
    [Fact]
    public void The_completion_panel_takes_the_place_of_a_pause()
    {
        var h = MissionHarness.Start(2, before: g => { g.complete.SetActive(false); g.pause.SetActive(false); });
        var g = h.F.G;
        h.Player.StartSequence("Complete");
        h.F.Run(2);
        g.Pause();
        // 2 s before the pause and 7.5 s behind it make 9.5 s, past the panel's step at 9 s.
        h.F.Run(7.5);

        Assert.True(g.complete.ActiveInHierarchy);
        Assert.False(g.pause.ActiveInHierarchy);
        Assert.Equal(1f, h.F.Host.Audio.Volume);
        Assert.False(h.F.Host.Vehicles.Active!.EngineRunning);
    }

    [Fact]
    public void Completing_a_level_again_stores_the_same_key_and_value()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("level4", 1);
        var h = MissionHarness.Start(4, prefs);
        h.Player.StartSequence("Complete");
        h.F.Run(10);
        // The whole store is compared, so a second key written by the ending would fail as well.
        Assert.Equal(new Dictionary<string, int> { ["level4"] = 1 }, prefs.All);
    }
}
