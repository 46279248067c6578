namespace CityBus.Engine;

/// <summary>Which point of its room a block grows from, along one axis.</summary>
public enum UiAnchor { Auto, Start, Middle, End }

/// <summary>
/// Marks an object whose UI, its own and its children's, grows as one piece with the player's UI size:
/// a column of buttons, a card, a read-out. A block inside another is a piece of its own. A panel that
/// dims the scene is a block without being marked, and UI outside any block grows object by object.
/// </summary>
public sealed class UiBlock : Component
{
    /// <summary>Where the block grows from; by default the edge of its room it is nearer to, or the middle.</summary>
    public UiAnchor AnchorX { get; init; }
    public UiAnchor AnchorY { get; init; }
    /// <summary>The part of the canvas the block must stay inside when it grows; null for the whole canvas.</summary>
    public UiRect? Room { get; init; }
}
