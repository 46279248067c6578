namespace CityBus.Engine;

/// <summary>Drives a traffic car's wheels. Disabled, the car stops driving and rolls to a halt.</summary>
public sealed class WheelDriver : Component
{
    protected override string? TraceKind => "wheels";
    /// <summary>Cruising speed in m/s (the lane's limit caps it).</summary>
    public float CruiseSpeed { get; set; } = 9f;
}
