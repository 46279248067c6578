using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The settings buttons: control scheme, music and sound, in the menu and inside a level.</summary>
public sealed partial class Menu
{
    /// <summary>
    /// The level director of the running level, or null: the buttons can sit on a panel of a scene
    /// without a level, and the static outlives the level scene it belonged to.
    /// </summary>
    private static Gameplay? RunningDirector =>
        Gameplay.Instance is { Object: { IsDestroyed: false, Scene.IsRunning: true } } director ? director : null;

    public void Steering()
    {
        Steering1();
        if (RunningDirector is not { } g) return;
        Switch(g.cont, on: false, off: true);
    }

    public void Touch()
    {
        Touch1();
        if (RunningDirector is not { } g) return;
        Switch(g.cont, on: true, off: false);
    }

    public void BGon()
    {
        if (RunningDirector is not { } g) return;
        g.bg.Enabled = true;
        Switch(g.mus, on: true, off: false);
        Host.Prefs.SetInt(PrefKeys.Bg, 0);
    }

    public void BGof()
    {
        if (RunningDirector is not { } g) return;
        g.bg.Enabled = false;
        Switch(g.mus, on: false, off: true);
        Host.Prefs.SetInt(PrefKeys.Bg, 1);
    }

    public void SoundOn() => Host.Audio.Volume = 1f;
    public void SoundOff() => Host.Audio.Volume = 0f;

    public void Steering1() => ControlChoice.Choose(Host, ControlScheme.Wheel);

    public void Touch1() => ControlChoice.Choose(Host, ControlScheme.Touch);

    public void BGon1() => bg1.Enabled = true;
    public void BGof1() => bg1.Enabled = false;

    public void SoundOn1()
    {
        bg1.Enabled = true;
        typing.Enabled = true;
        buttion.Enabled = true;
    }

    public void SoundOff1()
    {
        bg1.Enabled = false;
        typing.Enabled = false;
        buttion.Enabled = false;
    }

    /// <summary>Elements 0 and 1 to <paramref name="on"/>, then 2 and 3 to <paramref name="off"/>, one by one.</summary>
    private static void Switch(SceneObject[] pairs, bool on, bool off)
    {
        pairs[0].SetActive(on);
        pairs[1].SetActive(on);
        pairs[2].SetActive(off);
        pairs[3].SetActive(off);
    }
}
