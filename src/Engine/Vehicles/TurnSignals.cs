using System.Runtime.CompilerServices;

namespace CityBus.Engine;

public enum TurnSide { None, Left, Right }

/// <summary>
/// A vehicle's indicators: while <see cref="Side"/> names a side, that side's lamps flash and the relay
/// clicks as each lamp lights and goes out. It only switches lamp renderers and sets the click's volume and
/// pitch, so nothing the game does through the scene changes.
/// </summary>
public sealed class TurnSignals : Component, IFrameUpdate
{
    /// <summary>Flashes a second, as a bus's relay gives them.</summary>
    public const float FlashHz = 1.5f;
    /// <summary>The click as a lamp lights; it goes out with a lower, softer one.</summary>
    private const float OnVolume = 0.4f, OffVolume = 0.25f, OffPitch = 0.8f;

    private float _phase;

    public TurnSide Side { get; set; }
    public MeshRenderer[] Left { get; set; } = [];
    public MeshRenderer[] Right { get; set; } = [];
    /// <summary>A one-shot relay click, replayed at each change of the lamps.</summary>
    public AudioSource? Click { get; set; }

    /// <summary>The flashing lamps are lit this frame.</summary>
    public bool Lit { get; private set; }
    /// <summary>Relay clicks so far, on and off together.</summary>
    public int Clicks { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FrameUpdate(float dt)
    {
        // A fresh signal lights at once; the flash then keeps its own beat.
        _phase = Side == TurnSide.None ? 0f : (_phase + dt * FlashHz) % 1f;
        var lit = Side != TurnSide.None && _phase < 0.5f;
        if (lit != Lit) Relay(lit);
        Lit = lit;
        foreach (var lamp in Left) lamp.Enabled = lit && Side == TurnSide.Left;
        foreach (var lamp in Right) lamp.Enabled = lit && Side == TurnSide.Right;
    }

    private void Relay(bool on)
    {
        Clicks++;
        if (Click is not { } click) return;
        click.Muted = false;
        click.Volume = on ? OnVolume : OffVolume;
        click.Pitch = on ? 1f : OffPitch;
        click.Replay();
    }
}
