using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// A notice on the HUD, its backing and text switched on and off together and hidden from the start.
/// Only the notice's own parts switch, so nothing of it is traced.
/// </summary>
public abstract class HudNotice : Component
{
    public UiElement[] Parts { get; set; } = [];

    protected override void Start() => Show(false);

    protected void Show(bool on)
    {
        foreach (var p in Parts)
            if (p.Enabled != on) p.Enabled = on;
    }
}
