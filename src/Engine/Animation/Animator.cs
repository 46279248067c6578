namespace CityBus.Engine;

/// <summary>
/// Named boolean flags that drive small procedural motions on the object and its children
/// (a door swings while "Dooropen" is on, legs swing while "Manwalk" is on).
/// A disabled controller freezes its motions where they stand.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> _flags = new(StringComparer.Ordinal);

    protected override string? TraceKind => "animator";

    public bool GetBool(string name) => _flags.TryGetValue(name, out var on) && on;

    public void SetBool(string name, bool on)
    {
        if (HasHost) Host.Trace.RecordFlag(Object.TraceTarget, name, on);
        _flags[name] = on;
    }

    public IReadOnlyDictionary<string, bool> Flags => _flags;

    protected override void OnCloned() => _flags = new Dictionary<string, bool>(_flags, StringComparer.Ordinal);
}
