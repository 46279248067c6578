using System.Numerics;

namespace CityBus.Engine;

/// <summary>UI is laid out in a 1280x720 reference canvas; Desktop scales it to the window.</summary>
public static class UiCanvas
{
    public const float Width = 1280f;
    public const float Height = 720f;
}

/// <summary>A rectangle in reference coordinates, origin top left.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public static UiRect Centered(float cx, float cy, float w, float h) => new(cx - w / 2, cy - h / 2, w, h);
}

/// <summary>Base of everything drawn on the UI layer; drawn in scene order while active.</summary>
public abstract class UiElement : Component
{
    public UiRect Rect { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
}

/// <summary>A filled rectangle; a full-screen panel can dim the scene behind it.</summary>
public sealed class UiPanel : UiElement
{
    private bool _dims;

    /// <summary>A panel that dims the scene is modal while shown; a change counts as one in the scene's activity.</summary>
    public bool DimsScene
    {
        get => _dims;
        set
        {
            if (_dims == value) return;
            _dims = value;
            Object?.Scene?.ActivityChanged();
        }
    }
    public float CornerRadius { get; set; } = 0.15f;
}

public enum TextAlign { Left, Center, Right }

public sealed class UiLabel : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = TypeScale.Title;
    public TextAlign Align { get; set; } = TextAlign.Center;
}

public sealed class UiImage : UiElement
{
    public Texture? Texture { get; set; }
}

public enum ButtonStyle { Neutral, Go, Stop, Accent }

/// <summary>
/// A button bound to an operation. Pressing it (a click, its shortcut, or the autopilot) calls the
/// operation. One that is not <see cref="Drawn"/> is only a target: for its key alone (with an empty
/// rect), or for clicks on something drawn under it.
/// </summary>
public sealed class UiButton : UiElement
{
    public string Label { get; set; } = "";
    public ButtonStyle Style { get; set; } = ButtonStyle.Neutral;
    /// <summary>A key that presses it; shown on the button.</summary>
    public Key Shortcut { get; set; }
    public bool Interactable { get; set; } = true;
    public bool Drawn { get; set; } = true;
    public float FontSize { get; set; } = TypeScale.Title;
    /// <summary>What the button does, in the order bound (the scene may bind more than one operation).</summary>
    public List<Action> OnPress { get; private set; } = new();
    /// <summary>Names of the bound operations, for the autopilot and the trace.</summary>
    public List<string> Bindings { get; private set; } = new();

    public UiButton Bind(string name, Action action)
    {
        Bindings.Add(name);
        OnPress.Add(action);
        return this;
    }

    /// <summary>
    /// Binds a public operation of a component by name, as scene data does: a parameterless method,
    /// or one taking an int when <paramref name="argument"/> is given. A name the component does not
    /// have is kept in <see cref="Unresolved"/>, which the scene checks report at load.
    /// </summary>
    public UiButton Bind(Component target, string operation, int? argument = null)
    {
        var type = target.GetType();
        var parameters = argument is null ? Type.EmptyTypes : new[] { typeof(int) };
        var method = type.GetMethod(operation, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, parameters);
        var name = argument is null ? operation : $"{operation}({argument})";
        if (method is null)
        {
            Unresolved.Add($"{type.Name}.{name}");
            return Bind(name, () => { });
        }
        object?[]? args = argument is null ? null : [argument.Value];
        return Bind(name, () => method.Invoke(target, args));
    }

    /// <summary>Operations bound by name that the target component does not have.</summary>
    public List<string> Unresolved { get; private set; } = new();

    /// <summary>
    /// What letting go does. A button with release operations is held, as a horn is: pressed when its key
    /// or the pointer goes down on it, released when that key or the pointer comes up again.
    /// </summary>
    public List<Action> OnRelease { get; private set; } = new();
    public List<string> ReleaseBindings { get; private set; } = new();
    public bool IsHoldButton => OnRelease.Count > 0;

    /// <summary>Binds a public parameterless operation of a component by name to letting go.</summary>
    public UiButton BindRelease(Component target, string operation)
    {
        var method = target.GetType().GetMethod(operation, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
        ReleaseBindings.Add(operation);
        if (method is null) Unresolved.Add($"{target.GetType().Name}.{operation}");
        OnRelease.Add(method is null ? () => { } : () => method.Invoke(target, null));
        return this;
    }

    /// <summary>Runs the release operations, also when the button was hidden meanwhile: what a press started, letting go ends.</summary>
    public void Release()
    {
        foreach (var action in OnRelease.ToArray()) action();
    }

    public bool CanPress => IsLive && Interactable;

    /// <summary>Runs the bound operations, as a click would. Does nothing while hidden or disabled.</summary>
    public bool Press()
    {
        if (!CanPress) return false;
        // A held button (the horn) is heard as what it works, not as a click.
        if (HasHost && !IsHoldButton) Host.Audio.ButtonPresses++;
        foreach (var action in OnPress.ToArray()) action();
        return true;
    }

    // A copied button keeps its bindings but owns its own lists.
    protected override void OnCloned()
    {
        OnPress = OnPress.ToList();
        Bindings = Bindings.ToList();
        Unresolved = Unresolved.ToList();
        OnRelease = OnRelease.ToList();
        ReleaseBindings = ReleaseBindings.ToList();
    }
}

/// <summary>
/// Turns pointer clicks and shortcut keys into button presses, topmost button first. A panel that dims
/// the scene is modal: while one is up, clicks and keys reach only the buttons drawn from the topmost
/// such panel on (its own and anything above it), never the buttons behind it.
/// </summary>
public static class UiDispatch
{
    public static void Process(Scene scene, InputState input)
    {
        if (input.PointerReleased || input.PointerPressed || input.PressedThisFrame.Count > 0) Presses(scene, input);
        if (input.Holding.Count > 0) LetGo(scene, input);
    }

    private static void Presses(Scene scene, InputState input)
    {
        var buttons = Reachable(scene);
        var clicked = false;
        if (input.PointerPressed && Under(buttons, input.Pointer) is { IsHoldButton: true } held)
        {
            Hold(input, held, Key.None);
            clicked = true;
        }
        if (input.PointerReleased && !clicked && Under(buttons, input.Pointer) is { } hit && !input.Holding.Exists(h => h.Button == hit))
        {
            // A click that came without its press (a tap between two frames, the autopilot) is both at once.
            if (hit.IsHoldButton) Hold(input, hit, Key.None);
            else hit.Press();
            return;
        }
        foreach (var key in input.PressedThisFrame.ToArray())
        {
            var keyed = buttons.LastOrDefault(b => b.Shortcut == key && key != Key.None);
            if (keyed is { IsHoldButton: true }) Hold(input, keyed, key);
            else keyed?.Press();
        }
    }

    private static UiButton? Under(List<UiButton> buttons, Vector2 point)
    {
        for (var i = buttons.Count - 1; i >= 0; i--)
            if (buttons[i].Rect.Contains(point)) return buttons[i];
        return null;
    }

    private static void Hold(InputState input, UiButton button, Key key)
    {
        if (input.Holding.Exists(h => h.Button == button) || !button.Press()) return;
        input.Holding.Add((button, key));
    }

    /// <summary>Releases each held button whose key or pointer has come up; one from a scene that is gone is dropped.</summary>
    private static void LetGo(Scene scene, InputState input)
    {
        for (var i = input.Holding.Count - 1; i >= 0; i--)
        {
            var (button, key) = input.Holding[i];
            var gone = button.Object?.Scene != scene;
            var down = key == Key.None ? input.PointerDown : input.IsHeld(key);
            if (!gone && down) continue;
            input.Holding.RemoveAt(i);
            if (!gone) button.Release();
        }
    }

    /// <summary>The topmost reachable button under a point, for hover looks.</summary>
    public static UiButton? At(Scene scene, Vector2 point) =>
        Reachable(scene).LastOrDefault(b => b.Rect.Contains(point));

    /// <summary>The pressable buttons a click or key can reach, in drawing order.</summary>
    public static List<UiButton> Reachable(Scene scene)
    {
        var into = new List<UiButton>();
        // The scene keeps its panels and buttons listed in drawing order as they come and go; one under
        // a hidden object is not live, so the list reads as a walk of the shown objects would.
        var parts = scene.PanelsAndButtons;
        for (var i = 0; i < parts.Count; i++)
        {
            if (IsModal(parts[i])) into.Clear();
            else if (parts[i] is UiButton { CanPress: true } b) into.Add(b);
        }
        return into;
    }

    /// <summary>Whether a panel that dims the scene is up: the player is being asked something, not driving.</summary>
    public static bool ModalUp(Scene scene)
    {
        // Asked several times a frame; the answer changes only when something is shown, hidden, added or removed.
        ref var known = ref scene.Modal;
        if (known.Structure == scene.StructureVersion && known.Activity == scene.ActivityVersion) return known.Up;
        var up = false;
        var panels = scene.Panels;
        for (var i = 0; i < panels.Count && !up; i++) up = IsModal(panels[i]);
        known = (scene.StructureVersion, scene.ActivityVersion, up);
        return up;
    }

    public static bool IsModal(Component c) => c is UiPanel { DimsScene: true, IsLive: true };
}
