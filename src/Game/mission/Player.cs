using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The bus's mission script. Every collider that enters the bus's trigger volume starts a new
/// entry sequence for it, which reacts by the collider's tag.
/// </summary>
public sealed partial class Player : Component, ITriggerHandler
{
    public void OnTriggerEnter(BoxCollider other) => StartSequence("Entry", Entry(other));

    private IEnumerator<float> Entry(BoxCollider other)
    {
        yield break;
    }
}
