/*
 * Holds the level-dependent middle of each passenger stop. Pick, Pick1, Drop1, Drop2 and Drop3 run
 * these lists inline after their own braking, door and opening waits, so a wait here lengthens the
 * stop and postpones the Delay or Complete that follows. A list typically makes passengers walk or
 * shows figures on the bus, and all but the last stop's also switch on the next stop zone, which
 * chains the level's route together. A level without a case adds no steps.
 */
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>What each stop does per level: who walks, what shows, and which stop zone comes next.</summary>
public sealed partial class Player
{
    private const string Late = BusLayout.DropOffsLate;
    private const string Drops = BusLayout.DropOffs;

    /// <summary>
    /// The level is passed in once, so the switch keeps to one level across its waits. Level 1 adds
    /// 2 + 3 s, so Delay starts 9 + 5 + 5 = 19 s into the stop; level 0 adds none and gets there
    /// after 14 s.
    /// </summary>
    private IEnumerator<float> PickActions(int level)
    {
        switch (level)
        {
            case 0:
                StartWalking(0, 1);
                G.dropparking[0].SetActive(true);
                break;
            case 1:
                G.dropparking1[1].SetActive(true);
                yield return 2f;
                SeatSwap();
                StartWalking(2, 3);
                yield return 3f;
                break;
            case 2:
                G.dropparking[2].SetActive(true);
                yield return 2f;
                SeatSwap();
                StartWalking(4, 5);
                yield return 3f;
                break;
            // This level boards twice: the next zone is a second pick-up, and Pick1Actions then
            // opens the last stop.
            case 3:
                G.pickParking1[3].SetActive(true);
                yield return 2f;
                SeatSwap();
                StartWalking(6, 7);
                yield return 3f;
                break;
            case 4:
                EnableBoardingAnimation();
                StartWalking(12, 13, 14, 15, 16, 17);
                G.dropparking1[4].SetActive(true);
                break;
            case 6:
                EnableBoardingAnimation();
                StartWalking(26, 27);
                G.dropparking1[6].SetActive(true);
                break;
            case 7:
                SeatSwap();
                StartWalking(28, 29);
                G.dropparking1[7].SetActive(true);
                yield return 3f;
                break;
            // Traffic goes off before the passengers walk, and no step list here turns it back on.
            case 8:
                G.traffic.SetActive(false);
                SeatSwap();
                G.dropparking1[8].SetActive(true);
                StartWalking(30, 31);
                yield return 3f;
                break;
            case 9:
                SeatSwap();
                G.pickParking1[9].SetActive(true);
                StartWalking(32, 33);
                yield return 3f;
                break;
        }
    }

    /// <summary>
    /// Covers levels 3 and 9, the two whose first boarding opens a pickParking1 zone.
    /// </summary>
    private IEnumerator<float> Pick1Actions(int level)
    {
        switch (level)
        {
            case 3:
                EnableBoardingAnimation();
                StartWalking(8, 9);
                G.dropparking1[3].SetActive(true);
                break;
            case 9:
                G.dropparking1[9].SetActive(true);
                yield return 2f;
                SeatSwap();
                StartWalking(34, 35);
                yield return 3f;
                break;
        }
    }

    private IEnumerator<float> Drop1Actions(int level)
    {
        switch (level)
        {
            case 0:
                Show(Drops + "/0");
                G.dropparking1[0].SetActive(true);
                break;
            case 5:
                Show(Late + "/0");
                Show(Late + "/3");
                G.dropparking2[5].SetActive(true);
                yield return 2f;
                break;
            // Here the drop-off comes before the boarding: it opens the pick zone, whose own case
            // 6 then opens the last stop.
            case 6:
                Show(Late + "/1");
                Show(Late + "/3");
                G.pickParking[6].SetActive(true);
                yield return 2f;
                break;
        }
    }

    /// <summary>
    /// Opens no further zone, because Complete follows 2 s after these steps. Level 3 spaces its
    /// two groups 2 s apart, so its ending starts 1 + 1 + 2 + 2 = 6 s into the stop.
    /// </summary>
    private IEnumerator<float> Drop2Actions(int level)
    {
        switch (level)
        {
            case 0: Show(Drops + "/1"); break;
            case 1: Show(Drops + "/0"); break;
            case 2: Show(Drops + "/2"); break;
            case 3:
                Show(Drops + "/1");
                yield return 2f;
                Show(Drops + "/0");
                break;
            case 4: Show(Drops + "/4"); break;
            case 5: Show(Late + "/1"); Show(Late + "/4"); break;
            case 6: Show(Late + "/0"); Show(Late + "/5"); break;
            case 7:
                // The level's closing shot: a scene camera over the stop, with the interior hidden meanwhile.
                SetAudi(false);
                Hide(BusLayout.Boarding);
                G.levelcam[0].SetActive(true);
                yield return 6f;
                Show(BusLayout.Boarding);
                G.levelcam[0].SetActive(false);
                Show(Drops + "/6");
                SetAudi(true);
                break;
            case 8: Show(Drops + "/0"); break;
            case 9: Show(Drops + "/1"); break;
        }
    }

    /// <summary>
    /// Level 5 runs drop1, drop3, drop2: its drop1 opens the dropparking2 zone, and this step opens
    /// the last one.
    /// </summary>
    private IEnumerator<float> Drop3Actions(int level)
    {
        if (level != 5) yield break;
        Show(Late + "/2");
        Show(Late + "/5");
        G.dropparking1[5].SetActive(true);
        yield return 2f;
    }

    /// <summary>
    /// Switches the first three audi objects together, so a hide must be paired with a later show.
    /// </summary>
    private static void SetAudi(bool on)
    {
        for (var i = 0; i < 3; i++) G.audi[i].SetActive(on);
    }
}
