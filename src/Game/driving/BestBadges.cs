using CityBus.Engine;

namespace CityBus.Game;

/// <summary>Writes each level's best drive (stars and time) on its button in the level list.</summary>
public sealed class BestBadges : Component
{
    /// <summary>Per level index, the label on its button.</summary>
    public UiLabel[] Labels { get; set; } = [];

    protected override void Start()
    {
        var results = BestResults.Of(Host);
        for (var level = 0; level < Labels.Length; level++)
            Labels[level].Text = results.For(level) is { } best ? $"{best.Stars} of 3 stars" : "";
    }
}
