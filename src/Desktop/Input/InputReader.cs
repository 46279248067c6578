using System.Numerics;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>Fills the input state from the keyboard, the mouse and a gamepad, once per frame.</summary>
internal sealed class InputReader
{
    private const float StickDeadZone = 0.15f;
    private readonly TriggerAxis _gas = new(), _brake = new();
    // Starts unfocused: a window that never had the focus (a bare X server) never pauses for losing it.
    private bool _focused;
    private readonly StickSteps _stick = new();
    private readonly bool[] _down = new bool[64], _pressed = new bool[64];
    private readonly XRawButtons? _raw = XRawButtons.Open();
    private readonly ClickLatch _clicks = new();
    private readonly SteerKeys _steerKeys = new();

    /// <summary>Which keys fill which game keys; the window swaps in a new map when the player rebinds.</summary>
    public KeyMap Map { get; set; } = KeyMap.Defaults;

    public void Read(InputState input, UiLayout layout, VehicleController? vehicle, float dt)
    {
        // Losing the window's focus presses Pause: a level stops while the player is away.
        var focused = IsWindowFocused();
        if (_focused && !focused) input.Tap(Key.Pause);
        _focused = focused;

        var pad = IsGamepadAvailable(0);
        var map = Map;
        // Alt+Enter belongs to the window (full screen): its Enter starts nothing in the game.
        var alt = WindowKeys.AltHeld();
        // Each real key is asked once; a game key is down while any key or button that fills it is.
        Array.Clear(_down);
        Array.Clear(_pressed);
        foreach (var (real, game) in map.Keys)
        {
            if (alt && real is KeyboardKey.Enter or KeyboardKey.KpEnter) continue;
            _down[(int)game] |= IsKeyDown(real);
            _pressed[(int)game] |= IsKeyPressed(real);
        }
        if (pad)
            foreach (var (button, game) in map.Pads)
            {
                _down[(int)game] |= IsGamepadButtonDown(0, button);
                _pressed[(int)game] |= IsGamepadButtonPressed(0, button);
            }
        foreach (var game in map.GameKeys)
        {
            if (_pressed[(int)game]) input.Tap(game);
            input.SetHeld(game, _down[(int)game]);
        }
        // A key pressed and released between two frames is down in neither; only the press queue saw it.
        var queued = 0;
        TapQueued(() =>
        {
            if (queued >= KeyLatch.Queued.Count) return 0;
            var key = (int)KeyLatch.Queued[queued++];
            return alt && (key == (int)KeyboardKey.Enter || key == (int)KeyboardKey.KpEnter) ? -1 : key;
        }, input, map);

        bool Down(GameAction action) => map.Down(action, k => IsKeyDown(k));
        float keys = (Down(GameAction.SteerRight) ? 1 : 0) - (Down(GameAction.SteerLeft) ? 1 : 0);
        // A held key asks for more lock the longer it is held; the bus's wheels turn to it at their own rate (Steering).
        var steer = _steerKeys.Ask(keys, dt);
        float throttle = Down(GameAction.Throttle) ? 1 : 0;
        float brake = Down(GameAction.Brake) ? 1 : 0;
        var back = Down(GameAction.Reverse);

        if (IsGamepadAvailable(0))
        {
            var x = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(x) > StickDeadZone) steer += (x - MathF.Sign(x) * StickDeadZone) / (1 - StickDeadZone);
            throttle = MathF.Max(throttle, _gas.Read(GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)));
            var padBrake = _brake.Read(GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            back |= padBrake > 0.5f && vehicle is { ForwardSpeed: < 0.5f };
            brake = MathF.Max(brake, padBrake);
            _stick.Read(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY), input);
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
        var released = IsMouseButtonReleased(MouseButton.Left);
        // A click shorter than a frame, which the window library lost, still lands where the pointer is.
        var reported = _raw?.TakeReleases() ?? 0;
        var lost = _clicks.Step(IsCursorOnScreen() ? reported : 0, released, input.PointerDown);
        if (released || lost) input.PointerReleased = true;
    }

    /// <summary>Taps every game key behind the raw keys <paramref name="next"/> hands out, until it gives 0.</summary>
    internal static void TapQueued(Func<int> next, InputState input, KeyMap? map = null)
    {
        map ??= KeyMap.Defaults;
        // The queue is bounded by the device; the cap only guards against one that never empties.
        for (int key, n = 0; (key = next()) != 0 && n < 64; n++)
            foreach (var (real, game) in map.Keys)
                if ((int)real == key) input.Tap(game);
    }

    public static bool PointerPressedNow() => IsMouseButtonPressed(MouseButton.Left);
}
