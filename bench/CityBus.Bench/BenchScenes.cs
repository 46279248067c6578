using System.Numerics;
using CityBus.Engine;

namespace CityBus.Bench;

/// <summary>Hosts with one scene built in code, as the tests make them.</summary>
internal static class BenchScenes
{
    public static (Host host, Scene scene) Start(Action<Scene> build)
    {
        var host = new Host();
        host.Scenes.Register("bench", () =>
        {
            var s = new Scene("bench");
            build(s);
            return s;
        });
        return (host, host.Scenes.LoadNow("bench"));
    }

    public static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size)
    {
        var o = s.Add(new SceneObject(name));
        o.Transform.Position = pos;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>400 building blocks in a 20 x 20 grid of city blocks 30 m apart, leaving the streets clear.</summary>
    public static void Buildings(Scene s, float spacing = 30f)
    {
        for (var i = 0; i < 20; i++)
            for (var k = 0; k < 20; k++)
                Box(s, "building", new Vector3((i - 9.5f) * spacing, 6f, (k - 9.5f) * spacing), new Vector3(18f, 12f, 18f));
    }
}

/// <summary>A component whose sequence waits 3 s over and over.</summary>
internal sealed class Waiter : Component
{
    private IEnumerator<float> Wait3()
    {
        while (true) yield return 3f;
    }
}
