namespace CityBus.Engine;

/// <summary>A node of the scene graph: a name, a tag, an active flag, ordered children and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private Scene? _scene;

    public SceneObject(string name, string tag = "")
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; }
    /// <summary>How the trace names this object; defaults to its name (bus children use "Player[0]/6/0/0/0/5").</summary>
    public string? TraceName { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public bool IsDestroyed { get; private set; }
    public Scene? Scene => _scene;

    public string TraceTarget => TraceName ?? Name;

    /// <summary>Sets the object's own active flag. Game code's calls are traced, repeats included.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed) return;
        _scene?.Host?.Trace.Record(active ? "show" : "hide", TraceTarget);
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshHierarchy(Parent is null || Parent._activeInHierarchy);
    }

    /// <summary>Puts this object at the marker's world position and rotation; a body placed there stops moving.</summary>
    public void PlaceAt(SceneObject marker)
    {
        _scene?.Host?.Trace.Record("place", TraceTarget, marker.TraceTarget);
        Transform.Position = marker.Transform.Position;
        Transform.Rotation = marker.Transform.Rotation;
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object is not null) throw new InvalidOperationException($"component {component.GetType().Name} already belongs to '{component.Object.Name}'");
        component.Attach(this);
        _components.Add(component);
        _scene?.ComponentsChanged();
        if (_scene is { IsRunning: true } && _activeInHierarchy) component.Activate(true);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Where the first of <paramref name="objects"/> active in the hierarchy stands among them, or -1 (asked every frame of a few buses).</summary>
    public static int IndexOfActive(ReadOnlySpan<SceneObject> objects)
    {
        for (var i = 0; i < objects.Length; i++)
            if (objects[i].ActiveInHierarchy) return i;
        return -1;
    }

    /// <summary>The first of <paramref name="objects"/> active in the hierarchy, or null.</summary>
    public static SceneObject? FirstActive(ReadOnlySpan<SceneObject> objects) => IndexOfActive(objects) is var i and >= 0 ? objects[i] : null;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) yield return t;
    }

    /// <summary>First component of type T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject Add(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    public void SetParent(SceneObject? parent)
    {
        if (parent == this) throw new InvalidOperationException($"'{Name}' cannot be its own parent");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot move under its own child '{parent!.Name}'");
        var scene = _scene;
        Attach(() =>
        {
            if (Parent is not null) Parent._children.Remove(this);
            else _scene?.RemoveRoot(this);
            Parent = parent;
            if (parent is not null)
            {
                parent._children.Add(this);
                SetScene(parent._scene);
            }
            else scene?.AddRootOnly(this);
        });
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// Moves this subtree (into a scene, under a parent) and then gives it the callbacks its move
    /// earned: shown and started when it became live in a running scene, hidden when it stopped being so.
    /// </summary>
    internal void Attach(Action move)
    {
        var wasLive = IsLive;
        move();
        SettleHierarchy(Parent is null || Parent._activeInHierarchy);
        var isLive = IsLive;
        if (wasLive == isLive) return;
        if (!isLive) foreach (var c in _components) c.EndSequences();
        FireSubtree(isLive);
    }

    private bool IsLive => _activeInHierarchy && !IsDestroyed && _scene is { IsRunning: true };

    private void SettleHierarchy(bool parentActive)
    {
        var now = parentActive && _activeSelf;
        if (now != _activeInHierarchy) _scene?.ActivityChanged();
        _activeInHierarchy = now;
        foreach (var child in _children) child.SettleHierarchy(_activeInHierarchy);
    }

    private void FireSubtree(bool shown)
    {
        if (!_activeInHierarchy) return;
        if (shown) foreach (var c in _components.ToArray()) c.Activate(true);
        foreach (var child in _children.ToArray())
        {
            if (!shown) foreach (var c in child._components) c.EndSequences();
            child.FireSubtree(shown);
        }
        if (!shown) foreach (var c in _components.ToArray()) c.Activate(false);
    }

    /// <summary>Walks child indices from this object: "/6/0/0/0/5".</summary>
    public SceneObject Child(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, out var index) || index < 0 || index >= node._children.Count)
                throw new KeyNotFoundException($"child path '{path}' does not exist under '{Name}' (no child '{part}' under '{node.Name}')");
            node = node._children[index];
        }
        return node;
    }

    public bool TryChild(string path, out SceneObject? found)
    {
        try { found = Child(path); return true; }
        catch (KeyNotFoundException) { found = null; return false; }
    }

    /// <summary>Depth-first search of this subtree by name.</summary>
    public SceneObject? Find(string name)
    {
        if (Name == name) return this;
        foreach (var child in _children)
        {
            var found = child.Find(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>This object and its whole subtree, depth first, parents before their children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        // One iterator and a path of where each level has got to: nesting an iterator per level would
        // hand every object up through all its ancestors, and the city is deep and wide.
        yield return this;
        var path = new Stack<(SceneObject Node, int Next)>();
        path.Push((this, 0));
        while (path.Count > 0)
        {
            var (node, next) = path.Pop();
            if (next >= node._children.Count) continue;
            path.Push((node, next + 1));
            var child = node._children[next];
            yield return child;
            path.Push((child, 0));
        }
    }

    /// <summary>Removes the object and its subtree from the scene. Destroying it again does nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        _scene?.Host?.Trace.Record("destroy", TraceTarget);
        var wasActive = _activeInHierarchy;
        if (Parent is not null) Parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        Parent = null;
        MarkDestroyed(wasActive);
        _scene?.ComponentsChanged();
    }

    private void MarkDestroyed(bool wasActive)
    {
        foreach (var c in _components)
        {
            c.EndSequences();
            if (wasActive && _scene is { IsRunning: true }) c.Activate(false);
        }
        IsDestroyed = true;
        _scene?.ActivityChanged();
        foreach (var child in _children) child.MarkDestroyed(wasActive && child._activeSelf);
    }

    /// <summary>A deep copy of this object, its children and components, not yet in any scene.</summary>
    public SceneObject CloneTree()
    {
        var copy = new SceneObject(Name, Tag) { TraceName = TraceName };
        copy._activeSelf = _activeSelf;
        copy._activeInHierarchy = _activeSelf;
        copy.Transform.LocalPosition = Transform.LocalPosition;
        copy.Transform.LocalRotation = Transform.LocalRotation;
        copy.Transform.LocalScale = Transform.LocalScale;
        foreach (var c in _components) copy.AddComponent(c.CloneFor());
        foreach (var child in _children) copy.Add(child.CloneTree());
        return copy;
    }

    internal void SetScene(Scene? scene)
    {
        if (_scene == scene) return;
        _scene?.ComponentsChanged();
        _scene = scene;
        _scene?.ComponentsChanged();
        foreach (var child in _children) child.SetScene(scene);
    }

    internal void RefreshHierarchy(bool parentActive)
    {
        var now = parentActive && _activeSelf;
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        _scene?.ActivityChanged();
        var running = _scene is { IsRunning: true };
        if (!now)
            foreach (var c in _components) c.EndSequences();
        // Children first when hiding, so that a parent's hidden callback sees its subtree already gone;
        // the parent first when showing, so that children find it active.
        if (now && running)
            foreach (var c in _components.ToArray()) c.Activate(true);
        foreach (var child in _children.ToArray()) child.RefreshHierarchy(now);
        if (!now && running)
            foreach (var c in _components.ToArray()) c.Activate(false);
    }

    /// <summary>Scene start: show and start everything active, top down.</summary>
    internal void CollectActive(List<Component> into)
    {
        if (!_activeInHierarchy || IsDestroyed) return;
        into.AddRange(_components);
        foreach (var child in _children) child.CollectActive(into);
    }

    public override string ToString() => TraceTarget;
}
