using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The bus's mission script. Every collider that enters the bus's trigger volume starts a new
/// entry sequence for it, which reacts by the collider's tag.
/// </summary>
public sealed partial class Player : Component, ITriggerHandler
{
    /// <summary>
    /// The tag chain, in the order the entry sequence tries it. Each tag names one entry; a tag that is
    /// not here (a traffic car's "Car", a checkpoint) does nothing.
    /// </summary>
    private static readonly (string Tag, Func<Player, BoxCollider, IEnumerator<float>> Steps)[] Chain =
    [
        ("bus1", (p, o) => p.ZoneBus1(o)),
        ("colour", (p, o) => p.ZoneColour(o)),
        ("Change", (p, o) => p.ZoneChange(o)),
        ("bus2", (p, o) => p.ZoneBus2(o)),
        ("level6", (p, o) => p.ZoneLevel6(o)),
        ("level7", (p, o) => p.ZoneLevel7(o)),
        ("door", (p, o) => p.ZoneDoor(o)),
        ("door2", (p, o) => p.ZoneDoor2(o)),
        ("colTex", (p, o) => p.ZoneColTex(o)),
        ("colTex1", (p, o) => p.ZoneColTex1(o)),
        ("level2cam", (p, o) => p.ZoneLevel2cam(o)),
        ("Crash", (p, o) => p.ZoneCrash(o)),
        ("pick5", (p, o) => p.ZonePick5(o)),
        ("pick6", (p, o) => p.ZonePick6(o)),
        ("pick7", (p, o) => p.ZonePick7(o)),
        ("pick", (p, _) => p.Pick()),
        ("pick1", (p, _) => p.Pick1()),
        ("drop1", (p, _) => p.Drop1()),
        ("drop2", (p, _) => p.Drop2()),
        ("drop3", (p, _) => p.Drop3()),
    ];

    /// <summary>The tags of the chain, in order.</summary>
    internal static IReadOnlyList<string> ChainTags { get; } = Chain.Select(c => c.Tag).ToArray();

    public void OnTriggerEnter(BoxCollider other) => StartSequence(nameof(Entry), Entry(other));

    private IEnumerator<float> Entry(BoxCollider other)
    {
        var tag = other.Object.Tag;
        foreach (var (entryTag, steps) in Chain)
        {
            if (entryTag != tag) continue;
            foreach (var wait in Inline(steps(this, other))) yield return wait;
            yield break;
        }
    }
}
