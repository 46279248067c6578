using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The first scene: the game's title over the city, then the main menu after 5 s.</summary>
public static class SplashScene
{
    public static Scene Build()
    {
        var scene = new Scene(GameScenes.Splash);
        var root = scene.Add(new SceneObject("Splash"));
        FrontendArt.Backdrop(root);
        FrontendUi.Image(root, "bus", FrontendArt.Bus, UiRect.Centered(640, 572, 512, 224));
        FrontendUi.Label(root, "title", "City Bus", UiRect.Centered(640, 200, 900, 130), 110f, color: Rgba.White);
        FrontendUi.Label(root, "subtitle", "Drive the city, stop by stop", UiRect.Centered(640, 300, 900, 50), TypeScale.Title, color: Rgba.White);
        root.AddComponent(new Splash());
        return scene;
    }
}
