using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The small in-level buttons: lights, horn, start, control scheme and music.</summary>
public sealed partial class Gameplay
{
    public void Light()
    {
        SetLights(true);
    }

    public void Light1()
    {
        SetLights(false);
    }

    /// <summary>The horn button held: the engine hum gives way to the horn.</summary>
    public void Playhorn() => SetEngineAudio(EngineAudioMode.Off);

    public void Stophorn() => SetEngineAudio(EngineAudioMode.Normal);

    /// <summary>The engine-start sound.</summary>
    public void Stbuttion() => startbutton.Enabled = true;

    public void Steering1() => ControlChoice.Choose(Host, ControlScheme.Wheel);

    public void Touch1() => ControlChoice.Choose(Host, ControlScheme.Touch);

    public void SoundOff() => bg.Enabled = false;

    public void SoundON() => bg.Enabled = true;

    /// <summary>
    /// The start button: every hold in a level (intro, stop, offer, boarding) ends by showing it, so
    /// pressing it hands the bus back to the player: the engine starts, the driving controls come up
    /// and every bus variant is released. The engine-start sound is restarted so it plays at each start,
    /// not only at the first.
    /// </summary>
    public void StartDriving()
    {
        startbutton.Enabled = false;
        Stbuttion();
        startbuttion.SetActive(false);
        ui.SetActive(true);
        _handedOver = true;
        SetEngineRunning(true);
        SetBusesKinematic(false);
    }

    private void SetLights(bool on)
    {
        light1[0].SetActive(on);
        light1[1].SetActive(on);
        light1[2].SetActive(on);
    }

    private void SetEngineAudio(EngineAudioMode mode)
    {
        if (Host.Vehicles.Active is { } vehicle) vehicle.EngineAudio = mode;
    }
}
