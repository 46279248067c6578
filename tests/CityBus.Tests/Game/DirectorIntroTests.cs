/*
 * Runs the station intro of level 0 on a started level fixture and checks it through object states
 * and the op trace. PreIntro hides the intro objects before set-up, so whatever is visible
 * afterwards was shown by set-up or the intro itself. The intro is then either waited out on the
 * fixture's clock or cut short with Skip, and both ways must settle to the same state apart from
 * walk1le. A trace position taken first separates the ops under test from earlier ones.
 */
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>The station intro of level 0, played out or skipped.</summary>
public class DirectorIntroTests
{
    /// <summary>The intro objects in their state before the intro, as the level scene holds them.</summary>
    private static void PreIntro(Gameplay g)
    {
        foreach (var o in new[] { g.Skip1, g.walk1le, g.dooropen, g.announcementsoun, g.level1animation, g.stationsound, g.startbuttion })
            o.SetActive(false);
    }

    [Fact]
    public void Set_up_has_already_run_the_first_intro_step()
    {
        var f = LevelFixture.Start(0, before: PreIntro);
        var g = f.G;
        Assert.True(g.Skip1.ActiveSelf);
        Assert.False(g.bg.Enabled);
        Assert.True(g.stationsound.ActiveSelf);
        Assert.True(g.level1animation.ActiveSelf);
        Assert.False(g.startbuttion.ActiveSelf);
        Assert.False(g.Rcc.Require<Camera>().Enabled);
    }

    /// <summary>Skip at a time in the station (1 s), announcement (10 s) or boarding (20 s) state; -1: no skip.</summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(20)]
    public void The_intro_ends_in_the_same_state_played_or_skipped(int skipAt)
    {
        var f = LevelFixture.Start(0, before: PreIntro);
        var g = f.G;
        if (skipAt >= 0)
        {
            f.Run(skipAt);
            Assert.True(g.Skip1.ActiveSelf);
            g.Skip();
        }
        else
        {
            // Brackets the end of the played intro: the start button is still hidden at 30.9 s and
            // must be up by 31.1 s.
            f.Run(30.9);
            Assert.False(g.startbuttion.ActiveSelf);
            f.Run(0.2);
        }
        // The mark is taken once the intro is over. The 40 s that follow outlast the whole intro,
        // so a wait left running by a skip at 1 s would come due and show in the trace.
        var settled = f.Trace.Count;
        f.Run(40);

        Assert.True(g.bg.Enabled);
        Assert.True(g.stationsound.ActiveSelf);
        Assert.All(new[] { g.level1animation, g.announcementsoun, g.dooropen, g.set1le, g.firework, g.Skip1, f.Bus(0, BusLayout.Boarding) },
            o => Assert.False(o.ActiveSelf, o.TraceTarget));
        Assert.False(f.Bus(0, BusLayout.Door).Require<Animator>().GetBool("Dooropen"));
        // The one difference between the two endings: a played intro leaves walk1le showing, while
        // Skip hides it as its last op.
        Assert.Equal(skipAt < 0, g.walk1le.ActiveSelf);
        Assert.True(g.Rcc.Require<Camera>().Enabled);
        Assert.True(g.startbuttion.ActiveSelf);
        // Nothing of the intro runs on after its end, skipped or not.
        var introTargets = new[] { g.bg.Object, g.stationsound, g.level1animation, g.announcementsoun, g.dooropen, g.set1le, g.walk1le,
            g.firework, g.Skip1, g.startbuttion, g.Rcc, f.Bus(0, BusLayout.Boarding), f.Bus(0, BusLayout.Door) }.Select(o => o.TraceTarget).ToHashSet();
        // The second word of an op is its target, as in "hide Skip1" or "disable bg audio".
        Assert.DoesNotContain(f.OpsSince(settled), op => introTargets.Contains(op.Split(' ')[1]));
    }

    [Fact]
    public void Skip_replays_the_intro_steps_without_their_waits()
    {
        var f = LevelFixture.Start(0, before: PreIntro);
        // Marked after set-up, which has already run the first step, so the first three ops below
        // are Skip repeating that step. No time runs before the check.
        var from = f.Trace.Count;
        f.G.Skip();
        Assert.Equal(
        [
            "disable bg audio", "show stationsound", "show level1animation",
            "hide stationsound", "show announcementsoun",
            "hide level1animation", "show stationsound", "hide announcementsoun", "show Player[0]/6/0/0/0/6/0",
            "flag Player[0]/6/0/0/0/5 {\"name\":\"Dooropen\",\"on\":true}", "show dooropen", "hide set1le", "show walk1le",
            "flag Player[0]/6/0/0/0/5 {\"name\":\"Dooropen\",\"on\":false}", "hide dooropen", "hide Player[0]/6/0/0/0/6/0",
            "enable Rcc camera", "hide firework", "show startbuttion", "enable bg audio", "hide Skip1",
            "hide walk1le",
        ], f.OpsSince(from));
    }
}
