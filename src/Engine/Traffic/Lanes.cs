using System.Numerics;

namespace CityBus.Engine;

/// <summary>One lane of road, driven from its first point to its last, leading on to the lanes in <see cref="Next"/>.</summary>
public sealed class Lane
{
    public int Id { get; init; }
    public List<Vector3> Points { get; init; } = new();
    /// <summary>Lanes a car may take at the end of this one (at a junction).</summary>
    public List<int> Next { get; init; } = new();
    public float SpeedLimit { get; init; } = 11f;
}

/// <summary>The lanes traffic drives on, shared by every car under the same traffic root.</summary>
public sealed class LaneNetwork : Component
{
    public List<Lane> Lanes { get; set; } = new();
    protected override void OnCloned() => Lanes = Lanes.ToList();
}

/// <summary>
/// A traffic car: follows lanes through the network, keeps its distance to whatever is ahead in its
/// lane, and waits its turn at junctions. It drives only while its <see cref="WheelDriver"/> is enabled.
/// </summary>
public sealed class TrafficCar : Component, IFixedStep
{
    public LaneNetwork? Network { get; set; }
    public int LaneId { get; set; }
    /// <summary>Metres along the current lane.</summary>
    public float Along { get; set; }
    /// <summary>Seed for the choices at junctions, so runs repeat.</summary>
    public int Seed { get; set; }

    public void FixedStep(float dt) { }
}
