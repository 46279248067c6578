using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Works the active bus's indicators as its driver would: on from <see cref="SignalWithin"/> metres
/// before a junction where the route turns (when the guide reads "Turn left in 40 m"), off again once
/// the bus has straightened out on the new street, the way a self-cancelling stalk does. A bus that
/// leaves the route or carries on past the junction stops signalling.
/// </summary>
public sealed class TurnSignalling : Component, IFrameUpdate
{
    public const float SignalWithin = 40f;
    /// <summary>Metres past the junction after which a signal still on is given up.</summary>
    public const float GiveUpAfter = 35f;
    /// <summary>Within about 12 degrees of the new street's direction the bus has straightened out.</summary>
    private const float Straight = 0.98f;

    private RouteTurn? _turn;

    public RouteWatch? Watch { get; set; }

    public void FrameUpdate(float dt)
    {
        if (Watch is not { Guide: { } guide, Tracker: { } tracker }) return;
        if (Host.Vehicles.Active?.Object.GetComponent<TurnSignals>() is not { } signals) return;
        var at = tracker.Progress;
        if (_turn is { } t && (tracker.OffRoute || at > t.S + GiveUpAfter || at > t.S && Vector2.Dot(Watch.BusHeading, guide.Line.DirectionAt(t.S + 25f)) > Straight))
            _turn = null;
        if (_turn is null && !tracker.OffRoute && !Watch.Done && guide.NextTurn(at) is { Kind: not TurnKind.Straight } next && next.S - at <= SignalWithin)
            _turn = next;
        signals.Side = _turn?.Kind switch
        {
            TurnKind.Left => TurnSide.Left,
            TurnKind.Right => TurnSide.Right,
            _ => TurnSide.None,
        };
    }
}
