using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// The block sizes of what is on screen at the player's UI size, worked out again only when the scene, the
/// size or the blocks shown change. The pointer is read against what was last drawn: where the player saw it.
/// </summary>
internal sealed class UiSizes
{
    private UiSizing _last = UiSizing.Plain(null);

    /// <summary>What was last drawn.</summary>
    public UiSizing Last => _last;

    /// <param name="fixedAreas">The on-screen driving controls while they are up.</param>
    public UiSizing For(Scene? scene, UiLayout layout, IReadOnlyList<UiRect>? fixedAreas = null)
    {
        if (!_last.StillHolds(scene, layout.TextScale, fixedAreas)) _last = UiSizing.Measure(scene, layout.TextScale, fixedAreas: fixedAreas);
        return _last;
    }
}
