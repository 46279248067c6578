namespace CityBus.Engine;

/// <summary>The persistent store of 32-bit integers by text key. A missing key reads 0.</summary>
public interface IPreferences
{
    int GetInt(string key);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    /// <summary>Takes in changes other processes made to a shared store; the engine calls it at each scene load.</summary>
    void Refresh() { }
}

/// <summary>A store that lives only as long as the process (tests, throwaway runs).</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public IReadOnlyDictionary<string, int> All => _values;
}

/// <summary>Records every set and delete in the trace, then passes it on.</summary>
public sealed class TracedPreferences(IPreferences inner, Func<Trace> trace) : IPreferences
{
    public IPreferences Inner => inner;
    public int GetInt(string key) => inner.GetInt(key);
    public void Refresh() => inner.Refresh();

    public void SetInt(string key, int value)
    {
        trace().Record("pref.set", key, value);
        inner.SetInt(key, value);
    }

    public void DeleteKey(string key)
    {
        trace().Record("pref.delete", key);
        inner.DeleteKey(key);
    }
}
