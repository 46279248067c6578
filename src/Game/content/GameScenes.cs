using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The game's scenes, registered in build order.</summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string MainMenu = "Main Menu";
    /// <summary>
    /// The registered name is "Game Manager", not "Level", so refer to the scene through this
    /// constant.
    /// </summary>
    public const string Level = "Game Manager";
    public const string Sandbox = "Sandbox";

    public static void Register(Host host)
    {
        // The host's statics start here, in the line of execution that builds it, before anything it runs asks.
        _ = GameStatics.Current;
        host.Scenes.Register(Splash, SplashScene.Build);
        host.Scenes.Register(MainMenu, MenuScene.Build);
        host.Scenes.Register(Level, LevelScene.Build);
        host.Scenes.Register(Sandbox, SandboxScene.Build);
    }
}
