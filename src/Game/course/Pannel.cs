using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// A crash obstacle. The bus running into it shows the crash panel and hides the controls; a traffic
/// car running into it opens a gap (child 1's box collider off) for 3 s so the traffic flows on.
/// </summary>
// Fixed name (scene binding, trace): see "Fixed names" in docs/ARCHITECTURE.md.
public sealed partial class Pannel : Component, ICollisionHandler
{
    private const float GapSeconds = 3f;
    private const float ClearCheckSeconds = 0.25f;

    public SceneObject? pannel;
    public SceneObject? ui;

    /// <summary>The part of the obstacle traffic runs into: the box collider of child 1.</summary>
    private BoxCollider? Gap =>
        Object.TryChild("/1", out var part) ? part!.GetComponent<BoxCollider>() : null;

    public void OnCollisionEnter(Collision collision)
    {
        var tag = collision.Tagged.Tag;
        if (tag == "Player")
        {
            pannel?.SetActive(true);
            ui?.SetActive(false);
        }
        if (tag == Content.CarBuilder.Tag && Gap is { } gap)
        {
            gap.Enabled = false;
            StartSequence(nameof(Car));
        }
    }

    private IEnumerator<float> Car()
    {
        yield return GapSeconds;
        // A gap never shuts on a car still passing through it: it shuts once the way is clear.
        while (Gap is { } open && Host.Physics.Occupied(open)) yield return ClearCheckSeconds;
        if (Gap is { } gap) gap.Enabled = true;
    }
}
