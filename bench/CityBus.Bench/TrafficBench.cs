using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityBus.Engine;

namespace CityBus.Bench;

/// <summary>
/// One fixed step of a frame with 40 traffic cars driving round two rings of streets (one each way)
/// among 400 static buildings: the cars' lane following and probes, then the physics step.
/// </summary>
[MemoryDiagnoser]
public class TrafficBench
{
    private Host _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _) = BenchScenes.Start(s =>
        {
            BenchScenes.Buildings(s);
            var root = s.Add(new SceneObject("traffic"));
            var lanes = new List<Lane>();
            // The streets at +-120 m between the block rows: a square ring, driven both ways.
            Vector3[] cw = [new(-120, 0, 120), new(-120, 0, -120), new(120, 0, -120), new(120, 0, 120)];
            Vector3[] ccw = [new(-117, 0, 117), new(117, 0, 117), new(117, 0, -117), new(-117, 0, -117)];
            for (var i = 0; i < 4; i++)
            {
                lanes.Add(new Lane { Id = i, Points = { cw[i], cw[(i + 1) % 4] }, Next = { (i + 1) % 4 } });
                lanes.Add(new Lane { Id = 4 + i, Points = { ccw[i], ccw[(i + 1) % 4] }, Next = { 4 + (i + 1) % 4 } });
            }
            root.AddComponent(new LaneNetwork { Lanes = lanes });
            for (var i = 0; i < 40; i++)
            {
                var car = root.Add(new SceneObject("car", "Car"));
                car.AddComponent(new RigidBody { Mass = 1200f });
                car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
                car.AddComponent(new WheelDriver { CruiseSpeed = 9f });
                var lane = (i % 2) * 4 + (i / 2) % 4;
                car.AddComponent(new TrafficCar { LaneId = lane, Along = 20f + (i / 8) * 50f, Seed = i });
            }
        });
        for (var i = 0; i < 300; i++) _host.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _host.Frame(1f / 60f);
}
