using Raylib_cs;

namespace CityBus.Desktop;

/// <summary>How keys and pad buttons are written: on screen for the player, and in settings.txt.</summary>
public static class KeyNames
{
    /// <summary>Pad buttons by the names printed on the common pads (A at the bottom, B on the right).</summary>
    private static readonly (GamepadButton Button, string Name)[] PadNames =
    [
        (GamepadButton.RightFaceDown, "A"), (GamepadButton.RightFaceRight, "B"), (GamepadButton.RightFaceLeft, "X"), (GamepadButton.RightFaceUp, "Y"),
        (GamepadButton.LeftTrigger1, "LB"), (GamepadButton.RightTrigger1, "RB"), (GamepadButton.MiddleLeft, "Back"), (GamepadButton.MiddleRight, "Start"),
        (GamepadButton.LeftThumb, "LS"), (GamepadButton.RightThumb, "RS"),
        (GamepadButton.LeftFaceUp, "Up"), (GamepadButton.LeftFaceDown, "Down"), (GamepadButton.LeftFaceLeft, "Left"), (GamepadButton.LeftFaceRight, "Right"),
    ];

    public static string Of(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => "Esc",
        KeyboardKey.KpEnter => "Keypad Enter",
        KeyboardKey.PageUp => "Page Up",
        KeyboardKey.PageDown => "Page Down",
        KeyboardKey.LeftShift => "Left Shift",
        KeyboardKey.RightShift => "Right Shift",
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightControl => "Right Ctrl",
        KeyboardKey.Apostrophe => "'",
        KeyboardKey.Comma => ",",
        KeyboardKey.Minus => "-",
        KeyboardKey.Period => ".",
        KeyboardKey.Slash => "/",
        KeyboardKey.Semicolon => ";",
        KeyboardKey.Equal => "=",
        KeyboardKey.LeftBracket => "[",
        KeyboardKey.RightBracket => "]",
        KeyboardKey.Backslash => "\\",
        KeyboardKey.Grave => "`",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)key).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => "Keypad " + (char)('0' + (key - KeyboardKey.Kp0)),
        _ => key.ToString(),
    };

    public static string Of(GamepadButton button) => Array.Find(PadNames, p => p.Button == button).Name ?? button.ToString();

    /// <summary>The stable name in settings.txt: the key's own name ("H", "Space", "KpEnter", "F12").</summary>
    public static string Setting(KeyboardKey key) => key.ToString();

    public static string Setting(GamepadButton button) => Of(button);

    /// <summary>One or two key names separated by a comma; "none" or nothing unbinds. Null when a name is not a key.</summary>
    public static KeyboardKey[]? ParseKeys(string text)
    {
        if (text.Length == 0 || text.Equals("none", StringComparison.OrdinalIgnoreCase)) return [];
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length > Bindings.KeySlots) return null;
        var keys = new KeyboardKey[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!TryKey(parts[i], out keys[i])) return null;
        return keys.Distinct().ToArray();
    }

    public static bool TryKey(string name, out KeyboardKey key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != KeyboardKey.Null && Enum.IsDefined(key) && !int.TryParse(name, out _);

    public static bool ParsePadOrNone(string text, out GamepadButton? button)
    {
        button = null;
        if (text.Equals("none", StringComparison.OrdinalIgnoreCase)) return true;
        foreach (var (b, name) in PadNames)
            if (name.Equals(text, StringComparison.OrdinalIgnoreCase)) { button = b; return true; }
        return false;
    }
}
