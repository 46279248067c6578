using System.Numerics;

namespace CityBus.Game;

public static class LevelRoutes
{
    public static IReadOnlyList<Vector3> For(int level) => [];
}
