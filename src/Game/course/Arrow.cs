using CityBus.Engine;

namespace CityBus.Game;

/// <summary>A direction arrow trigger on the route: the bus passing it swaps which arrow shows and retires the trigger.</summary>
public sealed partial class Arrow : Component, ITriggerHandler
{
    public SceneObject? arrow;
    public SceneObject? arrow1;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject? triger;

    public void OnTriggerEnter(BoxCollider other)
    {
        if (other.Object.Tag != "Player") return;
        arrow?.SetActive(true);
        arrow1?.SetActive(false);
        triger?.SetActive(false);
    }
}
