using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The splash screen.</summary>
public sealed partial class Splash : Component
{
}
