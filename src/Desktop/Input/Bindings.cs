using Raylib_cs;

namespace CityBus.Desktop;

/// <summary>
/// The keys and pad button bound to each action: up to two keys each and one pad button. Immutable;
/// a change makes new bindings. A key or button belongs to one action at most.
/// </summary>
public sealed class Bindings : IEquatable<Bindings>
{
    public const int KeySlots = 2;
    private readonly KeyboardKey[][] _keys;
    private readonly GamepadButton?[] _pad;

    private Bindings(KeyboardKey[][] keys, GamepadButton?[] pad) => (_keys, _pad) = (keys, pad);

    public static readonly Bindings Defaults = new(
        Actions.All.Select(a => a.Keys.ToArray()).ToArray(),
        Actions.All.Select(a => a.Pad).ToArray());

    public IReadOnlyList<KeyboardKey> Keys(GameAction action) => _keys[(int)action];
    public GamepadButton? Pad(GameAction action) => _pad[(int)action];

    /// <summary>The action a key is bound to, if any.</summary>
    public GameAction? ActionOf(KeyboardKey key)
    {
        for (var i = 0; i < _keys.Length; i++)
            if (Array.IndexOf(_keys[i], key) >= 0) return (GameAction)i;
        return null;
    }

    public GameAction? ActionOf(GamepadButton button)
    {
        for (var i = 0; i < _pad.Length; i++)
            if (_pad[i] == button) return (GameAction)i;
        return null;
    }

    /// <summary>
    /// These bindings with <paramref name="key"/> in slot <paramref name="slot"/> of <paramref name="action"/>,
    /// or null and why when another action has that key or the key is one the game keeps for itself.
    /// </summary>
    public Bindings? WithKey(GameAction action, int slot, KeyboardKey key, out string why)
    {
        why = "";
        var name = KeyNames.Of(key);
        if (Actions.Reserved(key) is { } does) { why = $"{name} {does}"; return null; }
        if (ActionOf(key) is { } other && other != action) { why = $"{name} is already {Actions.Of(other).Name}"; return null; }
        var keys = _keys.ToArray();
        var list = keys[(int)action].Where(k => k != key).ToList();
        slot = Math.Clamp(slot, 0, KeySlots - 1);
        if (slot < list.Count) list[slot] = key;
        else list.Add(key);
        keys[(int)action] = list.Distinct().Take(KeySlots).ToArray();
        return new Bindings(keys, _pad);
    }

    public Bindings? WithPad(GameAction action, GamepadButton button, out string why)
    {
        why = "";
        var name = KeyNames.Of(button);
        if (Actions.Of(action).PadAxis is not null) { why = $"{Actions.Of(action).Name} is on the {Actions.Of(action).PadAxis}"; return null; }
        if (Actions.ReservedPad(button) is { } does) { why = $"{name} {does}"; return null; }
        if (ActionOf(button) is { } other && other != action) { why = $"{name} is already {Actions.Of(other).Name}"; return null; }
        var pad = _pad.ToArray();
        pad[(int)action] = button;
        return new Bindings(_keys, pad);
    }

    /// <summary>The settings lines: "keys.horn = H" (keys separated by commas) and "pad.horn = X".</summary>
    public IEnumerable<string> ToLines()
    {
        foreach (var a in Actions.All)
        {
            yield return $"keys.{a.Setting} = {string.Join(", ", Keys(a.Action).Select(KeyNames.Setting))}";
            if (a.PadAxis is null) yield return $"pad.{a.Setting} = {(Pad(a.Action) is { } b ? KeyNames.Setting(b) : "none")}";
        }
    }

    /// <summary>
    /// Reads "keys.*" and "pad.*" entries over the defaults. An entry that does not parse, names a key
    /// the game keeps, or takes another action's key keeps its default and is named on <paramref name="error"/>.
    /// Entries are taken in table order, so of two actions given one key the first keeps it.
    /// </summary>
    public static Bindings Parse(IReadOnlyDictionary<string, (string Value, int Line)> entries, string file, TextWriter? error)
    {
        var b = Defaults;
        void Bad(string key, (string Value, int Line) e, string why) =>
            error?.WriteLine($"citybus: {file} line {e.Line}: '{CityBus.Engine.OutsideText.Show(e.Value)}' is not a valid {key} ({why}); using the default");
        // First free every key and button the file moves, so that swapping two actions' keys works in either order.
        var keys = b._keys.ToArray();
        var pad = b._pad.ToArray();
        var wanted = new Dictionary<GameAction, KeyboardKey[]>();
        var wantedPad = new Dictionary<GameAction, GamepadButton?>();
        foreach (var a in Actions.All)
        {
            if (entries.TryGetValue("keys." + a.Setting, out var e))
            {
                if (KeyNames.ParseKeys(e.Value) is { } list) { wanted[a.Action] = list; keys[(int)a.Action] = []; }
                else Bad("keys." + a.Setting, e, "a key name, or two separated by a comma");
            }
            if (entries.TryGetValue("pad." + a.Setting, out var p))
            {
                if (a.PadAxis is not null) Bad("pad." + a.Setting, p, $"it is on the {a.PadAxis}");
                else if (KeyNames.ParsePadOrNone(p.Value, out var button)) { wantedPad[a.Action] = button; pad[(int)a.Action] = null; }
                else Bad("pad." + a.Setting, p, "a pad button: A, B, X, Y, LB, RB, Back, Start, or none");
            }
        }
        b = new Bindings(keys, pad);
        foreach (var a in Actions.All)
        {
            if (wanted.TryGetValue(a.Action, out var list))
            {
                var next = new Bindings(b._keys, b._pad);
                var refused = "";
                for (var slot = 0; slot < list.Length && next is not null; slot++) next = next.WithKey(a.Action, slot, list[slot], out refused);
                if (next is not null) b = next;
                else
                {
                    // A refused entry gets back what of its defaults no other action took.
                    Bad("keys." + a.Setting, entries["keys." + a.Setting], refused);
                    b = b.RestoreDefault(a.Action);
                }
            }
            if (wantedPad.TryGetValue(a.Action, out var button))
            {
                var refused = "";
                var next = button is { } real ? b.WithPad(a.Action, real, out refused) : b.WithoutPad(a.Action);
                if (next is not null) b = next;
                else { Bad("pad." + a.Setting, entries["pad." + a.Setting], refused); b = b.RestoreDefaultPad(a.Action); }
            }
        }
        return b;
    }

    /// <summary>These bindings with <paramref name="action"/> keeping only those of its keys in <paramref name="kept"/>.</summary>
    public Bindings Keeping(GameAction action, IEnumerable<KeyboardKey> kept)
    {
        var keys = _keys.ToArray();
        keys[(int)action] = keys[(int)action].Intersect(kept).ToArray();
        return new Bindings(keys, _pad);
    }

    public Bindings WithoutPad(GameAction action)
    {
        var pad = _pad.ToArray();
        pad[(int)action] = null;
        return new Bindings(_keys, pad);
    }

    private Bindings RestoreDefault(GameAction action)
    {
        var keys = _keys.ToArray();
        keys[(int)action] = Defaults.Keys(action).Where(k => ActionOf(k) is null || ActionOf(k) == action).ToArray();
        return new Bindings(keys, _pad);
    }

    private Bindings RestoreDefaultPad(GameAction action)
    {
        var pad = _pad.ToArray();
        var d = Defaults.Pad(action);
        pad[(int)action] = d is { } b && (ActionOf(b) is null || ActionOf(b) == action) ? d : null;
        return new Bindings(_keys, pad);
    }

    public bool Equals(Bindings? other) =>
        other is not null && _pad.SequenceEqual(other._pad) && _keys.Zip(other._keys).All(p => p.First.SequenceEqual(p.Second));

    public override bool Equals(object? obj) => Equals(obj as Bindings);

    public override int GetHashCode() => _keys.Aggregate(0, (h, k) => HashCode.Combine(h, k.Length > 0 ? k[0] : 0));
}
