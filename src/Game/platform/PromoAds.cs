using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The desktop build's ads: the game's own promotions. It only keeps what is on screen (top banner,
/// bottom-left banner, an interstitial card and since when it is open) for the desktop overlay to draw.
/// Nothing here touches game time: a card stays open at most <see cref="InterstitialSeconds"/> of real time.
/// </summary>
public sealed class PromoAds : IAdsService
{
    public const double InterstitialSeconds = 5.0;

    /// <summary>Top banner strip and bottom-left rectangle, in the 1280x720 reference canvas.</summary>
    public static readonly UiRect TopBannerRect = new(340, 0, 600, 70);
    public static readonly UiRect LeftBannerRect = new(0, 520, 300, 200);
    public static readonly UiRect CardRect = UiRect.Centered(640, 360, 720, 420);
    public static readonly UiRect CloseRect = new(640 + 360 - 64, 360 - 210 + 12, 52, 52);

    private readonly Func<double> _now;

    /// <param name="now">Real time in seconds (a monotonic clock), never the game clock.</param>
    public PromoAds(Func<double> now) => _now = now;

    public bool TopShown { get; private set; }
    public bool LeftShown { get; private set; }
    /// <summary>Real time the open card was shown at; null while none is open.</summary>
    public double? InterstitialOpenSince { get; private set; }
    public bool InterstitialOpen => InterstitialOpenSince is not null;
    /// <summary>How many cards have been asked for; picks which promotion a card shows.</summary>
    public int InterstitialCount { get; private set; }

    public void ShowTopBanner() => TopShown = true;
    public void HideTopBanner() => TopShown = false;
    public void DestroyTopBanner() => TopShown = false;
    public void ShowLeftBanner() => LeftShown = true;
    public void HideLeftBanner() => LeftShown = false;
    public void DestroyLeftBanner() => LeftShown = false;

    /// <summary>Opens a card; a request while one is open leaves that one as it is.</summary>
    public void ShowInterstitial()
    {
        InterstitialCount++;
        InterstitialOpenSince ??= _now();
    }

    public void CloseInterstitial() => InterstitialOpenSince = null;

    /// <summary>Seconds left before the open card closes by itself (0 when none is open).</summary>
    public double InterstitialRemaining =>
        InterstitialOpenSince is { } since ? Math.Max(0, InterstitialSeconds - (_now() - since)) : 0;

    /// <summary>Called once a frame: closes a card that has been open long enough.</summary>
    public void Tick()
    {
        if (InterstitialOpenSince is { } since && _now() - since >= InterstitialSeconds) CloseInterstitial();
    }
}
