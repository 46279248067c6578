using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The "Display & sound" card of the main menu's settings: full screen, vertical sync, the frame
/// cap, the UI size, the master volume and the promotions on the desktop. Kept apart from <see cref="Menu"/>, whose settings
/// buttons are the game's own.
/// </summary>
public sealed class DesktopOptions : Component
{
    private DisplayOptions? _options;

    /// <summary>What the buttons change: the host's settings, or options of its own when the host has none; a test can hand in its own.</summary>
    public DisplayOptions Options
    {
        get => _options ??= Object?.Scene?.Host?.Setting<DisplayOptions>() ?? new DisplayOptions();
        set => _options = value;
    }
    public SceneObject SettingPanel = null!;
    public SceneObject DisplayPanel = null!;

    /// <summary>From the settings panel to this card; the settings panel's banner stays as it is.</summary>
    public void Display()
    {
        SettingPanel.SetActive(false);
        DisplayPanel.SetActive(true);
    }

    public void DisplayBack()
    {
        SettingPanel.SetActive(true);
        DisplayPanel.SetActive(false);
    }

    public void FullscreenOn() => Options.Fullscreen = true;
    public void FullscreenOff() => Options.Fullscreen = false;
    public void VSyncOn() => Options.VSync = true;
    public void VSyncOff() => Options.VSync = false;
    public void VolumeUp() => Options.VolumeUp();
    public void VolumeDown() => Options.VolumeDown();
    /// <summary>Opens the controls screen (keys and pad buttons of every action) over the menu.</summary>
    public void Controls() => Options.ShowControls();
    public void FrameCapUp() => Options.FrameCapUp();
    public void FrameCapDown() => Options.FrameCapDown();
    public void UiScaleUp() => Options.UiScaleUp();
    public void UiScaleDown() => Options.UiScaleDown();
    public void AdsOn() => Options.DrawAds = true;
    public void AdsOff() => Options.DrawAds = false;
}
