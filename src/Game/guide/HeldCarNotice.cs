using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Says so on the HUD while a traffic car is held against the bus. The held car often stands right at
/// the bus's nose, hidden by the bus from the chase camera, so without it the bus just will not move
/// on. The horn object flickers by design once a car is held for more than 3 s; this notice stays up
/// steadily, reading when the bus last held a car. With no car held, a bus driven hard that goes
/// nowhere is up against something solid: the notice says which end and which way gets it clear.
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
    public const string BlockedAhead = "Something solid is at the front: back up and steer round it";
    public const string BlockedBehind = "Something solid is at the back: drive on";

    /// <summary>Seconds of going nowhere with the pedal held before the notice says the bus is blocked: longer than a heavy bus takes to start.</summary>
    public const float BlockedAfter = 0.8f;

    public void FrameUpdate(float dt)
    {
        var bus = Bus ?? Host.Vehicles.Active?.Object.GetComponent<Player>();
        var held = bus is not null && Host.Clock.Time - bus.HeldCarAt < Lapse;
        var vehicle = bus?.Object.GetComponent<VehicleController>();
        var blocked = !held && vehicle is { BlockedFor: >= BlockedAfter };
        if (Text is not null)
        {
            if (held)
            {
                var t = bus!.Object.Transform;
                Text.Text = System.Numerics.Vector3.Dot(bus.HeldCarPosition - t.Position, t.Forward) >= 0 ? Ahead : Behind;
            }
            else if (blocked) Text.Text = vehicle!.BlockedAhead ? BlockedAhead : BlockedBehind;
        }
        Show(held || blocked);
    }
}
