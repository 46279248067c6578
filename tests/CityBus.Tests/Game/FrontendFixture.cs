using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>
/// The real splash and menu scenes on a host with a memory store, fixed app services, recorded links
/// and an in-memory trace. The level scene is an empty stand-in: these tests only see it load.
/// </summary>
internal sealed class FrontendFixture
{
    public Host Host { get; }
    public MemoryPreferences Prefs { get; }
    public FixedAppServices App { get; } = new() { ApplicationId = "com.citybus.game" };
    public RecordingLinks Links { get; } = new();
    public List<string> Trace => Host.Trace.Memory!;
    public Scene Scene => Host.Scenes.Current!;
    public Menu Menu => Scene.Get("Menu").Require<Menu>();
    public LevelSelection List => Scene.Get("LevelPanel").Require<LevelSelection>();

    public FrontendFixture(MemoryPreferences? prefs = null, IReadOnlyList<object>? settings = null)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Host = new Host(new HostOptions { Prefs = Prefs, App = App, Links = Links, TraceToMemory = true, Settings = settings ?? [] });
        Host.Scenes.Register(GameScenes.Splash, SplashScene.Build);
        Host.Scenes.Register(GameScenes.MainMenu, MenuScene.Build);
        Host.Scenes.Register(GameScenes.Level, () => new Scene(GameScenes.Level));
    }

    public static FrontendFixture AtMenu(params (string Key, int Value)[] stored)
    {
        var prefs = new MemoryPreferences();
        foreach (var (k, v) in stored) prefs.SetInt(k, v);
        var f = new FrontendFixture(prefs);
        f.Host.Scenes.LoadNow(GameScenes.MainMenu);
        return f;
    }

    public SceneObject Get(string name) => Scene.Get(name);
    public bool Active(string name) => Get(name).ActiveInHierarchy;

    public List<string> OpsSince(int start, params string[] ops) =>
        Trace.Skip(start).Select(LevelFixture.Short).Where(s => ops.Length == 0 || ops.Contains(s.Split(' ')[0])).ToList();

    /// <summary>Calls a parameterless operation of the menu by name, as a bound button does.</summary>
    public void Call(string operation) => typeof(Menu).GetMethod(operation, Type.EmptyTypes)!.Invoke(Menu, null);
}
