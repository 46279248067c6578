using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// The garage sequences of the accepted offers: a work scene with the loading indicator, the upgrade
/// notice, then the finish step that applies the upgrade, gives the drive back and stores the offer's
/// key. The key is written only by the finish step, so a level left mid-scene stores nothing.
/// </summary>
public sealed partial class upgrade
{
    // Fixed names and step orders (started by name, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    /// <summary>Offer 1: the second bus takes over (its key was stored by the yes).</summary>
    internal IEnumerator<float> Changebus1()
    {
        G.bg.Enabled = false;
        // Placed while still inactive: it shows up there only when the swap activates it.
        G.Player[1].PlaceAt(G.otherposition[0]);
        G.buschange.SetActive(true);
        G.spray.SetActive(true);
        G.trigbus.SetActive(false);
        G.loadind.SetActive(true);
        yield return 6f;

        ShowNotice();
        yield return 2f;

        G.arrow.SetActive(false);
        G.upgrade.SetActive(false);
        G.SecondBusTakesOver();
        G.buschange.SetActive(false);
        G.spray.SetActive(false);
        G.bg.Enabled = true;
        G.startbuttion.SetActive(true);
    }

    /// <summary>Offer 2: the bus's lights.</summary>
    internal IEnumerator<float> Level2()
    {
        G.ligh.SetActive(true);
        G.bg.Enabled = false;
        G.loadind.SetActive(true);
        yield return 6f;

        ShowNotice();
        yield return 3f;

        G.upgrade.SetActive(false);
        G.AllUpgradeLights(true);
        G.ligh.SetActive(false);
        G.bg.Enabled = true;
        SetKinematicAll(false);
        G.startbuttion.SetActive(true);
        Host.Prefs.SetInt(PrefKeys.Light, 1);
    }

    /// <summary>Offer 3: the garage repaint. The bus is braked in the garage while the door and spray work.</summary>
    internal IEnumerator<float> Level3()
    {
        SetDragAll(20f);
        G.garagecam.SetActive(true);
        G.spray1.SetActive(true);
        G.Door.SetBool("door", true);
        yield return 4f;

        G.loadind.SetActive(true);
        yield return 6f;

        ShowNotice();
        G.bus1mat[0].MainTexture = G.newtex[0];
        G.bus1mat[1].MainTexture = G.newtex[2];
        yield return 2f;

        G.upgrade.SetActive(false);
        yield return 2f;

        G.Door.SetBool("door", false);
        G.reverse.SetActive(true);
        SetDragAll(0f);
        G.level3tr.SetActive(false);
        ChaseCamera.Enabled = true;
        G.garagecam.SetActive(false);
        G.bg.Enabled = true;
        G.spray1.SetActive(false);
        G.spray.SetActive(false);
        G.doorcl.SetActive(true);
        Host.Prefs.SetInt(PrefKeys.Texbus, 1);
    }

    /// <summary>Offer 4: the third bus replaces whichever of the first two was driving.</summary>
    internal IEnumerator<float> Level4()
    {
        G.bg.Enabled = false;
        G.ui.SetActive(false);
        if (Host.Vehicles.Active is { } vehicle) vehicle.EngineRunning = false;
        G.buschange.SetActive(true);
        G.spray.SetActive(true);
        G.buschange2.SetActive(false);
        G.loadind.SetActive(true);
        yield return 6f;

        ShowNotice();
        yield return 2f;

        G.upgrade.SetActive(false);
        G.ThirdBusTakesOver();
        G.ChaseRig.Distance = BusBuilder.Specs[2].ChaseDistance;
        G.Player[2].PlaceAt(G.otherposition[3]);
        G.buschange.SetActive(false);
        G.spray.SetActive(false);
        G.bg.Enabled = true;
        G.startbuttion.SetActive(true);
        Host.Prefs.SetInt(PrefKeys.Busme, 1);
    }

    /// <summary>Offer 5: the second repaint, with the lights.</summary>
    internal IEnumerator<float> Level5()
    {
        SetKinematicAll(true);
        yield return 6f;

        ShowNotice();
        yield return 3f;

        G.upgrade.SetActive(false);
        G.Paint(4, 5, 6);
        G.AllUpgradeLights(true);
        G.changecolour[1].SetActive(false);
        G.ligh.SetActive(false);
        G.spray.SetActive(false);
        SetKinematicAll(false);
        G.bg.Enabled = true;
        Host.Prefs.SetInt(PrefKeys.Texbus1, 1);
    }

    /// <summary>Offer 6: the third repaint, with the lights.</summary>
    internal IEnumerator<float> Level6()
    {
        SetKinematicAll(true);
        yield return 6f;

        ShowNotice();
        yield return 3f;

        G.upgrade.SetActive(false);
        G.Paint(7, 8, 9);
        G.AllUpgradeLights(true);
        G.changecolour[2].SetActive(false);
        G.ligh.SetActive(false);
        G.spray.SetActive(false);
        G.bg.Enabled = true;
        SetKinematicAll(false);
        Host.Prefs.SetInt(PrefKeys.Texbus2, 1);
    }

    /// <summary>The work is done: the loading indicator gives way to the upgrade notice.</summary>
    private static void ShowNotice()
    {
        G.upgrade.SetActive(true);
        G.loadind.SetActive(false);
    }
}
