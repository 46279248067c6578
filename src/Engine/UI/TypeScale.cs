namespace CityBus.Engine;

/// <summary>
/// The game's few text sizes, in reference pixels of the UI canvas. Every label and button takes one
/// of them, so the look stays even and one factor (the window's scale) sizes all text together.
/// </summary>
public static class TypeScale
{
    /// <summary>The game's name on the title screen.</summary>
    public const float Logo = 96f;
    /// <summary>Level titles, the start button.</summary>
    public const float Display = 52f;
    /// <summary>Titles of cards and menu pages, the speed.</summary>
    public const float Heading = 44f;
    /// <summary>Buttons, subtitles, a card's message.</summary>
    public const float Title = 30f;
    /// <summary>Prompts, hints, small buttons, lines of a report.</summary>
    public const float Body = 24f;
    /// <summary>Notes, figures beside the map, key caps.</summary>
    public const float Caption = 18f;
}
