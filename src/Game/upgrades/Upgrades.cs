using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// One upgrade the bus is offered: its zone, its panel's words and answers, its garage sequence, the
/// key that keeps it, and what a later level does to wear it again. The steps themselves stay
/// written out one by one (the answers in <see cref="upgrade"/>, the sequence in upgradeSequences.cs,
/// the arrival in PlayerZones.cs), because the order of every step shows in the trace.
/// </summary>
/// <param name="Offer">1 to 6: the panel is <c>changebus[Offer - 1]</c>.</param>
/// <param name="Zone">The offer zone's tag (<see cref="ZoneTags"/>).</param>
/// <param name="Key">The preference key the upgrade is kept by.</param>
/// <param name="Name">What the level report calls it.</param>
/// <param name="Title">The panel's title.</param>
/// <param name="Gives">The panel's line: what a yes gives.</param>
/// <param name="Yes">The operation of the panel's yes button on <see cref="upgrade"/>.</param>
/// <param name="No">The operation of the panel's no button.</param>
/// <param name="Sequence">The garage sequence the yes starts.</param>
/// <param name="Arrival">What the bus does on entering the zone: hold, show the panel.</param>
/// <param name="RestoredOn">The levels that set the upgrade up again at their start when it is kept.</param>
/// <param name="Restore">That set-up; each falls back to the one it replaces when its own key is not set.</param>
public sealed record Upgrade(
    int Offer,
    string Zone,
    string Key,
    string Name,
    string Title,
    string Gives,
    string Yes,
    string No,
    string Sequence,
    Func<Player, BoxCollider, IEnumerator<float>> Arrival,
    Range RestoredOn,
    Action<Gameplay> Restore)
{
    public bool IsRestoredOn(int level) => level >= RestoredOn.Start.Value && level < RestoredOn.End.Value;
}

/// <summary>
/// The six upgrades. Their order here is the order a level's start restores them in (the bus first,
/// then its paint, then its lights), which the trace shows; <see cref="ByOffer"/> is the order they
/// are offered in.
/// </summary>
public static class Upgrades
{
    public static readonly Upgrade[] All =
    [
        new(1, ZoneTags.Bus1, PrefKeys.Cangebus, "midibus",
            "A new bus?", "Swap to the midibus: quick and nimble in narrow streets.",
            nameof(upgrade.Yes), nameof(upgrade.No), nameof(upgrade.Changebus1),
            (p, o) => p.ZoneBus1(o), 1..4, g => g.SecondBusChoice()),
        new(4, ZoneTags.Bus2, PrefKeys.Busme, "double-decker",
            "The double-decker", "Swap to the double-decker: room for everyone.",
            nameof(upgrade.Yes4), nameof(upgrade.No4), nameof(upgrade.Level4),
            (p, o) => p.ZoneBus2(o), 4..10, g => g.BusChoice()),
        new(3, ZoneTags.Change, PrefKeys.Texbus, "red paint",
            "Paint shop", "Drive into the garage for a cherry-red paint job.",
            nameof(upgrade.Yes3), nameof(upgrade.No3), nameof(upgrade.Level3),
            (p, o) => p.ZoneChange(o), 3..5, g => g.FirstRepaintChoice()),
        new(5, ZoneTags.ColTex, PrefKeys.Texbus1, "green paint",
            "Forest green", "A green and silver repaint, lights included.",
            nameof(upgrade.Yes5), nameof(upgrade.No5), nameof(upgrade.Level5),
            (p, o) => p.ZoneColTex(o), 5..6, g => g.SecondRepaintStep()),
        new(6, ZoneTags.ColTex1, PrefKeys.Texbus2, "violet paint",
            "Royal violet", "A violet and gold repaint, lights included.",
            nameof(upgrade.Yes6), nameof(upgrade.No6), nameof(upgrade.Level6),
            (p, o) => p.ZoneColTex1(o), 6..10, g => g.ThirdRepaintChoice()),
        new(2, ZoneTags.Colour, PrefKeys.Light, "lights",
            "Lights upgrade", "Fit amber roof markers and blue skirt lights to your bus.",
            nameof(upgrade.Yes2), nameof(upgrade.No2), nameof(upgrade.Level2),
            (p, o) => p.ZoneColour(o), 2..5, g => g.LightsChoice()),
    ];

    /// <summary>The upgrades in the order they are offered: entry k-1 is offer k.</summary>
    public static readonly Upgrade[] ByOffer = All.OrderBy(u => u.Offer).ToArray();

    /// <summary>The upgrade offered at a zone tag; null for any other tag.</summary>
    public static Upgrade? AtZone(string tag) => Array.Find(All, u => u.Zone == tag);
}
