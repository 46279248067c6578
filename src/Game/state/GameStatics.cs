namespace CityBus.Game;

/// <summary>
/// Where the game's two statics live: the level director (<see cref="Gameplay.Instance"/>) and the
/// selected level (<see cref="LevelSelection.LevelNo"/>). They belong to the line of execution that runs
/// a host, made the first time that line asks and shared by everything it starts later, so hosts
/// driven side by side (the tests) each have their own while the game itself keeps one pair.
/// </summary>
internal sealed class GameStatics
{
    private static readonly AsyncLocal<GameStatics?> Ambient = new();

    public Gameplay? Director;
    public int LevelNo;

    /// <summary>This line of execution's pair.</summary>
    public static GameStatics Current => Ambient.Value ?? (Ambient.Value = new GameStatics());

    /// <summary>Gives this line of execution a pair of its own, not shared with the line that started it (tests).</summary>
    public static void StartFresh() => Ambient.Value = new GameStatics();
}
