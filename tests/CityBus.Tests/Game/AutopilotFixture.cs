using System.Numerics;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>
/// A small driving ground for the autopilot: flat ground, one bus, a start button, and whatever
/// zones, boxes and panels a test adds. The route runs 60 m north (-Z), turns right on a 20 m
/// radius and runs 60 m east.
/// </summary>
internal sealed class AutopilotFixture
{
    public Host Host { get; }
    public Scene Scene => Host.Scenes.Current!;
    public SceneObject Bus => Scene.Get("bus");
    public RigidBody Body => Bus.Require<RigidBody>();
    public VehicleController Vehicle => Bus.Require<VehicleController>();
    public StartGate Gate => Scene.Get("start").Require<StartGate>();

    public static readonly IReadOnlyList<Vector3> Route = BuildRoute();

    private AutopilotFixture(Host host) => Host = host;

    public static AutopilotFixture Start(Action<Scene>? build = null, bool engineRunning = false, HostOptions? options = null)
    {
        var host = new Host(options ?? new HostOptions());
        host.Scenes.Register("drive", () =>
        {
            var s = new Scene("drive");
            s.Add(new SceneObject("ground")).AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400), Center = new Vector3(0, -0.5f, 0) });
            var bus = s.Add(new SceneObject("bus", "Player"));
            bus.Transform.Position = new Vector3(0, 1.5f, 0);
            bus.AddComponent(new RigidBody { Upright = true, UseGravity = false, Mass = 12000 });
            bus.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3, 12) });
            bus.AddComponent(new BoxCollider { Size = new Vector3(3, 3.5f, 13), IsTrigger = true });
            bus.AddComponent(new VehicleController()).EngineRunning = engineRunning;
            var start = s.Add(new SceneObject("start"));
            var gate = start.AddComponent(new StartGate());
            start.AddComponent(new UiButton { Rect = UiRect.Centered(640, 600, 240, 90), Label = "START" }).Bind(gate, nameof(StartGate.StartDriving));
            build?.Invoke(s);
            return s;
        });
        host.Scenes.LoadNow("drive");
        return new AutopilotFixture(host);
    }

    /// <summary>Adds a trigger zone with <paramref name="tag"/> of the given ground size, centred at (x, z).</summary>
    public static SceneObject Zone(Scene s, string name, string tag, float x, float z, float width, float length)
    {
        var zone = s.Add(new SceneObject(name, tag));
        zone.Transform.Position = new Vector3(x, 1, z);
        zone.AddComponent(new BoxCollider { Size = new Vector3(width, 3, length), IsTrigger = true });
        return zone;
    }

    /// <summary>Ticks the autopilot and runs one frame, <paramref name="frames"/> times or until <paramref name="until"/>.</summary>
    public void Run(Autopilot pilot, int frames, Func<bool>? until = null, Action? each = null)
    {
        for (var i = 0; i < frames; i++)
        {
            pilot.Tick();
            Host.Frame(1f / 60f);
            each?.Invoke();
            if (until?.Invoke() == true) return;
        }
    }

    private static IReadOnlyList<Vector3> BuildRoute()
    {
        var points = new List<Vector3>();
        for (var z = 0; z >= -60; z -= 10) points.Add(new Vector3(0, 0, z));
        for (var i = 1; i <= 8; i++)
        {
            var a = MathF.PI - i * (MathF.PI / 2) / 8;
            points.Add(new Vector3(20 + 20 * MathF.Cos(a), 0, -60 - 20 * MathF.Sin(a)));
        }
        for (var x = 30; x <= 80; x += 10) points.Add(new Vector3(x, 0, -80));
        return points;
    }
}

/// <summary>The start button's operation in the fixture: the engine starts and the button goes.</summary>
internal sealed class StartGate : Component
{
    public int Presses;
    public Action? OnStart;

    public void StartDriving()
    {
        Presses++;
        Object.Scene!.Get("bus").Require<VehicleController>().EngineRunning = true;
        Object.SetActive(false);
        OnStart?.Invoke();
    }
}

/// <summary>A stop: once the bus stands with its centre inside, freeze it for 2 s, then let it go.</summary>
internal sealed class HoldZone : Component, IFixedStep
{
    public double FrozenAt = -1;
    public double ReleasedAt = -1;
    public Vector3 FrozenWhere;

    public void FixedStep(float dt)
    {
        if (FrozenAt >= 0) return;
        var bus = Scene!.Get("bus");
        var body = bus.Require<RigidBody>();
        var box = GroundBox.Of(Object.Require<BoxCollider>());
        var p = bus.Transform.Position;
        if (!box.Contains(new Vector2(p.X, p.Z)) || body.Velocity.Length() > 0.3f) return;
        FrozenAt = Host.Clock.Time;
        FrozenWhere = p;
        body.IsKinematic = true;
        StartSequence(nameof(Release));
    }

    private IEnumerator<float> Release()
    {
        yield return 2f;
        Scene!.Get("bus").Require<RigidBody>().IsKinematic = false;
        ReleasedAt = Host.Clock.Time;
    }
}
