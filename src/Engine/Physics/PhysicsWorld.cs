namespace CityBus.Engine;

/// <summary>
/// Rigid bodies, solid colliders, trigger volumes and collision events for the running scene.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Host _host;

    internal PhysicsWorld(Host host) => _host = host;

    /// <summary>A fresh world for a freshly loaded scene.</summary>
    internal void Reset(Scene scene) { }

    /// <summary>One fixed step: forces, integration, drag, then trigger and collision events.</summary>
    internal void Step(Scene scene, float dt) { }
}
