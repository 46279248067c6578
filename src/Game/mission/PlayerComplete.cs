using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The end of a level: the ending plays, the level is recorded as completed, and the completion panel follows.</summary>
public sealed partial class Player
{
    private IEnumerator<float> Complete()
    {
        if (Host.Vehicles.Active is { } vehicle) vehicle.EngineRunning = false;
        Show(BusLayout.CompletionMark);
        G.endingsound.Enabled = true;
        G.sparrow.SetActive(true);
        G.bg.Enabled = false;
        ChaseCamera.Enabled = false;
        // Stored now, not when the panel shows: quitting during the ending keeps the level completed.
        Host.Prefs.SetInt(PrefKeys.Completion(L), 1);
        yield return 6f;
        G.sparrow.SetActive(false);
        G.loading.SetActive(true);
        Host.Ads.ShowInterstitial();
        Host.Ads.ShowLeftBanner();
        Host.Ads.HideTopBanner();
        yield return 3f;
        G.loading.SetActive(false);
        G.PauseGivesWay();
        G.complete.SetActive(true);
    }
}
