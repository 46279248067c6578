using System.Numerics;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>Fills the input state from the keyboard, the mouse and a gamepad, once per frame.</summary>
internal sealed class InputReader
{
    private static readonly (KeyboardKey Real, Key Game)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.H, Key.H), (KeyboardKey.L, Key.L), (KeyboardKey.P, Key.P), (KeyboardKey.R, Key.R),
        (KeyboardKey.N, Key.N), (KeyboardKey.M, Key.M), (KeyboardKey.Y, Key.Y), (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2),
        (KeyboardKey.Zero, Key.Digit0), (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9), (KeyboardKey.Pause, Key.Pause), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.V, Key.V), (KeyboardKey.B, Key.B),
    ];

    private const float StickDeadZone = 0.15f;
    private readonly TriggerAxis _gas = new(), _brake = new();
    private readonly KeySteer _keySteer = new();
    // Starts unfocused: a window that never had the focus (a bare X server) never pauses for losing it.
    private bool _focused;

    public void Read(InputState input, UiLayout layout, VehicleController? vehicle)
    {
        // Losing the window's focus presses Pause: a level stops while the player is away.
        var focused = IsWindowFocused();
        if (_focused && !focused) input.Tap(Key.Pause);
        _focused = focused;

        var pad = IsGamepadAvailable(0);
        // Alt+Enter belongs to the window (full screen): its Enter starts nothing in the game.
        var alt = WindowKeys.AltHeld();
        foreach (var (real, game) in Keys)
        {
            if (alt && game == Key.Enter) continue;
            if (IsKeyPressed(real)) input.Tap(game);
            input.SetHeld(game, IsKeyDown(real) || OtherHeld(real, game, pad));
        }
        // A key pressed and released between two frames is down in neither; only the press queue saw it.
        TapQueued(() =>
        {
            var key = GetKeyPressed();
            return alt && (key == (int)KeyboardKey.Enter || key == (int)KeyboardKey.KpEnter) ? -1 : key;
        }, input);

        static bool Down(KeyboardKey a, KeyboardKey b) => IsKeyDown(a) || IsKeyDown(b);
        float keys = (Down(KeyboardKey.Right, KeyboardKey.D) ? 1 : 0) - (Down(KeyboardKey.Left, KeyboardKey.A) ? 1 : 0);
        var steer = _keySteer.Step(keys, GetFrameTime());
        float throttle = Down(KeyboardKey.Up, KeyboardKey.W) ? 1 : 0;
        float brake = IsKeyDown(KeyboardKey.Space) ? 1 : 0;
        var back = Down(KeyboardKey.Down, KeyboardKey.S);

        if (IsGamepadAvailable(0))
        {
            var x = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(x) > StickDeadZone) steer += (x - MathF.Sign(x) * StickDeadZone) / (1 - StickDeadZone);
            throttle = MathF.Max(throttle, _gas.Read(GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)));
            var padBrake = _brake.Read(GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            back |= padBrake > 0.5f && vehicle is { ForwardSpeed: < 0.5f };
            brake = MathF.Max(brake, padBrake);
            foreach (var (button, key) in PadKeys)
                if (IsGamepadButtonPressed(0, button)) input.Tap(key);
        }

        // Back brakes while rolling forward, and reverses once the bus has stopped.
        input.Reverse = back && vehicle is { ForwardSpeed: < 0.5f };
        if (back)
        {
            if (input.Reverse) throttle = MathF.Max(throttle, 1);
            else brake = 1;
        }
        input.Steer = Math.Clamp(steer, -1, 1);
        input.Throttle = Math.Clamp(throttle, 0, 1);
        input.Brake = Math.Clamp(brake, 0, 1);

        input.Pointer = layout.ToReference(GetMousePosition());
        input.PointerDown = IsMouseButtonDown(MouseButton.Left);
        if (IsMouseButtonPressed(MouseButton.Left)) input.PointerPressed = true;
        if (IsMouseButtonReleased(MouseButton.Left)) input.PointerReleased = true;
    }

    /// <summary>Taps every game key behind the raw keys <paramref name="next"/> hands out, until it gives 0.</summary>
    internal static void TapQueued(Func<int> next, InputState input)
    {
        // The queue is bounded by the device; the cap only guards against one that never empties.
        for (int key, n = 0; (key = next()) != 0 && n < 64; n++)
            foreach (var (real, game) in Keys)
                if ((int)real == key) input.Tap(game);
    }

    public static bool PointerPressedNow() => IsMouseButtonPressed(MouseButton.Left);

    /// <summary>Pad buttons that stand for keys: A starts, Start pauses, X is the horn (held), Y the lights.</summary>
    private static readonly (GamepadButton Button, Key Key)[] PadKeys =
    [
        (GamepadButton.RightFaceDown, Key.Enter), (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.RightFaceLeft, Key.H), (GamepadButton.RightFaceUp, Key.L),
    ];

    // Enter has two keys, and a pad button can stand for a key: any of them holds the game's key.
    private static bool OtherHeld(KeyboardKey real, Key game, bool pad)
    {
        if (game == Key.Enter && IsKeyDown(real == KeyboardKey.Enter ? KeyboardKey.KpEnter : KeyboardKey.Enter)) return true;
        if (!pad) return false;
        foreach (var (button, key) in PadKeys)
            if (key == game && IsGamepadButtonDown(0, button)) return true;
        return false;
    }
}
