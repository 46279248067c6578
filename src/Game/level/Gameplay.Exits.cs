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
        // A second pause (focus lost again behind the panel) keeps what the first one found.
        var found = _held ?? PauseHold.Take(this);
        SetEngineRunning(false);
        SetBusesKinematic(true);
        _held = found.AfterPause(Host.Vehicles.Active, Player);
    }

    /// <summary>
    /// Undoes a pause: the panel goes, the buses are released and the sound comes back. The bus is given
    /// back as the pause found it: its engine running or not, the buses rolling at the speed they had, and
    /// a bus a stop or a scene camera held frozen still frozen until that sequence lets it go.
    /// A sequence that ran behind the panel wins over that: one that stopped the engine, or set a bus down
    /// somewhere new, is not undone. With no pause before it, the engine runs once the bus is the player's.
    /// </summary>
    public void Resume()
    {
        pause.SetActive(false);
        var held = _held;
        _held = null;
        if (held is null) SetEngineRunning(_handedOver);
        else SetEngineRunning(held.EngineAfter(Host.Vehicles.Active));
        // Every bus is released but one a stop or a scene camera still holds (its own step lets it go).
        for (var i = 0; i < Player.Length; i++)
        {
            var body = Player[i].Require<RigidBody>();
            body.IsKinematic = held?.KeepsFrozen(i, body) ?? false;
        }
        held?.GiveBackMotion(Player);
        if (held is not null) _pausedSeconds += Host.Clock.SceneTime - held.At;
        // The level music stays off when the player turned it off (on the pause panel's settings, say).
        var musicOff = Host.Prefs.GetInt(PrefKeys.Bg) == 1;
        foreach (var source in allsound) source.Enabled = source != bg || !musicOff;
        Host.Audio.Volume = 1f;
        Host.Ads.ShowTopBanner();
        Host.Ads.DestroyLeftBanner();
    }

    /// <summary>
    /// A panel that takes the pause panel's place (the completion panel) ends the pause first, so it is not
    /// drawn over a pause that looks still on. The volume comes back for the new panel; the buses stay
    /// held and the level's sounds stay as the ending left them.
    /// </summary>
    internal void PauseGivesWay()
    {
        if (_held is not { } held) return;
        pause.SetActive(false);
        _pausedSeconds += Host.Clock.SceneTime - held.At;
        _held = null;
        Host.Audio.Volume = 1f;
    }

    /// <summary>Whether the level is paused: the clock and the score do not count this time.</summary>
    public bool Paused => _held is not null;

    /// <summary>Whether the director of <paramref name="scene"/> has it paused.</summary>
    public static bool PausedIn(Scene? scene) => Instance is { } g && g.Object?.Scene == scene && g.Paused;

    /// <summary>Seconds of this level spent paused so far, the pause in progress included.</summary>
    public double PausedSeconds => _pausedSeconds + (_held is { } h ? Host.Clock.SceneTime - h.At : 0);

    private PauseHold? _held;
    private double _pausedSeconds;
    /// <summary>Set by the first start: before it the bus is not the player's yet.</summary>
    private bool _handedOver;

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
