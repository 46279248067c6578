using CityBus.Engine;

namespace CityBus.Game;

/// <summary>A crash obstacle that stops the bus with a panel and lets traffic through.</summary>
public sealed partial class Pannel : Component
{
}
