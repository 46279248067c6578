/*
 * Gives engine tests a host holding a single scene and a component that logs what happens to it.
 * Start registers the caller's build action under the name "test", loads it at once and returns
 * both host and scene; without options the trace goes to memory. Probe appends lifecycle calls and
 * sequence steps to Log, in order, for a test to compare.
 */
using CityBus.Engine;

namespace CityBus.Tests.Engine;

/// <summary>A host with one scene built by the test, stepped on a fixed 1/60 s frame.</summary>
internal static class EngineFixture
{
    public static (Host host, Scene scene) Start(Action<Scene> build, HostOptions? options = null)
    {
        var host = new Host(options ?? new HostOptions { TraceToMemory = true });
        host.Scenes.Register("test", () =>
        {
            var s = new Scene("test");
            build(s);
            return s;
        });
        var scene = host.Scenes.LoadNow("test");
        return (host, scene);
    }
}

/// <summary>Records its lifecycle and runs sequences the tests start.</summary>
internal sealed class Probe : Component
{
    public List<string> Log = new();

    /// <summary>
    /// A clone starts with a list of its own, so its entries do not mix with those of the object it
    /// was cloned from.
    /// </summary>
    protected override void OnCloned() => Log = new List<string>();
    public Func<double>? Now;

    protected override void Start() => Log.Add("start");
    protected override void OnShown() => Log.Add("shown");
    protected override void OnHidden() => Log.Add("hidden");

    private string T => Now is null ? "" : $"@{Now():0.00}";

    private IEnumerator<float> Steps()
    {
        Log.Add("a" + T);
        yield return 2f;
        Log.Add("b" + T);
        yield return 3f;
        Log.Add("c" + T);
    }

    private IEnumerator<float> Throws()
    {
        Log.Add("before");
        yield return 1f;
        throw new InvalidOperationException("boom");
    }

    private IEnumerator<float> HideSelf()
    {
        Object.SetActive(false);
        yield return 1f;
        Log.Add("after-hide");
    }

    private IEnumerator<float> NextFrame()
    {
        Log.Add("x");
        yield return 0f;
        Log.Add("y");
    }
}
