using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The level list. <see cref="LevelNo"/> is the selected level, kept in memory across scene loads.</summary>
public sealed partial class LevelSelection : Component
{
    /// <summary>The selected level, 0-based; 0 when the application starts.</summary>
    public static int LevelNo;
}
