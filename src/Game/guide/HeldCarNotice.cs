using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Says so on the HUD while a traffic car is held against the bus. The held car often stands right at
/// the bus's nose, hidden by the bus from the chase camera, so without it the bus just will not move
/// on. The horn object flickers by design once a car is held for more than 3 s; this notice stays up
/// steadily, reading when the bus last held a car.
/// </summary>
public sealed class HeldCarNotice : HudNotice, IFrameUpdate
{
    /// <summary>A hold older than this (in game seconds; one comes every physics step) has ended.</summary>
    public const double Lapse = 0.25;

    /// <summary>The bus to watch; when null, the host's active vehicle.</summary>
    public Player? Bus;
    /// <summary>Where the words go: they say which way gets the bus clear.</summary>
    public UiLabel? Text;

    public const string Ahead = "Beep beep! A car is held at the front: back up";
    public const string Behind = "Beep beep! A car is held at the back: drive on";

    public void FrameUpdate(float dt)
    {
        var bus = Bus ?? Host.Vehicles.Active?.Object.GetComponent<Player>();
        var on = bus is not null && Host.Clock.Time - bus.HeldCarAt < Lapse;
        if (on && Text is not null)
        {
            var t = bus!.Object.Transform;
            Text.Text = System.Numerics.Vector3.Dot(bus.HeldCarPosition - t.Position, t.Forward) >= 0 ? Ahead : Behind;
        }
        Show(on);
    }
}
