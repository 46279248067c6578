using CityBus.Engine;

namespace CityBus.Game;

public static class MenuScene
{
    public static Scene Build() => new(GameScenes.MainMenu);
}
