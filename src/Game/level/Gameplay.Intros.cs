using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The two level intros: the station scene of level 0, in which passengers board the first bus (it can
/// be skipped), and the 8 s scene camera of level 2. Both end with the start button and the chase camera.
/// </summary>
public sealed partial class Gameplay
{
    private const string DoorFlag = "Dooropen";

    /// <summary>The station intro always plays on the first bus.</summary>
    private SceneObject IntroBus => Player[0];

    private IEnumerator<float> Animation()
    {
        Skip1.SetActive(true);
        IntroStation();
        yield return 8f;
        IntroAnnouncement();
        yield return 9f;
        IntroBoarding();
        yield return 14f;
        IntroDone();
        yield return 5f;
    }

    private IEnumerator<float> Level3()
    {
        yield return 8f;
        startbuttion.SetActive(true);
        ChaseCamera.Enabled = true;
        level3cam.SetActive(false);
        bg.Enabled = true;
    }

    /// <summary>Jumps straight to the end of the station intro; the boarding group is cleared too.</summary>
    public void Skip()
    {
        StopAllSequences();
        IntroStation();
        IntroAnnouncement();
        IntroBoarding();
        IntroDone();
        walk1le.SetActive(false);
    }

    private void IntroStation()
    {
        bg.Enabled = false;
        stationsound.SetActive(true);
        level1animation.SetActive(true);
    }

    private void IntroAnnouncement()
    {
        stationsound.SetActive(false);
        announcementsoun.SetActive(true);
    }

    private void IntroBoarding()
    {
        level1animation.SetActive(false);
        stationsound.SetActive(true);
        announcementsoun.SetActive(false);
        IntroBus.Child(BusLayout.Boarding).SetActive(true);
        IntroDoor.SetBool(DoorFlag, true);
        dooropen.SetActive(true);
        set1le.SetActive(false);
        walk1le.SetActive(true);
    }

    private void IntroDone()
    {
        IntroDoor.SetBool(DoorFlag, false);
        dooropen.SetActive(false);
        IntroBus.Child(BusLayout.Boarding).SetActive(false);
        ChaseCamera.Enabled = true;
        firework.SetActive(false);
        startbuttion.SetActive(true);
        bg.Enabled = true;
        Skip1.SetActive(false);
    }

    private Animator IntroDoor => IntroBus.Child(BusLayout.Door).Require<Animator>();
}
