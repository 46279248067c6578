using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The loading screen's ads.</summary>
public sealed partial class LoadingAds : Component
{
}
