using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The answers to the six bus upgrade offers. A yes prepares the work scene and starts the offer's
/// garage sequence; a no gives the drive back without the upgrade. Every answer ends with one
/// interstitial. The component keeps no state: the scene and the stored keys carry everything.
/// </summary>
// Fixed name, lower case (buttons bind by name, trace): see "Fixed names" in docs/ARCHITECTURE.md.
public sealed partial class upgrade : Component
{
    private static Gameplay G => Gameplay.Instance!;

    private Camera ChaseCamera => G.Rcc.Require<Camera>();

    // Offer 1: bus change.

    public void Yes()
    {
        Host.TimeScale = 1f;
        StartSequence(nameof(Changebus1));
        // Stored at the answer, not at the end of the swap.
        Host.Prefs.SetInt(PrefKeys.Cangebus, 1);
        Host.Ads.ShowInterstitial();
    }

    public void No()
    {
        G.trigbus.SetActive(false);
        G.Player[1].SetActive(false);
        G.Player[0].SetActive(true);
        G.arrow.SetActive(false);
        G.Player[0].PlaceAt(G.otherposition[1]);
        Host.TimeScale = 1f;
        G.Player[0].Require<RigidBody>().IsKinematic = false;
        G.startbuttion.SetActive(true);
        Host.Ads.ShowInterstitial();
    }

    // Offer 2: lights.

    public void Yes2()
    {
        StartSequence(nameof(Level2));
        Host.Ads.ShowInterstitial();
    }

    public void No2()
    {
        G.ligh.SetActive(false);
        G.bg.Enabled = true;
        SetKinematicAll(false);
        G.startbuttion.SetActive(true);
        Host.Ads.ShowInterstitial();
    }

    // Offer 3: first repaint, in the garage.

    public void Yes3()
    {
        G.bg.Enabled = false;
        G.arrow1[0].SetActive(false);
        G.spray.SetActive(true);
        G.ui.SetActive(false);
        ChaseCamera.Enabled = false;
        StartSequence(nameof(Level3));
        Host.Ads.ShowInterstitial();
    }

    public void No3()
    {
        G.Door.SetBool("door", false);
        G.reverse.SetActive(true);
        G.spray1.SetActive(false);
        G.spray.SetActive(false);
        G.level3tr.SetActive(false);
        ChaseCamera.Enabled = true;
        G.garagecam.SetActive(false);
        G.bg.Enabled = true;
        G.doorcl.SetActive(true);
        SetDragAll(0f);
        Host.Ads.ShowInterstitial();
    }

    // Offer 4: the third bus.

    public void Yes4()
    {
        StartSequence(nameof(Level4));
        Host.Ads.ShowInterstitial();
    }

    /// <summary>
    /// Keeps whichever of the first two buses this visit drives. The bus stays held until the start
    /// button releases it.
    /// </summary>
    public void No4()
    {
        G.buschange.SetActive(false);
        G.spray.SetActive(false);
        G.bg.Enabled = true;
        G.startbuttion.SetActive(true);
        if (Host.Prefs.IsSet(PrefKeys.Cangebus)) G.SecondBusTakesOver();
        else G.Player[0].SetActive(true);
        Host.Ads.ShowInterstitial();
    }

    // Offers 5 and 6: second and third repaint.

    public void Yes5() => YesRepaint(nameof(Level5));
    public void Yes6() => YesRepaint(nameof(Level6));

    private void YesRepaint(string sequence)
    {
        G.bg.Enabled = false;
        G.ligh.SetActive(true);
        G.spray.SetActive(true);
        G.loadind.SetActive(true);
        StartSequence(sequence);
        Host.Ads.ShowInterstitial();
    }

    public void No5()
    {
        G.changecolour[1].SetActive(false);
        G.ligh.SetActive(false);
        G.spray.SetActive(false);
        SetKinematicAll(false);
        G.bg.Enabled = true;
        Host.Ads.ShowInterstitial();
    }

    public void No6()
    {
        G.changecolour[2].SetActive(false);
        G.ligh.SetActive(false);
        G.spray.SetActive(false);
        G.bg.Enabled = true;
        SetKinematicAll(false);
        Host.Ads.ShowInterstitial();
    }

    private static void SetKinematicAll(bool on)
    {
        foreach (var bus in G.Player) bus.Require<RigidBody>().IsKinematic = on;
    }

    private static void SetDragAll(float drag)
    {
        foreach (var bus in G.Player) bus.Require<RigidBody>().Drag = drag;
    }
}
