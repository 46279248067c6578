using CityBus.Engine;

namespace CityBus.Game;

public static class SandboxScene
{
    public static Scene Build() => new(GameScenes.Sandbox);
}
