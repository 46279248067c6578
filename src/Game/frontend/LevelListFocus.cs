using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Each time the level list opens, the focus ring is on the newest level it offers (the first one
/// not yet completed, after the last completed), so Enter starts it straight away.
/// </summary>
public sealed class LevelListFocus : Component
{
    /// <summary>The list's tiles; tile i starts level i and is open once level i - 1 is completed.</summary>
    public UiButton[] Tiles { get; set; } = [];

    protected override void OnShown()
    {
        var newest = 0;
        for (var i = 1; i < Tiles.Length; i++)
            if (Host.Prefs.GetInt(PrefKeys.Completion(i - 1)) == 1) newest = i;
        if (Tiles.Length > 0) Host.Focus.Put(Tiles[newest]);
    }
}
