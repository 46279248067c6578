using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The level list. <see cref="LevelNo"/> is the selected level, kept in memory across scene loads.
/// Element i of <see cref="LevelButton"/> opens when level i has been completed; which level a button
/// starts is its binding in the scene (the menu binds element i to the level after i).
/// </summary>
public sealed partial class LevelSelection : Component
{
    public const float LoadDelay = 3f;

    /// <summary>The selected level, 0-based; 0 when the application starts (each host's own, see <see cref="GameStatics"/>).</summary>
    public static int LevelNo
    {
        get => GameStatics.Current.LevelNo;
        set => GameStatics.Current.LevelNo = value;
    }

    public SceneObject loading = null!;
    /// <summary>Level buttons; each holds its lock cover (<see cref="LockCover"/>).</summary>
    public SceneObject[] LevelButton = [];

    protected override void Start()
    {
        Host.TimeScale = 1f;
        for (var i = 0; i < LevelButton.Length; i++)
        {
            if (Host.Prefs.GetInt(PrefKeys.Completion(i)) != 1) continue;
            LockCover.Of(LevelButton[i])?.SetActive(false);
            if (LevelButton[i].GetComponent<UiButton>() is { } button) button.Interactable = true;
        }
    }

    public void SelectLevel(int level)
    {
        LevelNo = level;
        loading.SetActive(true);
        StartSequence(nameof(Sdalkfhs));
    }

    // Fixed name (a sequence's name is in the trace): see "Fixed names" in docs/ARCHITECTURE.md.
    private IEnumerator<float> Sdalkfhs()
    {
        yield return LoadDelay;
        Host.Scenes.LoadScene(GameScenes.Level);
    }
}
