using CityBus.Engine;

namespace CityBus.Game;

/// <summary>A direction arrow trigger on the route.</summary>
public sealed partial class Arrow : Component
{
}
