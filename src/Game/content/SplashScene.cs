using CityBus.Engine;

namespace CityBus.Game;

public static class SplashScene
{
    public static Scene Build() => new(GameScenes.Splash);
}
