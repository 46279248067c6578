using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// A checkpoint ring on the route. When the bus drives through, the ring and its trigger are
/// destroyed, the pass effect shows and the follow-up object is switched on.
/// </summary>
// Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
public sealed partial class Chakpoint : Component, ITriggerHandler
{
    public SceneObject? outer;
    public SceneObject? inner;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject? ectiveeffect;
    // Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
    public SceneObject? triger;
    public SceneObject? Checkpoint;

    /// <summary>A checkpoint coming into play puts the game back at normal speed.</summary>
    protected override void Start() => Host.TimeScale = 1f;

    public void OnTriggerEnter(BoxCollider other)
    {
        if (other.Object.Tag != "Player") return;
        outer?.Destroy();
        inner?.Destroy();
        ectiveeffect?.SetActive(true);
        triger?.Destroy();
        Checkpoint?.SetActive(true);
    }
}
