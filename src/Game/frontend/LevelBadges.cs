using CityBus.Engine;

namespace CityBus.Game;

/// <summary>Marks each completed level in the list (its completion key reads 1) with its "done" tag.</summary>
public sealed class LevelBadges : Component
{
    /// <summary>Per level index, the tag's parts; drawn only for a completed level.</summary>
    public UiElement[][] Badges { get; set; } = [];

    protected override void Start()
    {
        for (var level = 0; level < Badges.Length; level++)
            foreach (var part in Badges[level])
                part.Enabled = Host.Prefs.GetInt(PrefKeys.Completion(level)) == 1;
    }
}
