using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The small operations every stop, zone and conductor scene of the bus shares.</summary>
public sealed partial class Player
{
    private static Gameplay G => Gameplay.Instance!;
    private static int L => LevelSelection.LevelNo;

    /// <summary>A child of this bus by path ("/6/0/0/0/5").</summary>
    private SceneObject Bus(string path) => Object.Child(path);

    private RigidBody Body => Object.Require<RigidBody>();

    /// <summary>Door flag on, and the open-door marker shown.</summary>
    private void DoorOpening()
    {
        Bus("/6/0/0/0/5").Require<Animator>().SetBool("Dooropen", true);
        G.dooropen.SetActive(true);
    }

    private static void StartWalking(int i)
    {
        var p = G.passenger[i];
        p.Require<PathFollower>().Enabled = true;
        p.Require<Animator>().SetBool("Manwalk", true);
    }

    private void SeatSwap()
    {
        Bus("/6/0/0/0/6/0").SetActive(false);
        Bus("/6/0/0/0/6/5").SetActive(true);
    }

    /// <summary>Puts all three bus variants at the marker, whichever is active.</summary>
    private static void ParkVariants(SceneObject marker)
    {
        foreach (var bus in G.Player) bus.PlaceAt(marker);
    }

    private void Freeze() => Body.IsKinematic = true;
    private void Release() => Body.IsKinematic = false;

    private static Camera ChaseCamera => G.Rcc.Require<Camera>();
}
