using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The bus's reactions to offer zones, door zones, cut-scenes and boarding stops. Each runs inside the
/// entry sequence of the collider that entered, so its waits are the entry's own.
/// </summary>
public sealed partial class Player
{
    // Offer zones: hold the bus and show the offer; the answer on the panel gives the drive back.
    // None of them hides its own zone, so driving in again offers again.

    internal IEnumerator<float> ZoneBus1(BoxCollider other)
    {
        G.changebus[0].SetActive(true);
        ZoneStopEngine();
        // Offer 1 sits on the first bus's route and its answers release the first bus, so it is the
        // first bus that is held here, whichever variant carries this script.
        G.Player[0].Require<RigidBody>().IsKinematic = true;
        G.ui.SetActive(false);
        yield break;
    }

    internal IEnumerator<float> ZoneColour(BoxCollider other)
    {
        G.changecolour[0].SetActive(false);
        G.changebus[1].SetActive(true);
        ZoneStopEngine();
        Freeze();
        G.ui.SetActive(false);
        yield break;
    }

    /// <summary>The garage offer only brakes the bus: it rolls on slowly with the engine running.</summary>
    internal IEnumerator<float> ZoneChange(BoxCollider other)
    {
        G.level3tr.SetActive(false);
        G.changebus[2].SetActive(true);
        Body.Drag = 20f;
        yield break;
    }

    internal IEnumerator<float> ZoneBus2(BoxCollider other)
    {
        G.buschange2.SetActive(false);
        G.changebus[3].SetActive(true);
        ZoneStopEngine();
        Freeze();
        yield break;
    }

    internal IEnumerator<float> ZoneColTex(BoxCollider other)
    {
        G.changebus[4].SetActive(true);
        Freeze();
        yield break;
    }

    internal IEnumerator<float> ZoneColTex1(BoxCollider other)
    {
        G.changebus[5].SetActive(true);
        Freeze();
        yield break;
    }

    // Door zones at the garage's entrance and exit.

    private IEnumerator<float> ZoneDoor(BoxCollider other)
    {
        G.Door.Enabled = true;
        yield break;
    }

    private IEnumerator<float> ZoneDoor2(BoxCollider other)
    {
        G.Door.SetBool("door", true);
        G.doorcl.SetActive(false);
        yield break;
    }

    // Cut-scenes: the bus stands frozen while a scene camera shows, then the drive comes back
    // unconditionally (another entry may have touched the same objects meanwhile).

    private IEnumerator<float> ZoneLevel6(BoxCollider other)
    {
        G.ui.SetActive(false);
        G.traffic2.SetActive(false);
        G.bg.Enabled = false;
        G.box.SetActive(false);
        Freeze();
        ChaseCamera.Enabled = false;
        G.level6cam.SetActive(true);
        ZoneAudi(false);
        yield return 15f;
        G.bg.Enabled = true;
        G.level6cam.SetActive(false);
        ZoneAudi(true);
        ChaseCamera.Enabled = true;
        Release();
        G.ui.SetActive(true);
    }

    private IEnumerator<float> ZoneLevel7(BoxCollider other)
    {
        G.bg.Enabled = false;
        G.ui.SetActive(false);
        G.box7.SetActive(false);
        Freeze();
        ChaseCamera.Enabled = false;
        G.level7cam.SetActive(true);
        ZoneAudi(false);
        yield return 6f;
        G.level7cam.SetActive(false);
        ZoneAudi(true);
        ChaseCamera.Enabled = true;
        Release();
        G.ui.SetActive(true);
        G.bg.Enabled = true;
    }

    private IEnumerator<float> ZoneLevel2cam(BoxCollider other)
    {
        G.ui.SetActive(false);
        G.traffic.SetActive(false);
        Freeze();
        ChaseCamera.Enabled = false;
        G.level2cam.SetActive(true);
        yield return 12f;
        G.ui.SetActive(true);
        G.traffic.SetActive(true);
        Release();
        ChaseCamera.Enabled = true;
        G.level2cam.SetActive(false);
    }

    /// <summary>The scripted crash: the city traffic stays off for the rest of the level afterwards.</summary>
    private IEnumerator<float> ZoneCrash(BoxCollider other)
    {
        G.bg.Enabled = false;
        G.ui.SetActive(false);
        G.traffic.SetActive(false);
        Freeze();
        ChaseCamera.Enabled = false;
        G.level9cam.SetActive(true);
        G.box9.SetActive(false);
        yield return 30f;
        Release();
        ChaseCamera.Enabled = true;
        G.level9cam.SetActive(false);
        G.reporter.SetActive(true);
        G.ui.SetActive(true);
        G.bg.Enabled = true;
    }

    // Boarding stops: the bus is neither frozen nor braked; each ends with the start button.
    // They close the door flag but leave `dooropen` shown for the next stop's end to hide.

    private IEnumerator<float> ZonePick5(BoxCollider other)
    {
        G.pickParking[10].SetActive(false);
        Bus(BusLayout.BoardingStops).SetActive(true);
        DoorOpening();
        StartWalking(11);
        StartWalking(10);
        yield return 2f;
        ZoneBoardingFigure.Enabled = true;
        yield return 3f;
        Bus(BusLayout.BoardingStops).SetActive(false);
        ZoneBoardingDone();
    }

    private IEnumerator<float> ZonePick6(BoxCollider other)
    {
        G.pickParking[11].SetActive(false);
        Bus(BusLayout.BoardingStops).SetActive(true);
        DoorOpening();
        // These six only follow their paths; their walking flag is left as it is.
        for (var i = 18; i <= 23; i++) G.passenger[i].Require<PathFollower>().Enabled = true;
        yield return 2f;
        ZoneBoardingFigure.Enabled = true;
        yield return 3f;
        // Child 0 of the interior goes; the boarding figure stays shown, standing still.
        Bus(BusLayout.Boarding).SetActive(false);
        ZoneBoardingDone();
        ZoneBoardingFigure.Enabled = false;
    }

    private IEnumerator<float> ZonePick7(BoxCollider other)
    {
        G.bg.Enabled = false;
        G.pickParking[12].SetActive(false);
        G.level7.SetActive(true);
        yield return 5f;
        G.level7.SetActive(false);
        G.bg.Enabled = true;
        Bus(BusLayout.BoardingStops).SetActive(true);
        DoorOpening();
        StartWalking(24);
        StartWalking(25);
        yield return 2f;
        ZoneBoardingFigure.Enabled = true;
        yield return 3f;
        Bus(BusLayout.BoardingStops).SetActive(false);
        ZoneBoardingDone();
        ZoneBoardingFigure.Enabled = false;
    }

    private Animator ZoneBoardingFigure => Bus(BusLayout.BoardingStops).Require<Animator>();

    /// <summary>The shared end of a boarding stop: start button, chase camera, door flag closed.</summary>
    private void ZoneBoardingDone()
    {
        G.startbuttion.SetActive(true);
        ChaseCamera.Enabled = true;
        Bus(BusLayout.Door).Require<Animator>().SetBool("Dooropen", false);
    }

    private void ZoneStopEngine()
    {
        if (Host.Vehicles.Active is { } vehicle) vehicle.EngineRunning = false;
    }

    private static void ZoneAudi(bool on)
    {
        for (var i = 0; i < 3; i++) G.audi[i].SetActive(on);
    }

    /// <summary>Runs one of these zone entries as its own sequence, for tests on a branch without the tag chain.</summary>
    internal void RunZoneForTest(string tag, BoxCollider other)
    {
        IEnumerator<float>? body = Upgrades.AtZone(tag) is { } offer ? offer.Arrival(this, other) : tag switch
        {
            ZoneTags.Level6 => ZoneLevel6(other),
            ZoneTags.Level7 => ZoneLevel7(other),
            ZoneTags.Door => ZoneDoor(other),
            ZoneTags.Door2 => ZoneDoor2(other),
            ZoneTags.Level2cam => ZoneLevel2cam(other),
            ZoneTags.Crash => ZoneCrash(other),
            ZoneTags.Pick5 => ZonePick5(other),
            ZoneTags.Pick6 => ZonePick6(other),
            ZoneTags.Pick7 => ZonePick7(other),
            _ => null,
        };
        if (body is not null) StartSequence(nameof(Entry), body);
    }
}
