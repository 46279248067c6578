using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Works the active bus's indicators as its driver would: on from <see cref="SignalWithin"/> metres
/// before a junction where the route turns (when the guide reads "Turn left in 40 m"), off again once
/// the bus has straightened out on the new street, the way a self-cancelling stalk does. A bus that
/// leaves the route or carries on past the junction stops signalling. A stop just before the junction
/// comes first: the signal waits until the bus pulls out of it.
/// </summary>
public sealed class TurnSignalling : Component, IFrameUpdate
{
    public const float SignalWithin = 40f;
    /// <summary>Metres past the junction after which a signal still on is given up.</summary>
    public const float GiveUpAfter = 35f;
    /// <summary>Within about 12 degrees of the new street's direction the bus has straightened out.</summary>
    private const float Straight = 0.98f;
    /// <summary>Standing, and moving off again, for a bus at a stop.</summary>
    private const float StillKmh = 1f, MovingKmh = 3f;
    /// <summary>A bus that rolls this far on from a stop without standing there has pulled out.</summary>
    private const float RolledOn = 20f;

    private RouteTurn? _turn;
    private int _served;
    private bool _atStop, _stood;
    private float _servedAt;

    public RouteWatch? Watch { get; set; }

    public void FrameUpdate(float dt)
    {
        if (Watch is not { Guide: { } guide, Tracker: { } tracker }) return;
        if (Host.Vehicles.Active?.Object.GetComponent<TurnSignals>() is not { } signals) return;
        var at = tracker.Progress;
        if (_turn is { } t && (tracker.OffRoute || at > t.S + GiveUpAfter || at > t.S && Vector2.Dot(Watch.BusHeading, guide.Line.DirectionAt(t.S + 25f)) > Straight))
            _turn = null;
        PullingOut(at);
        if (_turn is null && !tracker.OffRoute && !Watch.Done && !_atStop
            && guide.NextTurn(at) is { Kind: not TurnKind.Straight } next && next.S - at <= SignalWithin && !StopFirst(guide, next))
            _turn = next;
        signals.Side = _turn?.Kind switch
        {
            TurnKind.Left => TurnSide.Left,
            TurnKind.Right => TurnSide.Right,
            _ => TurnSide.None,
        };
    }

    /// <summary>From the moment a stop is served until the bus has stood there and moved off again.</summary>
    private void PullingOut(float at)
    {
        var watch = Watch!;
        if (watch.Served != _served)
        {
            (_served, _servedAt, _atStop, _stood) = (watch.Served, at, true, false);
        }
        if (!_atStop) return;
        if (watch.SpeedKmh < StillKmh) _stood = true;
        if (_stood && watch.SpeedKmh > MovingKmh || at > _servedAt + RolledOn) _atStop = false;
    }

    /// <summary>A stop still to call at before the junction: the bus signals only once it pulls out of it.</summary>
    private bool StopFirst(RouteGuide guide, RouteTurn turn) => Watch!.Served < guide.Stops.Count && guide.Stops[Watch.Served].S < turn.S;
}
