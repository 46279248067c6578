/*
 * Compares the card's options with the last ones shown on each frame, and rewrites the labels only
 * when the object or its version number differs.
 */
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>Keeps the value labels of the "Display & sound" card in step with the options they show.</summary>
public sealed class DesktopOptionsLabels : Component, IFrameUpdate
{
    public DesktopOptions Target = null!;
    public UiLabel Fullscreen = null!;
    public UiLabel VSync = null!;
    public UiLabel FrameCap = null!;
    public UiLabel UiScale = null!;
    public UiLabel Volume = null!;
    public UiLabel Ads = null!;
    /// <summary>
    /// Null until the first Refresh, so the check in FrameUpdate cannot match before the labels
    /// have been filled.
    /// </summary>
    private DisplayOptions? _shown;
    private int _version;

    protected override void Start() => Refresh();

    public void FrameUpdate(float dt)
    {
        // Options can be replaced through its setter, and another object may carry an equal
        // version, so the reference is compared too.
        if (!ReferenceEquals(_shown, Target.Options) || _version != Target.Options.Version) Refresh();
    }

    public void Refresh()
    {
        var o = Target.Options;
        _shown = o;
        _version = o.Version;
        Fullscreen.Text = o.Fullscreen ? "On" : "Off";
        VSync.Text = o.VSync ? "On" : "Off";
        FrameCap.Text = o.FrameCapText;
        UiScale.Text = $"{o.UiScale}%";
        Volume.Text = o.VolumeText;
        Ads.Text = o.DrawAds ? "Shown" : "Hidden";
    }
}
