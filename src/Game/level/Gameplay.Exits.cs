using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// Pause and the three ways out of a level. Pause freezes the buses and silences the level but leaves
/// time running, so every wait in progress keeps counting behind the panel. The exits show the
/// loading screen and leave 3 s later.
/// </summary>
public sealed partial class Gameplay
{
    private const float ExitDelay = 3f;

    public void Pause()
    {
        Host.Ads.ShowInterstitial();
        Host.Ads.ShowLeftBanner();
        Host.Ads.DestroyTopBanner();
        pause.SetActive(true);
        Host.Audio.Volume = 0f;
        foreach (var source in allsound) source.Enabled = false;
        SetEngineRunning(false);
        SetBusesKinematic(true);
    }

    /// <summary>
    /// Undoes a pause unconditionally: also releases a bus that was held before the pause. The engine
    /// only runs again for a driver who had the bus: with the in-level controls hidden (an intro, a stop,
    /// a scene, before the first start) the pause can be reached too, and the start button hands it over.
    /// </summary>
    public void Resume()
    {
        pause.SetActive(false);
        SetEngineRunning(ui.ActiveInHierarchy);
        SetBusesKinematic(false);
        foreach (var source in allsound) source.Enabled = true;
        Host.Audio.Volume = 1f;
        Host.Ads.ShowTopBanner();
        Host.Ads.DestroyLeftBanner();
    }

    public void Restart()
    {
        loading.SetActive(true);
        StartSequence(nameof(RestrtDely));
    }

    public void Next()
    {
        loading.SetActive(true);
        StartSequence(nameof(NextDely));
    }

    public void Home()
    {
        loading.SetActive(true);
        StartSequence(nameof(HomeDely));
    }

    private IEnumerator<float> RestrtDely()
    {
        yield return ExitDelay;
        Host.Ads.HideLeftBanner();
        ReloadLevel();
    }

    /// <summary>Advances to the next level, or returns to the menu after the last one (the level index stays).</summary>
    private IEnumerator<float> NextDely()
    {
        loading.SetActive(true);
        yield return ExitDelay;
        if (L < levels.Length - 1)
        {
            LevelSelection.LevelNo = L + 1;
            ReloadLevel();
        }
        else
        {
            LoadMenu();
        }
    }

    private IEnumerator<float> HomeDely()
    {
        loading.SetActive(true);
        Host.Ads.ShowInterstitial();
        Host.Ads.HideTopBanner();
        yield return ExitDelay;
        LoadMenu();
    }

    private void ReloadLevel() => Host.Scenes.LoadScene(Object.Scene!.BuildIndex);

    /// <summary>
    /// The listener volume outlives the level scene and only level set-up raises it again, so leaving
    /// from the pause panel would keep the menu silent; it is put back before the menu loads.
    /// </summary>
    private void LoadMenu()
    {
        Host.Audio.Volume = 1f;
        Host.Scenes.LoadScene(GameScenes.MainMenu);
    }

    private void SetEngineRunning(bool running)
    {
        if (Host.Vehicles.Active is { } vehicle) vehicle.EngineRunning = running;
    }

    private void SetBusesKinematic(bool kinematic)
    {
        foreach (var bus in Player) bus.Require<RigidBody>().IsKinematic = kinematic;
    }
}
