using CityBus.Engine;
using Raylib_cs;

namespace CityBus.Desktop;

/// <summary>
/// Which real key and pad button fills which game key, made from the bindings: the fixed keys, then
/// each action's keys for the game key it fills. A rebinding changes only this map; the game reads
/// the same keys as ever.
/// </summary>
public sealed class KeyMap
{
    public KeyMap(Bindings bindings)
    {
        Bindings = bindings;
        var keys = new List<(KeyboardKey, Key)>();
        var pads = new List<(GamepadButton, Key)>(Actions.FixedPad);
        foreach (var a in Actions.All)
        {
            if (a.Fills == Key.None) continue;
            foreach (var k in bindings.Keys(a.Action)) keys.Add((k, a.Fills));
            if (bindings.Pad(a.Action) is { } b) pads.Add((b, a.Fills));
        }
        // A fixed key that an action took now does only the action (W bound to the horn sounds it and still moves nothing else).
        keys.AddRange(Actions.Fixed);
        Keys = keys;
        Pads = pads;
        GameKeys = keys.Select(k => k.Item2).Concat(pads.Select(p => p.Item2)).Distinct().ToArray();
    }

    public static readonly KeyMap Defaults = new(Bindings.Defaults);

    public Bindings Bindings { get; }
    public IReadOnlyList<(KeyboardKey Real, Key Game)> Keys { get; }
    public IReadOnlyList<(GamepadButton Button, Key Game)> Pads { get; }
    /// <summary>Every game key something fills, each once.</summary>
    public IReadOnlyList<Key> GameKeys { get; }

    /// <summary>How the key that fills <paramref name="game"/> is written ("Esc", "J"), or null when no key fills it.</summary>
    public string? LabelOf(Key game)
    {
        foreach (var (real, g) in Keys)
            if (g == game) return KeyNames.Of(real);
        return null;
    }

    /// <summary>Whether any of <paramref name="action"/>'s keys is down.</summary>
    public bool Down(GameAction action, Func<KeyboardKey, bool> isDown)
    {
        foreach (var k in Bindings.Keys(action))
            if (isDown(k)) return true;
        return false;
    }

    public bool Pressed(GameAction action, Func<KeyboardKey, bool> isPressed, Func<GamepadButton, bool>? padPressed = null)
    {
        if (Down(action, isPressed)) return true;
        return padPressed is not null && Bindings.Pad(action) is { } b && padPressed(b);
    }
}
