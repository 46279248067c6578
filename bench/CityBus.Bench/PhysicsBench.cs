using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityBus.Engine;

namespace CityBus.Bench;

/// <summary>
/// One physics step: 60 dynamic boxes on a ground box among 400 static buildings, kept moving back
/// and forth. Falling: ordinary boxes under gravity sliding on the ground. Upright: planar bodies with
/// no gravity held at ground height, as the bus and traffic are.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Host _host = null!;
    private Scene _scene = null!;
    private readonly List<RigidBody> _bodies = new();
    private int _step;

    [Params(false, true)]
    public bool Upright;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _scene) = BenchScenes.Start(s =>
        {
            BenchScenes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(700, 1, 700));
            BenchScenes.Buildings(s);
            for (var i = 0; i < 60; i++)
            {
                // Boxes along the streets between the blocks.
                var street = (i % 10 - 4.5f) * 30f + 15f;
                var o = BenchScenes.Box(s, "car", new Vector3(street, 0.75f, (i / 10 - 2.5f) * 20f), new Vector3(1.8f, 1.5f, 4.2f));
                _bodies.Add(o.AddComponent(new RigidBody { Mass = 1200f, Upright = Upright, UseGravity = !Upright }));
            }
        });
        for (var i = 0; i < 120; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        var v = 6f * MathF.Sin(_step++ * 0.02f);
        foreach (var b in _bodies) b.Velocity = new Vector3(0, b.Velocity.Y, v);
        _host.Physics.Step(_scene, 1f / 60f);
    }
}
