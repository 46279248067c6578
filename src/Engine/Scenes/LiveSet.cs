using System.Runtime.CompilerServices;
namespace CityBus.Engine;

/// <summary>
/// Which entries of one of the scene's per-frame lists are live, kept while nothing in the scene is
/// shown, hidden, enabled, disabled, added or destroyed. Most updaters in a level sit on hidden
/// objects; walking only the live ones saves checking them all every frame.
/// </summary>
internal sealed class LiveSet
{
    private readonly List<int> _indices = new();
    private object? _list;
    private Scene? _scene;
    private int _structure = -1;
    private int _activity = -1;

    /// <summary>Indices into <paramref name="all"/> of the entries that are live now, in order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<int> For<T>(Scene scene, IReadOnlyList<T> all) where T : class
    {
        if (scene != _scene || all != _list || scene.StructureVersion != _structure || scene.ActivityVersion != _activity)
        {
            _scene = scene;
            _list = all;
            _structure = scene.StructureVersion;
            _activity = scene.ActivityVersion;
            _indices.Clear();
            for (var i = 0; i < all.Count; i++)
                if (all[i] is Component { IsLive: true }) _indices.Add(i);
        }
        return _indices;
    }

    /// <summary>Whether the set is still what <see cref="For"/> last returned.</summary>
    public bool Current(Scene scene) => scene.StructureVersion == _structure && scene.ActivityVersion == _activity;
}
