namespace CityBus.Engine;

/// <summary>Banners and full-screen ads. Every call is a request that returns at once and never throws.</summary>
public interface IAdsService
{
    void ShowTopBanner();
    void HideTopBanner();
    void DestroyTopBanner();
    void ShowLeftBanner();
    void HideLeftBanner();
    void DestroyLeftBanner();
    void ShowInterstitial();
}

/// <summary>Opens an external address in the player's browser. Returns at once, never throws.</summary>
public interface ILinkOpener
{
    void Open(string address);
}

/// <summary>Which kept run the player asked to watch.</summary>
public enum ReplayPick
{
    /// <summary>The run being played now, up to this moment.</summary>
    ThisRun,
    /// <summary>The best run kept for the level.</summary>
    Best,
    /// <summary>The list of every kept run, to pick one.</summary>
    Choose,
}

/// <summary>Shows a recorded run again. A request that returns at once; where no window can show it, nothing happens.</summary>
public interface IReplayViewer
{
    /// <param name="key">The level the runs are kept under ("level3"); null with <see cref="ReplayPick.Choose"/>.</param>
    void Watch(ReplayPick pick, string? key);
}

/// <summary>A viewer with nothing to show on (headless runs, tests, a replay playing back).</summary>
public sealed class NoReplayViewer : IReplayViewer
{
    public void Watch(ReplayPick pick, string? key) { }
}

/// <summary>What the game asks of the device it runs on.</summary>
public interface IAppServices
{
    void KeepScreenAwake(bool awake);
    int VSyncCount { get; set; }
    /// <summary>0 means no cap.</summary>
    int TargetFrameRate { get; set; }
    int DeviceMemoryMb { get; }
    string ApplicationId { get; }
    void Quit();
}

/// <summary>Ads that do nothing (headless runs and tests that do not look at ads).</summary>
public sealed class NoAds : IAdsService
{
    public void ShowTopBanner() { }
    public void HideTopBanner() { }
    public void DestroyTopBanner() { }
    public void ShowLeftBanner() { }
    public void HideLeftBanner() { }
    public void DestroyLeftBanner() { }
    public void ShowInterstitial() { }
}

/// <summary>App services with fixed answers, for headless runs and tests.</summary>
public sealed class FixedAppServices : IAppServices
{
    public bool ScreenAwake { get; private set; }
    public int VSyncCount { get; set; } = 1;
    public int TargetFrameRate { get; set; } = 60;
    public int DeviceMemoryMb { get; set; } = 8192;
    public string ApplicationId { get; set; } = "com.citybus.game";
    public bool QuitRequested { get; private set; }
    public void KeepScreenAwake(bool awake) => ScreenAwake = awake;
    public void Quit() => QuitRequested = true;
}

/// <summary>A link opener that only remembers what it was asked.</summary>
public sealed class RecordingLinks : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string address) => Opened.Add(address);
}
