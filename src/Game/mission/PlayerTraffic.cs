using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Traffic cars that touch the bus: held still and honked at while they stay in the bus's trigger
/// volume, released 3 s after they leave it.
/// </summary>
public sealed partial class Player
{
    private const float HornSeconds = 3f;
    private const float ReleaseSeconds = 3f;

    /// <summary>Game time of the last step a car was held against this bus, and where it stood (the HUD's notice reads them).</summary>
    public double HeldCarAt { get; private set; } = double.NegativeInfinity;
    public System.Numerics.Vector3 HeldCarPosition { get; private set; }

    /// <summary>Every physics step a car stays: hold it and honk. A car missing a part is left as far as it got.</summary>
    public void OnTriggerStay(BoxCollider other)
    {
        var car = other.Object;
        if (car.Tag != Content.CarBuilder.Tag) return;
        if (car.GetComponent<RigidBody>() is not { } body) return;
        body.IsKinematic = true;
        HeldCarAt = Host.Clock.Time;
        HeldCarPosition = car.Transform.Position;
        if (car.GetComponent<WheelDriver>() is not { } wheels) return;
        wheels.Enabled = false;
        if (Gameplay.Instance?.carhorn is not { } horn) return;
        horn.SetActive(true);
        StartSequence(nameof(Horn));
    }

    public void OnTriggerExit(BoxCollider other) => StartSequence(nameof(Exit), Exit(other));

    /// <summary>One per stay event; the last one to end switches the horn off for good.</summary>
    private IEnumerator<float> Horn()
    {
        yield return HornSeconds;
        G.carhorn.SetActive(false);
    }

    private IEnumerator<float> Exit(BoxCollider other)
    {
        var car = other.Object;
        if (car.Tag != Content.CarBuilder.Tag) yield break;
        yield return ReleaseSeconds;
        // The traffic may have removed the car meanwhile.
        if (car.IsDestroyed || car.GetComponent<RigidBody>() is not { } body) yield break;
        body.IsKinematic = false;
        if (car.GetComponent<WheelDriver>() is not { } wheels) yield break;
        wheels.Enabled = true;
    }
}
