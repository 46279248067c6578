using System.Numerics;
using CityBus.Engine;

namespace CityBus.Tests.Engine;

/// <summary>Small builders for physics scenes: boxes, bodies and a handler that records what it hears.</summary>
internal static class PhysicsFixture
{
    public static SceneObject Box(SceneObject parentOrRoot, string name, Vector3 pos, Vector3 size, string tag = "", bool trigger = false)
    {
        var o = new SceneObject(name, tag);
        parentOrRoot.Add(o);
        o.Transform.Position = pos;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public static SceneObject Box(Scene scene, string name, Vector3 pos, Vector3 size, string tag = "", bool trigger = false)
    {
        var o = new SceneObject(name, tag);
        scene.Add(o);
        o.Transform.Position = pos;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>A planar body (no gravity, turning about Y only), as vehicles use.</summary>
    public static RigidBody Upright(SceneObject o, float mass = 1000f) =>
        o.AddComponent(new RigidBody { Mass = mass, Upright = true, UseGravity = false });

    public static void Steps(Host host, int steps)
    {
        for (var i = 0; i < steps; i++) host.Frame(1f / 60f);
    }
}

/// <summary>Records trigger and collision events as "kind:tag".</summary>
internal sealed class Recorder : Component, ITriggerHandler, ICollisionHandler
{
    public readonly List<string> Log = new();
    public void OnTriggerEnter(BoxCollider other) => Log.Add("enter:" + other.Object.Tag);
    public void OnTriggerStay(BoxCollider other) => Log.Add("stay:" + other.Object.Tag);
    public void OnTriggerExit(BoxCollider other) => Log.Add("exit:" + other.Object.Tag);
    public void OnCollisionEnter(Collision collision) => Log.Add("hit:" + collision.Tagged.Tag);

    public int Count(string entry) => Log.Count(e => e == entry);
    /// <summary>The log with repeated stays folded into one, to read the order of events.</summary>
    public List<string> Folded() => Log.Where((e, i) => i == 0 || e != Log[i - 1]).ToList();
}
