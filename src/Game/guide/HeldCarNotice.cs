using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Says so on the HUD while a traffic car is held against the bus. The held car often stands right at
/// the bus's nose, hidden by the bus from the chase camera, so without it the bus just will not move
/// on. The horn object flickers by design once a car is held for more than 3 s; this notice stays up
/// steadily, reading when the bus last held a car. Only the notice's own parts switch: nothing is traced.
/// </summary>
public sealed class HeldCarNotice : Component, IFrameUpdate
{
    /// <summary>A hold older than this (in game seconds; one comes every physics step) has ended.</summary>
    public const double Lapse = 0.25;

    /// <summary>The bus to watch; when null, the host's active vehicle.</summary>
    public Player? Bus;
    public UiElement[] Parts { get; set; } = [];

    protected override void Start() => Show(false);

    public void FrameUpdate(float dt)
    {
        var bus = Bus ?? Host.Vehicles.Active?.Object.GetComponent<Player>();
        Show(bus is not null && Host.Clock.Time - bus.HeldCarAt < Lapse);
    }

    private void Show(bool on)
    {
        foreach (var p in Parts)
            if (p.Enabled != on) p.Enabled = on;
    }
}
