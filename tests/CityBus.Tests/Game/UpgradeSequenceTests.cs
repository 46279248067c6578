/*
 * Checks the garage sequences that a yes answer starts, step by step and by their end state. The
 * expected waits and operations come from UpgradeTables, while the paint and bus swap tests set up
 * the objects themselves and look at them once the time has passed. Two tests load the scene in
 * the middle of a sequence, which must drop the steps still waiting, and then read the preferences
 * to see what was already stored.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using static CityBus.Tests.Game.ZonesKit;

namespace CityBus.Tests.Game;

/// <summary>The garage sequences: their waits, the key stored at the finish step only, the paint and the bus swaps.</summary>
public class UpgradeSequenceTests
{
    public static TheoryData<string> Yeses => new(UpgradeTables.Sequences.Keys);

    [Theory, MemberData(nameof(Yeses))]
    public void Sequence_runs_each_step_after_its_wait(string yes)
    {
        var f = Start();
        // The answer's own operations form the step at time 0. The times that follow count from
        // the answer, not from the step before.
        f.Timeline(() => f.Answer(yes), [(0, UpgradeTables.Answers[yes]), .. UpgradeTables.Sequences[yes]]);
    }

    [Theory]
    [InlineData("Yes3", 0, 2, 10)]
    [InlineData("Yes5", 4, 5, 6)]
    [InlineData("Yes6", 7, 8, 9)]
    public void Repaint_puts_its_textures_on_the_bus(string yes, int tex0, int tex1, int tex2)
    {
        var f = Start();
        // Starts the first two materials on textures that no row expects there, so the repaint
        // must change them to pass.
        Paint(f, 1, 3, 10);

        f.Answer(yes);
        f.Run(15);

        Assert.Equal(new[] { f.G.newtex[tex0], f.G.newtex[tex1], f.G.newtex[tex2] }, f.G.bus1mat.Select(m => m.MainTexture));
    }

    /// <summary>
    /// The numbers are indexes into newtex, one for each bus material in order.
    /// </summary>
    private static void Paint(LevelFixture f, int a, int b, int c)
    {
        f.G.bus1mat[0].MainTexture = f.G.newtex[a];
        f.G.bus1mat[1].MainTexture = f.G.newtex[b];
        f.G.bus1mat[2].MainTexture = f.G.newtex[c];
    }

    [Fact]
    public void Second_bus_appears_at_its_marker_only_when_the_swap_shows_it()
    {
        var f = Start();
        // Moved before the answer, because the second bus is placed at the marker as soon as the
        // answer is given, while it is still hidden.
        f.G.otherposition[0].Transform.Position = new Vector3(40, 0, 5);
        f.Enter("bus1");

        f.Answer("Yes");
        Assert.Equal(new Vector3(40, 0, 5), f.G.Player[1].Transform.Position);
        Assert.False(f.G.Player[1].ActiveSelf);
        // The two runs bracket the swap at 8 s: still hidden at 7.9 s, shown by 8.1 s.
        f.Run(7.9);
        Assert.False(f.G.Player[1].ActiveSelf);
        f.Run(0.2);

        Assert.False(f.G.Player[0].ActiveSelf);
        Assert.True(f.G.Player[1].ActiveSelf);
        Assert.Equal(10.5f, f.G.Rcc1.Require<ChaseCameraRig>().Distance);
        Assert.True(f.G.startbuttion.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Third_bus_replaces_whichever_bus_drove_at_its_marker(int driving)
    {
        var f = Start(level: 3);
        f.G.Player[0].SetActive(driving == 0);
        f.G.Player[1].SetActive(driving == 1);
        f.G.otherposition[3].Transform.Position = new Vector3(-12, 0, 80);
        // Starts at the second bus's distance, so the 13 checked at the end has to come from the
        // swap.
        f.G.Rcc1.Require<ChaseCameraRig>().Distance = 10.5f;
        f.Enter("bus2", driving);

        f.Answer("Yes4");
        Assert.False(f.G.Player[driving].Require<VehicleController>().EngineRunning);
        f.Run(8.1);

        Assert.False(f.G.Player[0].ActiveSelf);
        Assert.False(f.G.Player[1].ActiveSelf);
        Assert.True(f.G.Player[2].ActiveSelf);
        Assert.Equal(new Vector3(-12, 0, 80), f.G.Player[2].Transform.Position);
        Assert.Equal(13f, f.G.Rcc1.Require<ChaseCameraRig>().Distance);
        Assert.Equal(1, f.PrefInt(PrefKeys.Busme));
    }

    [Theory]
    [InlineData("Yes2")]
    [InlineData("Yes3")]
    [InlineData("Yes4")]
    [InlineData("Yes5")]
    [InlineData("Yes6")]
    public void A_scene_load_before_the_finish_step_stores_nothing(string yes)
    {
        var f = Start();
        f.Answer(yes);
        // Stops before the finish step, so the key must still read 0. The 20 s after the load
        // would be long enough for a surviving step to show itself.
        f.Run(7.5);
        Assert.Equal(0, f.PrefInt(UpgradeTables.KeyOf[yes]));

        f.Host.Scenes.LoadScene(GameScenes.Level);
        f.Run(20);

        Assert.Equal(0, f.PrefInt(UpgradeTables.KeyOf[yes]));
        // Searches the whole trace, which also catches a write of 0 or of some other key that the
        // check above would miss.
        Assert.DoesNotContain(f.Trace, line => line.Contains("pref.set", StringComparison.Ordinal));
    }

    [Fact]
    public void Bus_change_stores_its_key_at_the_answer_even_if_the_swap_is_cut_short()
    {
        var f = Start();
        f.Answer("Yes");
        Assert.Equal(1, f.PrefInt(PrefKeys.Cangebus));

        // Half way to the swap at 8 s. The later 10 s run passes that moment, so the first bus
        // still showing proves that the swap was dropped while the key stayed.
        f.Run(4);
        f.Host.Scenes.LoadScene(GameScenes.Level);
        f.Run(10);

        Assert.Equal(1, f.PrefInt(PrefKeys.Cangebus));
        Assert.True(f.G.Player[0].ActiveSelf);
        Assert.False(f.G.Player[1].ActiveSelf);
    }
}
