using System.Numerics;

namespace CityBus.Engine;

/// <summary>Keys the game and its buttons care about; Desktop maps the real keyboard onto these.</summary>
public enum Key
{
    None, Enter, Escape, Space, Up, Down, Left, Right, W, A, S, D, H, L, P, R, N, M, Y, F1, F2,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    /// <summary>The keyboard's Pause key, and what Desktop presses when the window loses focus.</summary>
    Pause,
    Tab,
    V, B,
    /// <summary>Moves the menus' focus to the next button (Desktop: the Tab key, which is also the map's).</summary>
    FocusNext,
}

/// <summary>
/// What the player (or the autopilot) is asking for this frame. Desktop or the autopilot fills it
/// before the frame runs; edges (pressed this frame) are cleared at the frame's end.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();

    /// <summary>-1 full left .. +1 full right.</summary>
    public float Steer { get; set; }
    /// <summary>0 .. 1.</summary>
    public float Throttle { get; set; }
    /// <summary>0 .. 1.</summary>
    public float Brake { get; set; }
    /// <summary>Drive backwards while throttling (a held reverse key, or throttle asked while stopped and braking).</summary>
    public bool Reverse { get; set; }

    /// <summary>Pointer in UI reference coordinates (see <see cref="UiCanvas"/>).</summary>
    public Vector2 Pointer { get; set; }
    public bool PointerDown { get; set; }
    /// <summary>The pointer went down this frame: a button held for as long as it is pressed (the horn) starts.</summary>
    public bool PointerPressed { get; set; }
    /// <summary>The pointer was released this frame: a click lands on the button under it.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Hold buttons pressed and not yet let go, with the key that holds each (None: the pointer).</summary>
    internal List<(UiButton Button, Key Key)> Holding { get; } = new();

    public bool IsHeld(Key key) => _held.Contains(key);
    public bool WasPressed(Key key) => _pressed.Contains(key);
    public IReadOnlyCollection<Key> PressedThisFrame => _pressed;

    public void SetHeld(Key key, bool held)
    {
        if (held) { if (_held.Add(key)) _pressed.Add(key); }
        else _held.Remove(key);
    }

    /// <summary>Takes a press out of this frame: something used it (the focused button took Enter) and nothing else should.</summary>
    public void Consume(Key key) => _pressed.Remove(key);

    /// <summary>A press and release within one frame (a tap, or the autopilot pressing a shortcut).</summary>
    public void Tap(Key key) => _pressed.Add(key);

    /// <summary>Drops this frame's presses and click: something above the game (an overlay) holds the input.</summary>
    public void DropPresses()
    {
        _pressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }

    public bool AnyDriving => Steer != 0 || Throttle != 0 || Brake != 0 || Reverse;

    /// <summary>Everything the game can read from this state, for a recording of the run.</summary>
    internal void CaptureInto(ref InputFrame frame)
    {
        frame.Steer = Steer;
        frame.Throttle = Throttle;
        frame.Brake = Brake;
        frame.Reverse = Reverse;
        frame.PointerDown = PointerDown;
        frame.PointerPressed = PointerPressed;
        frame.PointerReleased = PointerReleased;
        // The pointer only counts where it is clicked; between clicks it keeps the last click's place.
        if (PointerDown || PointerPressed || PointerReleased) frame.Pointer = Pointer;
        ulong held = 0;
        foreach (var k in _held) held |= 1UL << (int)k;
        frame.Held = held;
        // Presses in the order they came: shortcut buttons are pressed in that order.
        frame.Pressed = _pressed.Count == 0 ? ""
            : frame.Pressed.Length == _pressed.Count && SameOrder(frame.Pressed) ? frame.Pressed
            : string.Concat(_pressed.Select(k => (char)k));
    }

    private bool SameOrder(string pressed)
    {
        var i = 0;
        foreach (var k in _pressed) if (pressed[i++] != (char)k) return false;
        return true;
    }

    /// <summary>Puts back a recorded frame's state, exactly as the game read it then.</summary>
    internal void Restore(in InputFrame frame)
    {
        Steer = frame.Steer;
        Throttle = frame.Throttle;
        Brake = frame.Brake;
        Reverse = frame.Reverse;
        Pointer = frame.Pointer;
        PointerDown = frame.PointerDown;
        PointerPressed = frame.PointerPressed;
        PointerReleased = frame.PointerReleased;
        _held.Clear();
        for (var k = 0; k < 64; k++)
            if ((frame.Held & (1UL << k)) != 0) _held.Add((Key)k);
        _pressed.Clear();
        foreach (var c in frame.Pressed) _pressed.Add((Key)c);
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }

    public void ClearDriving()
    {
        Steer = 0;
        Throttle = 0;
        Brake = 0;
        Reverse = false;
    }
}
