using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The main menu panels and the settings buttons.</summary>
public sealed partial class Menu : Component
{
}
