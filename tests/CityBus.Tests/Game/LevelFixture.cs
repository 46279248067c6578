using System.Numerics;
using System.Reflection;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

/// <summary>
/// A bare level scene for game-logic tests: a director whose every registry entry is a plain named
/// object (with the components game code reaches for), three bus variants with the real child layout,
/// and nothing drawn. Scene state at load is what level set-up expects: buses 1 and 2, every level
/// root, traffic2 and level3cam inactive.
/// </summary>
internal sealed class LevelFixture
{
    public const int ArrayLength = 13;
    public Host Host { get; }
    public Scene Scene => Host.Scenes.Current!;
    /// <summary>The scene's director (also Gameplay.Instance once its start-up has run).</summary>
    public Gameplay G => Scene.Get("Game Manager").Require<Gameplay>();
    public FixedAppServices App { get; }
    public List<string> Trace => Host.Trace.Memory!;

    private LevelFixture(Host host, FixedAppServices app) { Host = host; App = app; }

    /// <summary>Loads the fixture scene at level <paramref name="level"/>; <paramref name="before"/> may adjust the registry before the scene starts.</summary>
    /// <param name="setup">False keeps the director's object inactive, so its level set-up never runs
    /// (tests of the mission and upgrades that want a quiet scene set Gameplay.Instance themselves).</param>
    public static LevelFixture Start(int level, IPreferences? prefs = null, int memoryMb = 8192, Action<Gameplay>? before = null, IAdsService? ads = null, bool setup = true)
    {
        LevelSelection.LevelNo = level;
        var app = new FixedAppServices { DeviceMemoryMb = memoryMb };
        var host = new Host(new HostOptions { Prefs = prefs ?? new MemoryPreferences(), App = app, TraceToMemory = true, Ads = ads });
        host.Scenes.Register(GameScenes.MainMenu, () => new Scene(GameScenes.MainMenu));
        host.Scenes.Register(GameScenes.Level, () => Build(before, setup));
        host.Scenes.LoadNow(GameScenes.Level);
        return new LevelFixture(host, app);
    }

    public void Run(double seconds) => Host.RunFor(seconds);

    public SceneObject Bus(int variant, string path) => G.Player[variant].Child(path);

    /// <summary>Trace lines since the given count, without the time stamp: "show dropparking1[1]".</summary>
    public List<string> OpsSince(int start) => Trace.Skip(start).Select(Short).ToList();

    public static string Short(string line)
    {
        var doc = System.Text.Json.JsonDocument.Parse(line).RootElement;
        var s = doc.GetProperty("op").GetString() + " " + doc.GetProperty("target").GetString();
        if (doc.TryGetProperty("value", out var v)) s += " " + (v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString() : v.GetRawText());
        return s;
    }

    private static Scene Build(Action<Gameplay>? before, bool setup)
    {
        var scene = new Scene(GameScenes.Level);
        var root = scene.Add(new SceneObject("level"));
        var director = root.Add(new SceneObject("Game Manager"));
        var g = director.AddComponent(new Gameplay());
        var holder = root.Add(new SceneObject("registry"));

        foreach (var field in typeof(Gameplay).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var t = field.FieldType;
            if (t == typeof(SceneObject)) field.SetValue(g, Make(holder, field.Name));
            else if (t == typeof(SceneObject[]))
                field.SetValue(g, Enumerable.Range(0, Length(field.Name)).Select(i => Make(holder, $"{field.Name}[{i}]", field.Name)).ToArray());
            else if (t == typeof(AudioSource)) field.SetValue(g, Make(holder, field.Name).AddComponent(new AudioSource()));
            else if (t == typeof(AudioSource[]))
                field.SetValue(g, Enumerable.Range(0, 4).Select(i => Make(holder, $"{field.Name}[{i}]").AddComponent(new AudioSource())).ToArray());
            else if (t == typeof(Material[]))
                field.SetValue(g, Enumerable.Range(0, 3).Select(i => Make(holder, $"{field.Name}[{i}]").AddComponent(new MeshRenderer(Mesh.Box, new Material($"{field.Name}[{i}]", Rgba.White))).Material).ToArray());
            else if (t == typeof(Texture[]))
                field.SetValue(g, Enumerable.Range(0, 11).Select(i => Texture.Solid($"{field.Name}[{i}]", Rgba.White)).ToArray());
            else if (t == typeof(Animator)) field.SetValue(g, Make(holder, field.Name).AddComponent(new Animator()));
        }

        // The bus variants: a body, the mission script, the vehicle and the child layout.
        for (var i = 0; i < 3; i++)
        {
            var bus = g.Player[i];
            bus.Tag = "Player";
            bus.AddComponent(new RigidBody { Upright = true, UseGravity = false, Mass = 12000 });
            bus.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3, 12) });
            bus.AddComponent(new BoxCollider { Size = new Vector3(3, 3.5f, 13), IsTrigger = true });
            bus.AddComponent(new VehicleController());
            bus.AddComponent(new Player());
            BusLayout.Build(bus, $"Player[{i}]");
            if (i > 0) bus.SetActive(false);
        }
        g.Rcc.AddComponent(new Camera()).Enabled = false;
        g.Rcc1.AddComponent(new ChaseCameraRig());
        foreach (var cam in new[] { g.level3cam, g.level6cam, g.level7cam, g.level9cam, g.level2cam, g.garagecam })
            cam.AddComponent(new Camera { Priority = 5 }).Enabled = false;
        foreach (var cam in g.levelcam) cam.AddComponent(new Camera { Priority = 5 }).Enabled = false;
        foreach (var p in g.passenger) { p.AddComponent(new PathFollower()); p.AddComponent(new Animator()); }
        foreach (var l in g.levels) l.SetActive(false);
        g.traffic2.SetActive(false);
        g.level3cam.SetActive(false);
        before?.Invoke(g);
        if (!setup) director.SetActive(false);
        return scene;
    }

    private static int Length(string field) => field switch
    {
        "Player" => 3,
        "passenger" => CityData.PassengerCount,
        "levels" => CityData.LevelCount,
        "otherposition" => 4,
        "Alllight" or "light1" or "audi" => 3,
        "mus" or "cont" => 4,
        "changebus" => 6,
        "levelcam" or "arrow1" or "changecolour" => 3,
        _ => ArrayLength,
    };

    private static SceneObject Make(SceneObject holder, string name, string? arrayName = null)
    {
        var o = holder.Add(new SceneObject(name));
        return o;
    }
}
