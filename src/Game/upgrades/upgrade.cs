using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The answers to the bus upgrade offers and the garage sequences that apply them.</summary>
public sealed partial class upgrade : Component
{
}
