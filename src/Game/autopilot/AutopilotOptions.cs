namespace CityBus.Game;

/// <summary>How the autopilot plays: its answers, how far it goes, and how it drives.</summary>
public sealed class AutopilotOptions
{
    public Answer Answer { get; init; } = Answer.No;
    /// <summary>Keep pressing "next level" until this level is complete; null: stop at the first completion.</summary>
    public int? Through { get; init; }
    /// <summary>Unscaled seconds an offer panel stays on screen before it is answered (0: at once), so a film shows it.</summary>
    public double AnswerAfter { get; init; }
    /// <summary>Speed on straight road, m/s.</summary>
    public float CruiseSpeed { get; init; } = 9f;
    /// <summary>Speed through a right-angle turn, m/s.</summary>
    public float CornerSpeed { get; init; } = 3.5f;
    /// <summary>Speed on coming into a stop or offer zone, m/s.</summary>
    public float ApproachSpeed { get; init; } = 3f;
    /// <summary>Speed over the last metres of the route, m/s.</summary>
    public float CreepSpeed { get; init; } = 2f;
    /// <summary>The braking the speed plan counts on, m/s² (well under what the brakes give).</summary>
    public float Deceleration { get; init; } = 2.5f;
    /// <summary>Metres kept free between the bus's nose and whatever is ahead.</summary>
    public float Gap { get; init; } = 3f;
    /// <summary>Metres to the right of the route to drive (0: the route is the lane's centre).</summary>
    public float LaneOffset { get; init; }
    /// <summary>Seconds standing in a zone that holds nothing before driving on.</summary>
    public float RestInZone { get; init; } = 2f;
    /// <summary>Seconds to wait behind a traffic car that does not move before nudging past it.</summary>
    public float CarPatience { get; init; } = 8f;
}

public enum AutopilotPhase { Driving, Halting, Held, Done }
