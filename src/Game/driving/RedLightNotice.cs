using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Says so on the HUD the moment the bus runs a red light, and for a few seconds after: the fault
/// counts against the drive's stars, and a player who only finds out on the completion panel cannot
/// tell which junction it was. Only the notice's own parts switch, so nothing of it is traced.
/// </summary>
public sealed class RedLightNotice : Component, IFrameUpdate
{
    /// <summary>Seconds the notice stays up after each red light.</summary>
    public const float ShownFor = 3f;

    public DriveLog? Log;
    public UiElement[] Parts { get; set; } = [];
    /// <summary>Seconds the notice has left to show.</summary>
    public float Left { get; private set; }

    private int _seen;

    protected override void Start() => Show(false);

    public void FrameUpdate(float dt)
    {
        if (Log is null) return;
        if (Log.RedLights > _seen) Left = ShownFor;
        else if (Left > 0) Left = MathF.Max(0, Left - dt);
        _seen = Log.RedLights;
        Show(Left > 0);
    }

    private void Show(bool on)
    {
        foreach (var p in Parts)
            if (p.Enabled != on) p.Enabled = on;
    }
}
