using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// Walks a scene by index, as the frame loop does every frame. The scene's own component search is an
/// iterator per object and level, which is fine now and then but turns into heaps of garbage per frame.
/// </summary>
internal static class SceneScan
{
    /// <summary>Every component of type T, active or not, in scene order, into the list (cleared first).</summary>
    public static List<T> Collect<T>(Scene scene, List<T> into) where T : class
    {
        into.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], into);
        return into;
    }

    private static void Collect<T>(SceneObject obj, List<T> into) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>Whether a live component of type T that passes the test is in the scene (inactive branches are skipped).</summary>
    public static bool AnyLive<T>(Scene scene, Func<T, bool> test) where T : Component
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (AnyLive(roots[i], test)) return true;
        return false;
    }

    private static bool AnyLive<T>(SceneObject obj, Func<T, bool> test) where T : Component
    {
        if (!obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T { IsLive: true } t && test(t)) return true;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (AnyLive(children[i], test)) return true;
        return false;
    }
}
