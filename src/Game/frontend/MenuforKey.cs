using CityBus.Engine;

namespace CityBus.Game;

/// <summary>Main menu start-up: clears the upgrades of the last visit.</summary>
public sealed partial class MenuforKey : Component
{
    protected override void Start()
    {
        // Upgrades and the music choice last one visit to the levels; progress and consent stay.
        foreach (var key in PrefKeys.PerRun) Host.Prefs.DeleteKey(key);
        Host.App.KeepScreenAwake(true);
        // The main menu's banner state, set last so the store is clean whatever the ads service does.
        Host.Ads.ShowTopBanner();
        Host.Ads.HideLeftBanner();
    }
}
