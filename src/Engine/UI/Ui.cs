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
    public bool DimsScene { get; set; }
    public float CornerRadius { get; set; } = 0.15f;
}

public enum TextAlign { Left, Center, Right }

public sealed class UiLabel : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public TextAlign Align { get; set; } = TextAlign.Center;
}

public sealed class UiImage : UiElement
{
    public Texture? Texture { get; set; }
}

public enum ButtonStyle { Neutral, Go, Stop, Accent }

/// <summary>
/// A button bound to an operation. Pressing it (a click, its shortcut, or the autopilot) calls the
/// operation. A button with an empty rect is a key binding only: nothing draws it and no click finds it.
/// </summary>
public sealed class UiButton : UiElement
{
    public string Label { get; set; } = "";
    public ButtonStyle Style { get; set; } = ButtonStyle.Neutral;
    /// <summary>A key that presses it; shown on the button.</summary>
    public Key Shortcut { get; set; }
    public bool Interactable { get; set; } = true;
    public float FontSize { get; set; } = 30f;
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

    public bool CanPress => IsLive && Interactable;

    /// <summary>Runs the bound operations, as a click would. Does nothing while hidden or disabled.</summary>
    public bool Press()
    {
        if (!CanPress) return false;
        foreach (var action in OnPress.ToArray()) action();
        return true;
    }

    // A copied button keeps its bindings but owns its own lists.
    protected override void OnCloned()
    {
        OnPress = OnPress.ToList();
        Bindings = Bindings.ToList();
        Unresolved = Unresolved.ToList();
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
        if (!input.PointerReleased && input.PressedThisFrame.Count == 0) return;
        var buttons = Reachable(scene);
        if (input.PointerReleased)
        {
            for (var i = buttons.Count - 1; i >= 0; i--)
                if (buttons[i].Rect.Contains(input.Pointer)) { buttons[i].Press(); return; }
        }
        foreach (var key in input.PressedThisFrame.ToArray())
        {
            var hit = buttons.LastOrDefault(b => b.Shortcut == key && key != Key.None);
            hit?.Press();
        }
    }

    /// <summary>The topmost reachable button under a point, for hover looks.</summary>
    public static UiButton? At(Scene scene, Vector2 point) =>
        Reachable(scene).LastOrDefault(b => b.Rect.Contains(point));

    /// <summary>The pressable buttons a click or key can reach, in drawing order.</summary>
    public static List<UiButton> Reachable(Scene scene)
    {
        var into = new List<UiButton>();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], into);
        return into;
    }

    /// <summary>Whether a panel that dims the scene is up: the player is being asked something, not driving.</summary>
    public static bool ModalUp(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (ModalUp(roots[i])) return true;
        return false;
    }

    public static bool IsModal(Component c) => c is UiPanel { DimsScene: true, IsLive: true };

    // Index loops: the hover look runs this every frame.
    private static void Collect(SceneObject obj, List<UiButton> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (IsModal(components[i])) into.Clear();
            else if (components[i] is UiButton { CanPress: true } b) into.Add(b);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    private static bool ModalUp(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (IsModal(components[i])) return true;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (ModalUp(children[i])) return true;
        return false;
    }
}
