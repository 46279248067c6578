namespace CityBus.Engine;

/// <summary>Scenes registered by name and build index; a load takes effect at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly List<(string Name, Func<Scene> Build)> _registered = new();
    private readonly Host _host;
    private int? _pending;

    internal SceneManager(Host host) => _host = host;

    public Scene? Current { get; private set; }
    public bool HasPendingLoad => _pending is not null;
    public IReadOnlyList<string> Names => _registered.Select(r => r.Name).ToList();

    /// <summary>Registers a scene factory; its build index is the order of registration.</summary>
    public int Register(string name, Func<Scene> build)
    {
        if (_registered.Any(r => r.Name == name)) throw new ArgumentException($"scene '{name}' is registered twice");
        _registered.Add((name, build));
        return _registered.Count - 1;
    }

    public int BuildIndexOf(string name)
    {
        var i = _registered.FindIndex(r => r.Name == name);
        if (i < 0) throw new KeyNotFoundException($"no scene named '{name}' is registered");
        return i;
    }

    /// <summary>After a scene has loaded and begun (the desktop's log file notes each one).</summary>
    public event Action<Scene>? Loaded;

    public void LoadScene(string name) => _pending = BuildIndexOf(name);

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registered.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        _pending = buildIndex;
    }

    /// <summary>Loads a scene now (start-up and tools); game code uses <see cref="LoadScene(string)"/>.</summary>
    public Scene LoadNow(string name)
    {
        _pending = BuildIndexOf(name);
        ApplyPending();
        return Current!;
    }

    internal bool ApplyPending()
    {
        if (_pending is not { } index) return false;
        _pending = null;
        if (Current is not null)
        {
            Current.End();
            _host.OnSceneUnloaded();
        }
        // Another process (the game started twice, the prefs command) may have changed progress meanwhile.
        _host.Prefs.Refresh();
        var (name, build) = _registered[index];
        _host.Recorder?.SceneStarting(name);
        var scene = build();
        scene.BuildIndex = index;
        Current = scene;
        _host.OnSceneLoading(scene);
        _host.Trace.Record("scene", name);
        scene.Begin(_host);
        Loaded?.Invoke(scene);
        return true;
    }
}
