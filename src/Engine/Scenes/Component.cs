namespace CityBus.Engine;

/// <summary>
/// Behaviour attached to a scene object. Starts once, the first time its object is active after the
/// scene was loaded; gets shown/hidden callbacks on every activation change (and hidden at unload).
/// Timed sequences are private iterator methods of the component, started by name.
/// </summary>
/// <remarks>
/// Writing a sequence:
/// <list type="bullet">
/// <item>Its first step runs inside <see cref="StartSequence(string)"/>, before the call returns; each
/// <c>yield return</c> is a wait in seconds of scaled game time.</item>
/// <item>A name that does not resolve to a non-public iterator method of the component starts nothing,
/// silently: write the name as <c>nameof(Method)</c> so the compiler checks it.</item>
/// <item>The order of what a step does is a contract: the trace records each show, hide and flag in
/// that order, and the ten-level autopilot traces must not change under a refactor.</item>
/// <item>The game's two statics (the level director's instance and the selected level) belong to the
/// line of execution that runs the host, so tests on different hosts run side by side.</item>
/// </list>
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    private bool _started;

    public SceneObject Object { get; private set; } = null!;
    public Scene? Scene => Object?.Scene;
    /// <summary>The running engine; only valid while the object is in a loaded scene.</summary>
    public Host Host => Object?.Scene?.Host ?? NotRunning();
    internal bool HasHost => Object?.Scene?.Host is not null;

    // Apart from the getter, which traffic and physics call many times a step: small enough to be inlined.
    private Host NotRunning() => throw new InvalidOperationException($"{GetType().Name} on '{Object?.Name}' is not in a running scene");

    /// <summary>Sequences started before this epoch are over; bumping it ends them all at once.</summary>
    internal int SequenceEpoch { get; private set; }

    /// <summary>How the trace names this kind when enabled or disabled ("camera", "audio", ...); null: not traced.</summary>
    protected virtual string? TraceKind => null;

    /// <summary>Engine components use this to take part or not (a disabled collider does nothing, a disabled audio source is silent).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (TraceKind is { } kind && Object?.Scene?.Host is { } host)
                host.Trace.Record(value ? "enable" : "disable", Object.TraceTarget, kind);
            if (_enabled == value) return;
            _enabled = value;
            Object?.Scene?.ActivityChanged();
            OnEnabledChanged();
        }
    }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsLive => _enabled && Object is { ActiveInHierarchy: true };

    protected virtual void Start() { }
    protected virtual void OnShown() { }
    protected virtual void OnHidden() { }
    protected virtual void OnEnabledChanged() { }

    /// <summary>Starts a new, independent instance of the named sequence; its first step runs now. Unknown names start nothing.</summary>
    public void StartSequence(string name)
    {
        if (Object is null || !Object.ActiveInHierarchy || Object.Scene?.Host is not { } host) return;
        host.Sequences.Start(this, name);
    }

    /// <summary>Starts a sequence from an iterator the component made itself (one that needs an argument, such as the collider that entered).</summary>
    public void StartSequence(string name, IEnumerator<float> body)
    {
        if (Object is null || !Object.ActiveInHierarchy || Object.Scene?.Host is not { } host) return;
        host.Sequences.Start(this, name, body);
    }

    /// <summary>Ends every running sequence of this component.</summary>
    public void StopAllSequences() => EndSequences();

    internal void EndSequences() => SequenceEpoch++;

    internal void Attach(SceneObject owner) => Object = owner;

    internal void Activate(bool shown)
    {
        if (shown)
        {
            OnShown();
            if (!_started && Object.ActiveInHierarchy)
            {
                _started = true;
                Start();
            }
        }
        else
        {
            OnHidden();
        }
    }

    internal void RunStart()
    {
        if (_started || !Object.ActiveInHierarchy) return;
        _started = true;
        Start();
    }

    internal void RunShown() => OnShown();
    internal void RunHidden() => OnHidden();

    /// <summary>A copy for an instantiated object: fields copied as they stand, lifecycle reset.</summary>
    internal Component CloneFor()
    {
        var copy = (Component)MemberwiseClone();
        copy.Object = null!;
        copy._started = false;
        copy.SequenceEpoch = 0;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Lets a component give its copy fresh per-instance state (lists, caches).</summary>
    protected virtual void OnCloned() { }
}
