using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The splash screen: shows the title for 5 s of game time, then opens the main menu.</summary>
public sealed partial class Splash : Component
{
    public const float Seconds = 5f;

    protected override void Start() => StartSequence(nameof(Wait));

    private IEnumerator<float> Wait()
    {
        yield return Seconds;
        Host.Scenes.LoadScene(GameScenes.MainMenu);
    }
}
