using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// Walks a scene by index, as the frame loop does every frame, with no garbage: whether a live panel of
/// a kind is up. (Every component of a type, into a kept list, is the scene's own CollectComponents.)
/// </summary>
internal static class SceneScan
{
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
