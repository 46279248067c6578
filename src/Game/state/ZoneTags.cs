using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>What a zone is for.</summary>
public enum ZoneKind
{
    /// <summary>A passenger stop in a bay where people get on.</summary>
    Pick,
    /// <summary>A passenger stop in a bay where people get off.</summary>
    Drop,
    /// <summary>A stop at a level's start marker: passengers board the parked bus.</summary>
    Boarding,
    /// <summary>An upgrade offer: the bus is held until its panel is answered.</summary>
    Offer,
    /// <summary>A scripted scene that holds the bus for a while.</summary>
    Scene,
    /// <summary>A garage door: a cue point of the garage scene, driven through.</summary>
    Door,
}

/// <summary>What the autopilot does on meeting a zone.</summary>
public enum PilotAt
{
    /// <summary>Drives through: the zone is not one it watches.</summary>
    DriveOn,
    /// <summary>Stops inside and waits to be handed the drive back.</summary>
    Stop,
    /// <summary>Answers the offer's panel.</summary>
    Answer,
    /// <summary>Waits out the scene.</summary>
    Wait,
}

/// <summary>One zone tag: what the zone is, how it glows on the road, what the autopilot does there.</summary>
public sealed record ZoneTag(string Tag, ZoneKind Kind, PilotAt Pilot)
{
    /// <summary>Boarding green, drop-off blue, offers gold, scenes and doors violet.</summary>
    public Rgba Glow => Kind switch
    {
        ZoneKind.Pick or ZoneKind.Boarding => Palette.ZonePick,
        ZoneKind.Drop => Palette.ZoneDrop,
        ZoneKind.Offer => Palette.ZoneOffer,
        _ => Palette.ZoneScene,
    };
}

/// <summary>
/// The twenty zone tags the bus reacts to, in the order its entry sequence tries them (that order
/// shows in the trace). The mission, the city data, the level content, the map and the autopilot all
/// read their tags from here.
/// </summary>
public static class ZoneTags
{
    public const string Bus1 = "bus1";
    public const string Colour = "colour";
    public const string Change = "Change";
    public const string Bus2 = "bus2";
    public const string Level6 = "level6";
    public const string Level7 = "level7";
    public const string Door = "door";
    public const string Door2 = "door2";
    public const string ColTex = "colTex";
    public const string ColTex1 = "colTex1";
    public const string Level2cam = "level2cam";
    public const string Crash = "Crash";
    public const string Pick5 = "pick5";
    public const string Pick6 = "pick6";
    public const string Pick7 = "pick7";
    public const string Pick = "pick";
    public const string Pick1 = "pick1";
    public const string Drop1 = "drop1";
    public const string Drop2 = "drop2";
    public const string Drop3 = "drop3";

    public static readonly ZoneTag[] All =
    [
        new(Bus1, ZoneKind.Offer, PilotAt.Answer),
        new(Colour, ZoneKind.Offer, PilotAt.Answer),
        new(Change, ZoneKind.Offer, PilotAt.Answer),
        new(Bus2, ZoneKind.Offer, PilotAt.Answer),
        new(Level6, ZoneKind.Scene, PilotAt.Wait),
        new(Level7, ZoneKind.Scene, PilotAt.Wait),
        new(Door, ZoneKind.Door, PilotAt.DriveOn),
        new(Door2, ZoneKind.Door, PilotAt.DriveOn),
        new(ColTex, ZoneKind.Offer, PilotAt.Answer),
        new(ColTex1, ZoneKind.Offer, PilotAt.Answer),
        new(Level2cam, ZoneKind.Scene, PilotAt.Wait),
        new(Crash, ZoneKind.Scene, PilotAt.Wait),
        new(Pick5, ZoneKind.Boarding, PilotAt.Stop),
        new(Pick6, ZoneKind.Boarding, PilotAt.Stop),
        new(Pick7, ZoneKind.Boarding, PilotAt.Stop),
        new(Pick, ZoneKind.Pick, PilotAt.Stop),
        new(Pick1, ZoneKind.Pick, PilotAt.Stop),
        new(Drop1, ZoneKind.Drop, PilotAt.Stop),
        new(Drop2, ZoneKind.Drop, PilotAt.Stop),
        new(Drop3, ZoneKind.Drop, PilotAt.Stop),
    ];

    /// <summary>The row of a tag; null for a tag that is no zone (a traffic car's "Car").</summary>
    public static ZoneTag? Find(string tag)
    {
        // A plain loop: asked for every collider of the city each time the autopilot looks again, and a lambda over the tag is garbage.
        foreach (var z in All)
            if (z.Tag == tag) return z;
        return null;
    }

    /// <summary>The tags of one kind, in the order above.</summary>
    public static string[] Of(params ZoneKind[] kinds) => All.Where(z => kinds.Contains(z.Kind)).Select(z => z.Tag).ToArray();

    /// <summary>The glow of a zone tag on the road.</summary>
    public static Rgba Glow(string tag) => Find(tag)?.Glow ?? Palette.ZoneScene;

    /// <summary>Whether the autopilot watches zones of this tag.</summary>
    public static bool PilotWatches(string tag) => Find(tag) is { Pilot: not PilotAt.DriveOn };
}
