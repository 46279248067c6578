using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The loading screen's ads: banner swap and an interstitial while it is up.</summary>
public sealed partial class LoadingAds : Component
{
    protected override void OnShown()
    {
        Host.Ads.HideTopBanner();
        Host.Ads.ShowLeftBanner();
        Host.Ads.ShowInterstitial();
    }

    // Only the side banner goes; the next scene decides about the top banner itself.
    protected override void OnHidden() => Host.Ads.HideLeftBanner();
}
