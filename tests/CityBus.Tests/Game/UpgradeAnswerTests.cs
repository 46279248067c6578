/*
 * Checks what answering an upgrade offer does to the level, both through the trace of operations
 * and through the state of the objects afterwards. A test starts its own fixture, enters a zone
 * where the case needs one, and answers by name. Where operations are compared, the trace length
 * is taken as a mark first, so that only what follows the mark counts. Steps that come later are
 * reached by running game time forward.
 */
using CityBus.Engine;
using CityBus.Game;
using static CityBus.Tests.Game.ZonesKit;

namespace CityBus.Tests.Game;

/// <summary>The twelve answers: their steps, one interstitial last, and the time scale rule.</summary>
public class UpgradeAnswerTests
{
    public static TheoryData<string> Operations => new(UpgradeTables.Answers.Keys);

    /// <summary>
    /// The comparison is exact and ordered, so an extra, missing or moved operation fails. The test
    /// runs no frames of its own after the answer, so steps behind a wait belong to the sequence
    /// tests.
    /// </summary>
    [Theory, MemberData(nameof(Operations))]
    public void Answer_runs_its_steps_and_ends_with_one_interstitial(string operation)
    {
        var f = Start();
        var mark = f.Trace.Count;

        f.Answer(operation);

        Assert.Equal(UpgradeTables.Answers[operation], f.OpsSince(mark));
    }

    [Theory, MemberData(nameof(Operations))]
    public void Only_the_first_offer_sets_the_time_scale_back_to_one(string operation)
    {
        var f = Start();
        // Starts from a value other than 1, so a reset shows: Yes and No must bring 1, and the
        // other answers must leave 0.5.
        f.Host.Clock.TimeScale = 0.5f;

        f.Answer(operation);

        Assert.Equal(operation is "Yes" or "No" ? 1f : 0.5f, f.Host.Clock.TimeScale);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void No4_keeps_the_second_bus_only_when_it_was_accepted(int cangebus, bool secondBus)
    {
        var prefs = new MemoryPreferences();
        // For 0 the key is left unset, so that row covers a missing key; the row with 2 shows that
        // a stored value other than 1 does not count as accepted.
        if (cangebus != 0) prefs.SetInt(PrefKeys.Cangebus, cangebus);
        var f = Start(level: 3, prefs: prefs);
        f.Enter("bus2");
        // Taken after the zone entry, which keeps the entry's own operations out of the expected
        // list.
        var mark = f.Trace.Count;

        f.Answer("No4");

        var tail = secondBus ? new[] { "hide Player[0]", "show Player[1]", "distance Rcc1 10.5" } : ["show Player[0]"];
        Assert.Equal(["hide buschange", "hide spray", "enable bg audio", "show startbuttion", .. tail, "ads interstitial"], f.OpsSince(mark));
        Assert.Equal(!secondBus, f.G.Player[0].ActiveSelf);
        Assert.Equal(secondBus, f.G.Player[1].ActiveSelf);
        Assert.Equal(secondBus ? 10.5f : 13f, f.G.Rcc1.Require<ChaseCameraRig>().Distance);
        // The held bus stays held: the start button gives the drive back.
        Assert.True(f.Body(0).IsKinematic);
    }

    [Fact]
    public void A_second_yes_while_the_panel_shows_runs_a_second_copy_with_the_same_result()
    {
        var f = Start(level: 1);
        f.Enter("colour");
        f.Answer("Yes2");
        f.Run(1);
        f.Answer("Yes2");
        var mark = f.Trace.Count;

        // The copies started one second apart. This point is 8.5 s after the second answer and 9.5
        // s after the first, so only the first has stored its key; one more second lets the second
        // finish too.
        f.RunUntil(f.Host.Clock.Time + 8.5);
        Assert.Equal(["pref.set light 1"], f.OpsSince(mark).Where(op => op.StartsWith("pref.", StringComparison.Ordinal)));
        f.Run(1);

        Assert.Equal(2, f.OpsSince(mark).Count(op => op == "pref.set light 1"));
        Assert.Equal(2, f.OpsSince(mark).Count(op => op == "show startbuttion"));
        Assert.All(f.G.Alllight, l => Assert.True(l.ActiveSelf));
        Assert.False(f.G.upgrade.ActiveSelf);
        Assert.False(f.G.ligh.ActiveSelf);
        Assert.False(f.Body(0).IsKinematic);
        Assert.Equal(1, f.PrefInt(PrefKeys.Light));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Each_panel_button_hides_its_own_panel(int offer)
    {
        var f = Start();
        foreach (var panel in f.G.changebus) panel.SetActive(true);

        f.Offers().HidePanel(offer);

        // Offers count from 1 and panels from 0, so offer 6 hides changebus[5]. All six were shown
        // first, so hiding a wrong one is noticed.
        for (var k = 1; k <= 6; k++) Assert.Equal(k != offer, f.G.changebus[k - 1].ActiveSelf);
    }

    [Theory]
    [InlineData("Yes3")]
    [InlineData("No3")]
    public void The_prompt_after_the_garage_gives_the_controls_back(string answer)
    {
        var f = Start(level: 2);
        f.Enter("Change");
        f.Answer(answer);
        f.Run(15);
        Assert.True(f.G.reverse.ActiveSelf);
        Assert.Equal(answer == "No3", f.G.ui.ActiveSelf);

        f.Offers().ReverseOut();

        Assert.False(f.G.reverse.ActiveSelf);
        Assert.True(f.G.ui.ActiveSelf);
        Assert.True(f.G.Rcc.Require<Camera>().Enabled);
        Assert.Equal(0f, f.Body(0).Drag);
        Assert.False(f.Body(0).IsKinematic);
    }
}
