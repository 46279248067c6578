using CityBus.Engine;

namespace CityBus.Game;

/// <summary>Main menu start-up: clears the upgrades of the last visit.</summary>
public sealed partial class MenuforKey : Component
{
}
