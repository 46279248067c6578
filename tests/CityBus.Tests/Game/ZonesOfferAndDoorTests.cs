/*
 * Checks the offer and door zones, which do their work on entry and leave nothing for later
 * frames. A test enters a zone by its tag through one bus variant and compares the operations
 * traced since then, in order, with the entry sequence starts left out. The longer tests also read
 * the buses' bodies, engines and panels.
 */
using CityBus.Game;
using static CityBus.Tests.Game.ZonesKit;

namespace CityBus.Tests.Game;

/// <summary>Offer zones hold the bus and show their panel at once; door zones drive the garage door.</summary>
public class ZonesOfferAndDoorTests
{
    /// <summary>
    /// Rows hold a zone tag and the operations expected when bus 0 enters it. The zones hold the
    /// bus differently: Change only raises the drag, while colTex and colTex1 make the body
    /// kinematic without an engine operation.
    /// </summary>
    public static TheoryData<string, string[]> Zones => new()
    {
        { "bus1", Ops("show changebus[0]", "engine Player[0] false", "kinematic Player[0] true", "hide ui") },
        { "colour", Ops("hide changecolour[0]", "show changebus[1]", "engine Player[0] false", "kinematic Player[0] true", "hide ui") },
        { "Change", Ops("hide level3tr", "show changebus[2]", "drag Player[0] 20") },
        { "bus2", Ops("hide buschange2", "show changebus[3]", "engine Player[0] false", "kinematic Player[0] true") },
        { "colTex", Ops("show changebus[4]", "kinematic Player[0] true") },
        { "colTex1", Ops("show changebus[5]", "kinematic Player[0] true") },
        { "door", Ops("enable Door animator") },
        { "door2", Ops("flag Door {\"name\":\"door\",\"on\":true}", "hide doorcl") },
    };

    [Theory, MemberData(nameof(Zones))]
    public void Zone_acts_at_once_and_waits_for_nothing(string tag, string[] ops)
    {
        var f = Start();
        // A single step at time 0 makes Timeline check the operations right after entry and then
        // that 35 s pass with no more.
        f.Timeline(() => f.Enter(tag), (0, ops));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Bus1_holds_the_first_bus_whichever_variant_drives(int variant)
    {
        var f = Start();
        f.G.Player[0].SetActive(false);
        f.G.Player[variant].SetActive(true);
        var mark = f.Trace.Count;

        f.Enter("bus1", variant);

        // The engine and the body belong to different buses here: with variant 2 the engine of
        // Player[2] stops, but the body made kinematic is that of Player[0].
        Assert.Equal(
            ["show changebus[0]", $"engine Player[{variant}] false", "kinematic Player[0] true", "hide ui"],
            f.ActsSince(mark));
        Assert.True(f.Body(0).IsKinematic);
        Assert.False(f.Body(variant).IsKinematic);
        Assert.False(f.G.Player[variant].Require<CityBus.Engine.VehicleController>().EngineRunning);
    }

    [Fact]
    public void Change_twice_brakes_twice_and_shows_the_panel_again_without_freezing()
    {
        var f = Start();
        f.G.Player[0].Require<CityBus.Engine.VehicleController>().EngineRunning = true; // the player was driving
        f.Enter("Change");
        // Hidden by hand so that the second entry has to show the panel again.
        f.G.changebus[2].SetActive(false);
        var mark = f.Trace.Count;

        f.Enter("Change");

        Assert.Equal(["hide level3tr", "show changebus[2]", "drag Player[0] 20"], f.ActsSince(mark));
        Assert.True(f.G.changebus[2].ActiveSelf);
        // The drag is set, not added up: two entries leave 20, not 40.
        Assert.Equal(20f, f.Body(0).Drag);
        Assert.False(f.Body(0).IsKinematic);
        Assert.True(f.G.Player[0].Require<CityBus.Engine.VehicleController>().EngineRunning);
    }
}
