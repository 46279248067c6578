using CityBus.Game.Content;

namespace CityBus.Tests.EndToEnd;

/// <summary>Every authored level, counted from the city data, for tests that play each one.</summary>
public static class EveryLevel
{
    public static TheoryData<int> Indices => new(Enumerable.Range(0, CityData.LevelCount));
}
