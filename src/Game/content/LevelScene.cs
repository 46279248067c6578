using CityBus.Engine;

namespace CityBus.Game;

public static class LevelScene
{
    public static Scene Build() => new(GameScenes.Level);
}
