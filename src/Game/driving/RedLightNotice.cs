using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Says so on the HUD the moment the bus runs a red light, and for a few seconds after: the fault
/// counts against the drive's stars, and a player who only finds out on the completion panel cannot
/// tell which junction it was.
/// </summary>
public sealed class RedLightNotice : HudNotice, IFrameUpdate
{
    /// <summary>Seconds the notice stays up after each red light.</summary>
    public const float ShownFor = 3f;

    public DriveLog? Log;
    /// <summary>Seconds the notice has left to show.</summary>
    public float Left { get; private set; }

    private int _seen;

    public void FrameUpdate(float dt)
    {
        if (Log is null) return;
        if (Log.RedLights > _seen) Left = ShownFor;
        else if (Left > 0) Left = MathF.Max(0, Left - dt);
        _seen = Log.RedLights;
        Show(Left > 0);
    }
}
