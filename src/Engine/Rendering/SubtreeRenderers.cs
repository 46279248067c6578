namespace CityBus.Engine;

/// <summary>
/// The mesh renderers in an object's subtree, for code that shows or hides a figure every frame:
/// found once, and found again only after the scene's objects or components have changed.
/// </summary>
public sealed class SubtreeRenderers(SceneObject root)
{
    private readonly List<MeshRenderer> _found = new();
    private Scene? _scene;
    private int _structure = -1;

    public SceneObject Root => root;

    /// <summary>The renderers under <paramref name="o"/>, kept at <paramref name="index"/> of a caller's list; made anew when another object stands there.</summary>
    public static SubtreeRenderers At(List<SubtreeRenderers> kept, int index, SceneObject o)
    {
        while (kept.Count <= index) kept.Add(new SubtreeRenderers(o));
        if (kept[index].Root != o) kept[index] = new SubtreeRenderers(o);
        return kept[index];
    }

    // What the subtree was last set to, and the scene's versions right after: while neither has moved on,
    // no renderer in it has been switched or added since, and it is still as it was set.
    private bool? _setTo;
    private int _setStructure, _setActivity;

    /// <summary>Draws the whole subtree or none of it.</summary>
    public void SetEnabled(bool enabled)
    {
        var scene = root.Scene;
        if (scene is not null && _setTo == enabled && scene == _scene && scene.StructureVersion == _setStructure && scene.ActivityVersion == _setActivity)
            return;
        var all = Current();
        // Asked every frame, changing now and then: most renderers are already as asked.
        for (var i = 0; i < all.Count; i++)
            if (all[i].Enabled != enabled) all[i].Enabled = enabled;
        _setTo = enabled;
        if (scene is null) return;
        _setStructure = scene.StructureVersion;
        _setActivity = scene.ActivityVersion;
    }

    private List<MeshRenderer> Current()
    {
        var scene = root.Scene;
        // Out of any scene nothing tells when the subtree changes: it is looked at afresh.
        if (scene is not null && scene == _scene && scene.StructureVersion == _structure) return _found;
        _scene = scene;
        _structure = scene?.StructureVersion ?? -1;
        _found.Clear();
        Collect(root);
        return _found;
    }

    private void Collect(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer r) _found.Add(r);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }
}
