namespace CityBus.Engine;

/// <summary>
/// The button the keyboard or a pad is on, for playing without a mouse. Hidden until the player moves
/// it (arrows, Tab, the D-pad); then Enter (or A) presses the button it is on rather than the screen's
/// own Enter button. A click hides it again. Off while driving, when those keys steer and open the map.
/// </summary>
public sealed class UiFocus
{
    private Scene? _scene;

    /// <summary>The focused button, while the ring is shown.</summary>
    public UiButton? Shown => Visible ? Current : null;
    public UiButton? Current { get; private set; }
    public bool Visible { get; private set; }

    /// <summary>Moves or uses the focus from this frame's presses, before the buttons' own keys are dispatched.</summary>
    public void Process(Scene scene, InputState input, bool driving)
    {
        if (!ReferenceEquals(scene, _scene)) (_scene, Current, Visible) = (scene, null, false);
        if (driving || input.PointerPressed || input.PointerReleased)
        {
            Visible = false;
            if (driving) Current = null;
            return;
        }
        var step = Step(input);
        var enter = input.WasPressed(Key.Enter);
        // While the ring is up it follows the screen: when its button goes (a new panel), it moves to the new one at once.
        if (step is null && !Visible) return;

        var buttons = ReadingOrder(UiDispatch.Reachable(scene));
        if (buttons.Count == 0) { (Current, Visible) = (null, false); return; }
        if (Current is null || !buttons.Contains(Current))
        {
            // The ring comes up on the button Enter would press, else the first; the press that brings it up does not move it.
            Current = Home(buttons);
            Visible = true;
            return;
        }
        if (!Visible)
        {
            Visible = true;
            return;
        }
        if (step is { } s) Current = Move(buttons, Current, s);
        if (!enter) return;
        input.Consume(Key.Enter);
        if (Current.IsHoldButton) { Current.Press(); Current.Release(); }
        else Current.Press();
    }

    /// <summary>Puts the ring on a button as its screen opens, so Enter presses it at once (the level list's newest level).</summary>
    public void Put(UiButton button)
    {
        _scene = button.Object?.Scene;
        Current = button;
        Visible = true;
    }

    private static UiButton Home(List<UiButton> buttons) => buttons.LastOrDefault(b => b.Shortcut == Key.Enter) ?? buttons[0];

    // Made once: asked every frame the bus is not being driven, and a list written in place may be a new array each time.
    private static readonly Key[] StepKeys = [Key.FocusNext, Key.Right, Key.Left, Key.Down, Key.Up];

    private static Key? Step(InputState input)
    {
        foreach (var key in StepKeys)
            if (input.WasPressed(key)) return key;
        return null;
    }

    /// <summary>Buttons row by row from the top, left to right within a row; a button whose middle is within a row's height is in that row.</summary>
    public static List<UiButton> ReadingOrder(IEnumerable<UiButton> reachable)
    {
        var drawn = reachable.Where(b => b.Drawn && b.Rect.W > 0 && b.Rect.H > 0).OrderBy(b => b.Rect.Y + b.Rect.H / 2).ToList();
        var ordered = new List<UiButton>();
        var i = 0;
        while (i < drawn.Count)
        {
            var first = drawn[i].Rect;
            var row = drawn.Skip(i).TakeWhile(b => b.Rect.Y + b.Rect.H / 2 <= first.Y + first.H).ToList();
            ordered.AddRange(row.OrderBy(b => b.Rect.X));
            i += row.Count;
        }
        return ordered;
    }

    private static UiButton Move(List<UiButton> order, UiButton from, Key step)
    {
        var at = order.IndexOf(from);
        switch (step)
        {
            case Key.FocusNext or Key.Right: return order[(at + 1) % order.Count];
            case Key.Left: return order[(at - 1 + order.Count) % order.Count];
        }
        // Up and down go to the nearest button (by its middle) in the nearest row that way.
        var y = Middle(from).Y;
        var below = step == Key.Down;
        var candidates = order.Where(b => below ? Middle(b).Y > from.Rect.Y + from.Rect.H : Middle(b).Y < from.Rect.Y).ToList();
        if (candidates.Count == 0) return from;
        var rowY = below ? candidates.Min(b => Middle(b).Y) : candidates.Max(b => Middle(b).Y);
        var x = Middle(from).X;
        return candidates.Where(b => MathF.Abs(Middle(b).Y - rowY) < 1e-3f || RowOf(b, rowY))
            .OrderBy(b => MathF.Abs(Middle(b).X - x)).First();
    }

    private static bool RowOf(UiButton b, float rowY) => rowY >= b.Rect.Y && rowY <= b.Rect.Y + b.Rect.H;

    private static System.Numerics.Vector2 Middle(UiButton b) => new(b.Rect.X + b.Rect.W / 2, b.Rect.Y + b.Rect.H / 2);
}
