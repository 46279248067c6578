using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The bus's mission script. Every collider that enters the bus's trigger volume starts a new
/// entry sequence for it, which reacts by the collider's tag.
/// </summary>
public sealed partial class Player : Component, ITriggerHandler
{
    /// <summary>The entries of the zones that offer no upgrade, by tag (an offer's entry is its <see cref="Upgrade.Arrival"/>).</summary>
    private static readonly Dictionary<string, Func<Player, BoxCollider, IEnumerator<float>>> Entries = new()
    {
        [ZoneTags.Level6] = (p, o) => p.ZoneLevel6(o),
        [ZoneTags.Level7] = (p, o) => p.ZoneLevel7(o),
        [ZoneTags.Door] = (p, o) => p.ZoneDoor(o),
        [ZoneTags.Door2] = (p, o) => p.ZoneDoor2(o),
        [ZoneTags.Level2cam] = (p, o) => p.ZoneLevel2cam(o),
        [ZoneTags.Crash] = (p, o) => p.ZoneCrash(o),
        [ZoneTags.Pick5] = (p, o) => p.ZonePick5(o),
        [ZoneTags.Pick6] = (p, o) => p.ZonePick6(o),
        [ZoneTags.Pick7] = (p, o) => p.ZonePick7(o),
        [ZoneTags.Pick] = (p, _) => p.Pick(),
        [ZoneTags.Pick1] = (p, _) => p.Pick1(),
        [ZoneTags.Drop1] = (p, _) => p.Drop1(),
        [ZoneTags.Drop2] = (p, _) => p.Drop2(),
        [ZoneTags.Drop3] = (p, _) => p.Drop3(),
    };

    /// <summary>
    /// The tag chain, in the order the entry sequence tries it (<see cref="ZoneTags.All"/>). Each tag names
    /// one entry; a tag that is not here (a traffic car's "Car", a checkpoint) does nothing.
    /// </summary>
    private static readonly (string Tag, Func<Player, BoxCollider, IEnumerator<float>> Steps)[] Chain =
        ZoneTags.All.Select(z => (z.Tag, Upgrades.AtZone(z.Tag)?.Arrival ?? Entries[z.Tag])).ToArray();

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
