using System.Runtime.CompilerServices;
namespace CityBus.Engine;

/// <summary>A loaded set of root objects. Built by a factory each time it is loaded.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<IFixedStep> _fixed = new();
    private readonly List<IFrameUpdate> _frame = new();
    private readonly List<UiPanel> _panels = new();
    private readonly List<UiElement> _pressables = new();
    private readonly List<VehicleController> _vehicles = new();
    private bool _listsDirty = true;

    public Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// The group of in-level driving controls, when the game has one: while it is hidden (an intro, a
    /// stop, a scene camera) the player cannot drive, and the window hides its on-screen wheel and pedals too.
    /// </summary>
    public SceneObject? DrivingControls { get; set; }
    /// <summary>
    /// A showcase has the screen: the driving controls stay shown or hidden as the game left them, but
    /// are not drawn (nor the window's wheel and pedals) until it is over.
    /// </summary>
    public bool DrivingControlsOutOfView { get; set; }
    public int BuildIndex { get; internal set; } = -1;
    public Host? Host { get; private set; }
    public bool IsRunning { get; private set; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    /// <summary>Junction claims of all the scene's traffic.</summary>
    internal JunctionClaims TrafficClaims { get; } = new();
    /// <summary>Traffic lights standing in the scene's junctions.</summary>
    internal List<TrafficSignal> Signals { get; } = new();
    public IReadOnlyList<TrafficSignal> TrafficSignals => Signals;

    public SceneObject Add(SceneObject root)
    {
        root.Attach(() =>
        {
            if (root.Parent is not null) root.DetachFromParent();
            else root.Scene?.RemoveRoot(root);
            AddRootOnly(root);
            root.SetScene(this);
        });
        return root;
    }

    internal void AddRootOnly(SceneObject root)
    {
        if (!_roots.Contains(root)) _roots.Add(root);
    }

    /// <summary>A copy of the object placed where the original stands, under the same parent; shown and started if active.</summary>
    public SceneObject Instantiate(SceneObject original)
    {
        var copy = original.CloneTree();
        Host?.Trace.Record("copy", original.TraceTarget);
        if (original.Parent is { } parent) parent.Add(copy);
        else Add(copy);
        return copy;
    }

    /// <summary>Depth-first search of every root by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = root.Find(name);
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"scene '{Name}' has no object named '{name}'");

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                yield return o;
    }

    /// <summary>Every component of type T in the scene, active or not.</summary>
    public IEnumerable<T> AllComponents<T>() where T : class
    {
        foreach (var o in AllObjects())
            foreach (var c in o.Components)
                if (c is T t) yield return t;
    }

    /// <summary>
    /// Every component of type T in the scene, active or not, in the order of <see cref="AllComponents{T}"/>,
    /// put in <paramref name="into"/> (emptied first): for a caller that looks again and again, with no garbage.
    /// </summary>
    public void CollectComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        for (var i = 0; i < _roots.Count; i++) CollectComponents(_roots[i], into);
    }

    private static void CollectComponents<T>(SceneObject o, List<T> into) where T : class
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T t) into.Add(t);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) CollectComponents(children[i], into);
    }

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal void ComponentsChanged()
    {
        _listsDirty = true;
        StructureVersion++;
    }

    /// <summary>Bumped whenever objects or components are added, moved between scenes or destroyed (physics and vehicles rescan on it).</summary>
    internal int StructureVersion { get; private set; }

    /// <summary>Bumped whenever an object's activity in the hierarchy or a component's enabled flag changes.</summary>
    internal int ActivityVersion { get; private set; }

    internal void ActivityChanged() => ActivityVersion++;

    /// <summary>Whether a dimming panel was up, and at which versions of the scene that was last worked out.</summary>
    internal (int Structure, int Activity, bool Up) Modal = (-1, -1, false);

    internal IReadOnlyList<IFixedStep> FixedSteppers { get { Refresh(); return _fixed; } }
    internal IReadOnlyList<IFrameUpdate> FrameUpdaters { get { Refresh(); return _frame; } }
    /// <summary>Every panel in the scene, shown or not: what can dim it.</summary>
    internal IReadOnlyList<UiPanel> Panels { get { Refresh(); return _panels; } }
    /// <summary>Every panel and button in drawing order (depth first), shown or not: what a click or key may reach.</summary>
    internal IReadOnlyList<UiElement> PanelsAndButtons { get { Refresh(); return _pressables; } }
    /// <summary>Every vehicle controller in scene order, active or not.</summary>
    internal IReadOnlyList<VehicleController> VehicleControllers { get { Refresh(); return _vehicles; } }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _fixed.Clear();
        _frame.Clear();
        _panels.Clear();
        _pressables.Clear();
        _vehicles.Clear();
        // By index and by hand, depth first as AllObjects goes: an iterator for each of the city's roots is garbage.
        for (var i = 0; i < _roots.Count; i++) Collect(_roots[i]);
        _fixed.Sort((a, b) => a.FixedOrder.CompareTo(b.FixedOrder));
    }

    private void Collect(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IFixedStep f) _fixed.Add(f);
            if (c is IFrameUpdate u) _frame.Add(u);
            if (c is UiPanel p) _panels.Add(p);
            if (c is UiPanel or UiButton) _pressables.Add((UiElement)c);
            if (c is VehicleController v) _vehicles.Add(v);
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    internal void Begin(Host host)
    {
        Host = host;
        IsRunning = true;
        // Materials on renderers trace their texture swaps through the running host.
        foreach (var r in AllComponents<MeshRenderer>()) if (!r.Material.Decoration) r.Material.TraceHost = host;
        var active = new List<Component>();
        foreach (var root in _roots.ToArray()) root.CollectActive(active);
        foreach (var c in active) if (c.Object.ActiveInHierarchy) c.RunShown();
        foreach (var c in active) c.RunStart();
    }

    internal void End()
    {
        var active = new List<Component>();
        foreach (var root in _roots.ToArray()) root.CollectActive(active);
        foreach (var o in AllObjects())
            foreach (var c in o.Components) c.EndSequences();
        foreach (var c in active) c.RunHidden();
        IsRunning = false;
        _roots.Clear();
        _listsDirty = true;
    }
}

/// <summary>A component that acts before each physics step (vehicle forces, traffic).</summary>
public interface IFixedStep
{
    /// <summary>Lower runs first: input-driven controllers before the bodies they push.</summary>
    int FixedOrder => 0;
    void FixedStep(float dt);
}

/// <summary>A component that acts once per frame after sequences (walkers, camera rigs, animation).</summary>
public interface IFrameUpdate
{
    void FrameUpdate(float dt);
}
