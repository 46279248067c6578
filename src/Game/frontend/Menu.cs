using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The front end's panels and settings buttons. Panel switches come before the ads calls, so a
/// failing ads service can never leave the menu between two panels.
/// </summary>
public sealed partial class Menu : Component
{
    public AudioSource bg1 = null!;
    public AudioSource typing = null!;
    public AudioSource buttion = null!;
    public SceneObject MainMenuPanel = null!;
    public SceneObject Privacy1 = null!;
    public SceneObject SettingPanel = null!;
    public SceneObject ExitPanel = null!;
    public SceneObject ModePanel = null!;
    public SceneObject LevelPanel = null!;
    /// <summary>Laid out with the menu; no operation here shows it.</summary>
    public SceneObject LoadingPanel = null!;

    /// <summary>Where the link buttons go.</summary>
    /// <summary>The addresses the link buttons open; unset, the host's settings, else the placeholders.</summary>
    public LinkAddresses? Links;

    protected override void Start()
    {
        var accepted = Host.Prefs.GetInt(PrefKeys.Save) == 1;
        if (accepted)
        {
            MainMenuPanel.SetActive(true);
            Privacy1.SetActive(false);
        }
        else
        {
            MainMenuPanel.SetActive(false);
            Privacy1.SetActive(true);
        }
        Host.Audio.Volume = 1f;
    }

    public void Exit()
    {
        MainMenuPanel.SetActive(false);
        ExitPanel.SetActive(true);
        Host.Ads.HideTopBanner();
        Host.Ads.ShowLeftBanner();
    }

    public void ExitNO()
    {
        MainMenuPanel.SetActive(true);
        ExitPanel.SetActive(false);
        Host.Ads.HideLeftBanner();
        Host.Ads.ShowTopBanner();
    }

    public void Quit() => Host.App.Quit();

    public void Setting()
    {
        MainMenuPanel.SetActive(false);
        SettingPanel.SetActive(true);
        Host.Ads.HideTopBanner();
        Host.Ads.ShowLeftBanner();
    }

    public void SettingBack()
    {
        MainMenuPanel.SetActive(true);
        SettingPanel.SetActive(false);
        Host.Ads.HideLeftBanner();
        Host.Ads.ShowTopBanner();
    }

    public void Play()
    {
        MainMenuPanel.SetActive(false);
        ModePanel.SetActive(true);
    }

    public void ModeBack()
    {
        MainMenuPanel.SetActive(true);
        ModePanel.SetActive(false);
    }

    public void Levels()
    {
        ModePanel.SetActive(false);
        LevelPanel.SetActive(true);
    }

    public void LevelBack()
    {
        ModePanel.SetActive(true);
        LevelPanel.SetActive(false);
        Host.Ads.ShowInterstitial();
    }

    /// <summary>Consent to the privacy notice; closing the panel is the button's other binding.</summary>
    public void Save() => Host.Prefs.SetInt(PrefKeys.Save, 1);
}
