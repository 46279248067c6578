using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The small operations every stop, zone and conductor scene of the bus shares.</summary>
public sealed partial class Player
{
    private static Gameplay G => Gameplay.Instance!;
    /// <summary>The selected level, read afresh at every step that uses it.</summary>
    private static int L => LevelSelection.LevelNo;

    /// <summary>A child of this bus by path ("/6/0/0/0/5").</summary>
    private SceneObject Bus(string path) => Object.Child(path);

    private void Show(string path) => Bus(path).SetActive(true);
    private void Hide(string path) => Bus(path).SetActive(false);

    private RigidBody Body => Object.Require<RigidBody>();

    /// <summary>Door flag on, and the open-door marker shown.</summary>
    private void DoorOpening()
    {
        Bus(BusLayout.Door).Require<Animator>().SetBool("Dooropen", true);
        G.dooropen.SetActive(true);
    }

    private void DoorFlagOff() => Bus(BusLayout.Door).Require<Animator>().SetBool("Dooropen", false);

    private static void StartWalking(int i)
    {
        var p = G.passenger[i];
        p.Require<PathFollower>().Enabled = true;
        p.Require<Animator>().SetBool("Manwalk", true);
    }

    private static void StartWalking(params int[] passengers)
    {
        foreach (var i in passengers) StartWalking(i);
    }

    private void SeatSwap()
    {
        Hide(BusLayout.Boarding);
        Show(BusLayout.AfterBoarding);
    }

    /// <summary>The boarding group's own animation (the passengers taking their seats).</summary>
    private void EnableBoardingAnimation() => Bus(BusLayout.Boarding).Require<Animator>().Enabled = true;

    /// <summary>Puts all three bus variants at the marker, whichever is active.</summary>
    private static void ParkVariants(SceneObject marker)
    {
        foreach (var bus in G.Player) bus.PlaceAt(marker);
    }

    private void Freeze() => Body.IsKinematic = true;
    private void Release() => Body.IsKinematic = false;

    private static Camera ChaseCamera => G.Rcc.Require<Camera>();

    /// <summary>Runs another step list inline, in this same instance, with its own waits.</summary>
    private static IEnumerable<float> Inline(IEnumerator<float> steps)
    {
        while (steps.MoveNext()) yield return steps.Current;
    }
}
