using CityBus.Engine;
using Raylib_cs;

namespace CityBus.Desktop;

/// <summary>What a player can ask for with a key or a pad button.</summary>
public enum GameAction
{
    SteerLeft, SteerRight, Throttle, Brake, Reverse, Horn, Lights, Map, Pause, Confirm, Controls, Screenshot, Fullscreen,
}

/// <summary>
/// One row of the action table: its name on screen and in settings.txt, the game key its keys fill
/// (None: the desktop reads them itself), its default keys, its default pad button, and how the pad
/// does it when that is a stick or a trigger rather than a button.
/// </summary>
public sealed record ActionInfo(GameAction Action, string Name, string Setting, Key Fills, KeyboardKey[] Keys, GamepadButton? Pad, string? PadAxis = null);

/// <summary>The action table: every action, its defaults, and the keys no action may take.</summary>
public static class Actions
{
    public static readonly ActionInfo[] All =
    [
        new(GameAction.SteerLeft, "Steer left", "steer_left", Key.None, [KeyboardKey.Left, KeyboardKey.A], null, "Left stick"),
        new(GameAction.SteerRight, "Steer right", "steer_right", Key.None, [KeyboardKey.Right, KeyboardKey.D], null, "Left stick"),
        new(GameAction.Throttle, "Drive", "throttle", Key.None, [KeyboardKey.Up, KeyboardKey.W], null, "Right trigger"),
        new(GameAction.Brake, "Brake", "brake", Key.None, [KeyboardKey.Space], null, "Left trigger"),
        new(GameAction.Reverse, "Brake, then reverse", "reverse", Key.None, [KeyboardKey.Down, KeyboardKey.S], null, "Left trigger, stopped"),
        new(GameAction.Horn, "Horn", "horn", Key.H, [KeyboardKey.H], GamepadButton.RightFaceLeft),
        new(GameAction.Lights, "Lights", "lights", Key.L, [KeyboardKey.L], GamepadButton.RightFaceUp),
        new(GameAction.Map, "Map", "map", Key.Tab, [KeyboardKey.Tab], GamepadButton.MiddleLeft),
        new(GameAction.Pause, "Pause / back", "pause", Key.Escape, [KeyboardKey.Escape], GamepadButton.MiddleRight),
        new(GameAction.Confirm, "Start / confirm", "confirm", Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter], GamepadButton.RightFaceDown),
        new(GameAction.Controls, "Controls screen", "controls", Key.None, [KeyboardKey.F1], null),
        new(GameAction.Screenshot, "Screenshot", "screenshot", Key.None, [KeyboardKey.F12], null),
        new(GameAction.Fullscreen, "Full screen", "fullscreen", Key.None, [KeyboardKey.F11], null),
    ];

    public static ActionInfo Of(GameAction action) => All[(int)action];

    /// <summary>
    /// Keys that always do the same: answers, restart, the level and scheme digits, the menu's arrows.
    /// Each fills the game key of the same name. The arrows and Tab also move the menus' focus, which
    /// any action may share, as menus and driving never take keys at the same time.
    /// </summary>
    public static readonly (KeyboardKey Real, Key Game)[] Fixed =
    [
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Tab, Key.FocusNext), (KeyboardKey.Pause, Key.Pause),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.P, Key.P), (KeyboardKey.R, Key.R), (KeyboardKey.N, Key.N), (KeyboardKey.M, Key.M), (KeyboardKey.Y, Key.Y), (KeyboardKey.F2, Key.F2),
        (KeyboardKey.V, Key.V), (KeyboardKey.B, Key.B),
        (KeyboardKey.Zero, Key.Digit0), (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9),
    ];

    /// <summary>Fixed keys an action may share, and those it may not, with what they do (said when a binding is refused).</summary>
    public static string? Reserved(KeyboardKey key) => key switch
    {
        KeyboardKey.Y or KeyboardKey.N => "answers an offer",
        KeyboardKey.R => "restarts a level",
        KeyboardKey.M => "turns the music on and off",
        KeyboardKey.V or KeyboardKey.B => "watches a replay",
        KeyboardKey.P => "is taken by the game",
        KeyboardKey.F2 => "is taken by the game",
        KeyboardKey.Pause => "pauses",
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => "goes with Enter for full screen",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => "picks a level or a steering scheme",
        _ => null,
    };

    /// <summary>Pad buttons that always do the same: B goes back, the D-pad moves the menus' focus.</summary>
    public static readonly (GamepadButton Button, Key Game)[] FixedPad =
    [
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
    ];

    public static string? ReservedPad(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceRight => "goes back",
        GamepadButton.LeftFaceUp or GamepadButton.LeftFaceDown or GamepadButton.LeftFaceLeft or GamepadButton.LeftFaceRight => "moves through the menus",
        _ => null,
    };

    /// <summary>The two on-screen schemes, one line each, for the controls screen.</summary>
    public static readonly string[] Schemes =
    [
        "Wheel scheme: drag the steering wheel at the bottom left; hold the pedals at the bottom right.",
        "Touch scheme: hold the left and right arrows at the bottom left; the pedals at the bottom right.",
    ];
}
