using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The passenger stops: "pick" and "pick1" where passengers board, "drop1", "drop2" and "drop3" where
/// they get off, and <c>Delay</c>, which gives the drive back when a stop is over. Each stop hides its
/// own zone and, per level, shows the zone of the next stop; "drop2" is every level's last stop.
/// </summary>
public sealed partial class Player
{
    private const float BoardingDrag = 50f;
    private const float DropOffDrag = 10f;

    private IEnumerator<float> Pick()
    {
        BeginBoarding(G.pickposition, G.pickParking, nameof(Conductor));
        yield return 9f;
        foreach (var wait in Inline(StopActions(ZoneTags.Pick))) yield return wait;
        yield return 5f;
        StartSequence(nameof(Delay));
    }

    private IEnumerator<float> Pick1()
    {
        BeginBoarding(G.pickposition1, G.pickParking1, nameof(Conductor2));
        yield return 9f;
        foreach (var wait in Inline(StopActions(ZoneTags.Pick1))) yield return wait;
        yield return 5f;
        StartSequence(nameof(Delay));
    }

    private IEnumerator<float> Drop1()
    {
        BeginDropOff(G.dropposition, G.dropparking);
        yield return 1f;
        DoorOpening();
        StartSequence(nameof(Conductor2));
        yield return 9f;
        foreach (var wait in Inline(StopActions(ZoneTags.Drop1))) yield return wait;
        yield return 4f;
        StartSequence(nameof(Delay));
    }

    /// <summary>The last stop: no <c>Delay</c>; the bus stays braked with the door open and <c>Complete</c> ends the level.</summary>
    private IEnumerator<float> Drop2()
    {
        BeginDropOff(G.dropposition1, G.dropparking1);
        yield return 1f;
        DoorOpening();
        yield return 1f;
        foreach (var wait in Inline(StopActions(ZoneTags.Drop2))) yield return wait;
        yield return 2f;
        StartSequence(nameof(Complete));
    }

    private IEnumerator<float> Drop3()
    {
        BeginDropOff(G.dropposition2, G.dropparking2);
        yield return 1f;
        DoorOpening();
        StartSequence(nameof(Conductor));
        yield return 9f;
        foreach (var wait in Inline(StopActions(ZoneTags.Drop3))) yield return wait;
        yield return 5f;
        StartSequence(nameof(Delay));
    }

    /// <summary>The end of a stop: camera, controls and drive come back, the door closes.</summary>
    private IEnumerator<float> Delay()
    {
        yield return 2f;
        ChaseCamera.Enabled = true;
        Hide(BusLayout.AfterBoarding);
        Hide(BusLayout.AtDropOff);
        Hide(BusLayout.Boarding);
        DoorFlagOff();
        G.dooropen.SetActive(false);
        Body.Drag = 0f;
        G.ui.SetActive(true);
    }

    /// <summary>Boarding stops brake the bus hard and open the door at once.</summary>
    private void BeginBoarding(SceneObject[] markers, SceneObject[] zones, string conductor)
    {
        G.ui.SetActive(false);
        ChaseCamera.Enabled = false;
        Body.Drag = BoardingDrag;
        ParkVariants(markers[L]);
        DoorOpening();
        zones[L].SetActive(false);
        Show(BusLayout.Boarding);
        StartSequence(conductor);
    }

    /// <summary>Drop-offs brake the bus less; their door opens a second later.</summary>
    private void BeginDropOff(SceneObject[] markers, SceneObject[] zones)
    {
        G.ui.SetActive(false);
        ChaseCamera.Enabled = false;
        Body.Drag = DropOffDrag;
        ParkVariants(markers[L]);
        Show(BusLayout.AtDropOff);
        zones[L].SetActive(false);
    }
}
