namespace CityBus.Tests.Desktop;

/// <summary>
/// Tests of a window that runs against the wall clock (real key holds, what the first frames of a load
/// draw): they run after the others, one at a time, so a busy test run does not change what they see.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClock
{
    public const string Name = "wall clock";
}
