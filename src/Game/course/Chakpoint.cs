using CityBus.Engine;

namespace CityBus.Game;

/// <summary>A checkpoint ring on the route.</summary>
public sealed partial class Chakpoint : Component
{
}
