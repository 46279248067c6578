/*
 * Runs a table of bindings as a small state machine: Show opens it, Update handles one frame of
 * input, and Draw paints the current state without changing it. Mouse clicks and focus moves both
 * end in _row and _column, which Activate reads to run a button, refuse a fixed cell or start a
 * capture. While a capture is on, Update hands the whole frame to Capture, which waits, cancels,
 * refuses or calls Apply. Apply swaps in the new Bindings and passes them to the constructor's
 * callback. Positions are in reference coordinates, so UiLayout converts the pointer coming in and
 * the shapes going out.
 */
using System.Numerics;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// The controls screen over the game: every action with its keys and pad button. Click a key or pad
/// cell (or move to it with the arrows or the D-pad and press Enter or A), then press the new key or
/// button; one that another action has, or that the game keeps, is refused and the screen says why.
/// Escape, B or Back closes it.
/// </summary>
internal sealed class ControlsScreen
{
    private static readonly UiRect Card = new(70, 16, 1140, 688);
    /// <summary>
    /// Row r starts at 128 + 34r, so row 12 ends at 568, just above the fixed text at 572; a
    /// fourteenth row would run into it.
    /// </summary>
    private const float Top = 128, RowH = 32, RowStep = 34, ActionX = 110, ActionW = 330;
    /// <summary>
    /// Columns 0 and 1 are also the key slots handed to Bindings, and column 2 is the pad, so
    /// reordering these changes more than the drawing.
    /// </summary>
    private static readonly float[] ColumnX = [450, 660, 870];
    private const float ColumnW = 200;
    private static readonly string[] Headings = ["Key", "Other key", "Pad"];
    private const int Columns = 3;
    private static readonly UiRect ResetButton = new(330, 650, 290, 44), BackButton = new(660, 650, 290, 44);

    private readonly Action<Bindings> _changed;
    private Bindings _bindings;
    /// <summary>The cell or button the keyboard and pad are on: a row of the table (column 0..2), or the two buttons below it.</summary>
    private int _row, _column;
    /// <summary>
    /// True only while a table cell is focused; nothing moves the focus until Capture clears it.
    /// </summary>
    private bool _capturing;
    /// <summary>
    /// Empty means there is nothing to report, and Draw then shows the standing hint instead.
    /// </summary>
    private string _message = "";
    private bool _refused;
    private int _openedFrame;

    public ControlsScreen(Bindings bindings, Action<Bindings> changed) => (_bindings, _changed) = (bindings, changed);

    public bool Open { get; private set; }

    private static int Rows => Actions.All.Length;

    public void Show(Bindings current, int frame)
    {
        _bindings = current;
        Open = true;
        _capturing = false;
        _message = "";
        _row = 0;
        _column = 0;
        _openedFrame = frame;
    }

    /// <summary>
    /// Expected once a frame, with the same frame counter that Show is given.
    /// </summary>
    public void Update(UiLayout layout, int frame)
    {
        if (!Open) return;
        if (_capturing)
        {
            // Capture comes before the navigation below, so Escape cancels the capture instead of
            // closing the screen, and the arrows and Enter can be bound.
            Capture();
            return;
        }
        // The key that opened the screen is still pressed in the frame it opened.
        if (frame == _openedFrame) return;
        var pointer = layout.ToReference(GetMousePosition());
        if (IsMouseButtonReleased(MouseButton.Left)) Click(pointer);
        // The keys bound to the Controls action close the screen too, following any rebinding made
        // here.
        if (KeyLatch.Pressed(KeyboardKey.Escape) || Pad(GamepadButton.RightFaceRight) || _bindings.Keys(GameAction.Controls).Any(k => KeyLatch.Pressed(k)))
        {
            Open = false;
            return;
        }
        if (KeyLatch.Pressed(KeyboardKey.Down) || Pad(GamepadButton.LeftFaceDown)) Move(1, 0);
        if (KeyLatch.Pressed(KeyboardKey.Up) || Pad(GamepadButton.LeftFaceUp)) Move(-1, 0);
        if (KeyLatch.Pressed(KeyboardKey.Right) || KeyLatch.Pressed(KeyboardKey.Tab) || Pad(GamepadButton.LeftFaceRight)) Move(0, 1);
        if (KeyLatch.Pressed(KeyboardKey.Left) || Pad(GamepadButton.LeftFaceLeft)) Move(0, -1);
        // Tested after the moves, so a move in the same frame takes effect first. A capture
        // started here first looks at input on the next Update.
        if (KeyLatch.Pressed(KeyboardKey.Enter) || KeyLatch.Pressed(KeyboardKey.KpEnter) || Pad(GamepadButton.RightFaceDown)) Activate();
    }

    /// <summary>
    /// Only the first gamepad counts, and only in the frame the button goes down, so holding it
    /// does not repeat.
    /// </summary>
    private static bool Pad(GamepadButton b) => IsGamepadAvailable(0) && IsGamepadButtonPressed(0, b);

    private void Move(int rows, int columns)
    {
        // The two buttons are one row below the table, in columns 0 and 1.
        _row = Math.Clamp(_row + rows, 0, Rows);
        // The column is clamped after the row because the button row is narrower: moving down from
        // the pad column of the last action turns column 2 into 1, the Back button.
        var widest = _row == Rows ? 2 : Columns;
        _column = Math.Clamp(_column + columns, 0, widest - 1);
    }

    /// <summary>
    /// The focus is set before Activate, which takes its target from there; a click in a gap
    /// between cells does nothing.
    /// </summary>
    private void Click(Vector2 p)
    {
        if (ResetButton.Contains(p)) { (_row, _column) = (Rows, 0); Activate(); return; }
        if (BackButton.Contains(p)) { (_row, _column) = (Rows, 1); Activate(); return; }
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
                if (Cell(r, c).Contains(p)) { (_row, _column) = (r, c); Activate(); return; }
    }

    private void Activate()
    {
        if (_row == Rows)
        {
            if (_column == 0) Apply(Bindings.Defaults, "Every control is back to its default");
            else Open = false;
            return;
        }
        var a = Actions.All[_row];
        // An action on a pad axis has no button to replace, so it is refused before a capture
        // starts; its two key cells stay editable.
        if (_column == 2 && a.PadAxis is not null)
        {
            Say($"{a.Name} is on the {a.PadAxis}; it cannot be moved", refused: true);
            return;
        }
        _capturing = true;
        Say(_column == 2 ? $"Press a pad button for {a.Name} (Esc cancels)" : $"Press a key for {a.Name} (Esc cancels, Backspace clears)", refused: false);
    }

    private void Capture()
    {
        var a = Actions.All[_row];
        // Tested first for both kinds of cell, so Escape can never be bound from this screen.
        if (KeyLatch.Pressed(KeyboardKey.Escape)) { _capturing = false; Say("", false); return; }
        if (_column == 2)
        {
            // Raylib reports 0, which is Unknown, when no button was pressed. Without a gamepad
            // the capture therefore keeps waiting until Escape.
            var button = IsGamepadAvailable(0) ? (GamepadButton)GetGamepadButtonPressed() : GamepadButton.Unknown;
            if (button == GamepadButton.Unknown) return;
            // The capture ends before the answer is known, so after a refusal the cell must be
            // activated again.
            _capturing = false;
            if (_bindings.WithPad(a.Action, button, out var why) is { } next) Apply(next, $"{a.Name} is on {KeyNames.Of(button)}");
            else Say(why, refused: true);
            return;
        }
        var key = KeyLatch.First;
        if (key == KeyboardKey.Null) return;
        _capturing = false;
        if (key == KeyboardKey.Backspace)
        {
            // Drops the focused slot and closes the gap: with two keys, clearing column 0 leaves
            // the second key, now listed first. Clearing an action's only key leaves nothing and
            // is refused.
            var kept = _bindings.Keys(a.Action).Where((_, i) => i != _column).ToArray();
            if (kept.Length == 0) { Say($"{a.Name} needs a key", refused: true); return; }
            Apply(_bindings.Keeping(a.Action, kept), $"{a.Name} is on {string.Join(" and ", kept.Select(KeyNames.Of))}");
            return;
        }
        // A null result means refused, with the reason in the out value; _bindings then stays as
        // it was and the callback is not called.
        if (_bindings.WithKey(a.Action, _column, key, out var refusal) is { } bound) Apply(bound, $"{a.Name} is on {KeyNames.Of(key)}");
        else Say(refusal, refused: true);
    }

    /// <summary>
    /// The one route by which a change leaves this screen, used by rebinding, clearing and reset
    /// alike.
    /// </summary>
    private void Apply(Bindings next, string message)
    {
        _bindings = next;
        _changed(next);
        Say(message, refused: false);
    }

    private void Say(string text, bool refused) => (_message, _refused) = (text, refused);

    private static UiRect Cell(int row, int column) => new(ColumnX[column], Top + row * RowStep, ColumnW, RowH);

    public void Draw(UiLayout layout, int width, int height)
    {
        if (!Open) return;
        DrawRectangle(0, 0, width, height, SceneRenderer.ToColor(UiPalette.Dim));
        DrawRectangleRounded(layout.ToScreen(Card), 0.05f, 8, SceneRenderer.ToColor(Rgba.Hex(0x17202a, 245)));
        UiRenderer.DrawLabel("Controls", new UiRect(Card.X, 22, Card.W, 48), TypeScale.Heading, TextAlign.Center, Rgba.White, layout);
        // Refusals, a waiting capture and successes each get a colour; starting a capture clears
        // _refused, so the first two do not overlap.
        var messageColor = _refused ? Rgba.Hex(0xf1948a) : _capturing ? Rgba.Hex(0xf7dc6f) : Rgba.Hex(0xa9dfbf);
        UiRenderer.DrawLabel(_message.Length > 0 ? _message : "Click a key or pad button to change it", new UiRect(Card.X, 70, Card.W, 26), TypeScale.Body, TextAlign.Center, _message.Length > 0 ? messageColor : Rgba.Hex(0xd5d8dc), layout);
        for (var c = 0; c < Columns; c++)
            UiRenderer.DrawLabel(Headings[c], new UiRect(ColumnX[c], 100, ColumnW, 24), TypeScale.Caption, TextAlign.Center, Rgba.Hex(0xd5d8dc), layout);
        for (var r = 0; r < Rows; r++)
        {
            var a = Actions.All[r];
            var y = Top + r * RowStep;
            UiRenderer.DrawLabel(a.Name, new UiRect(ActionX, y, ActionW, RowH), TypeScale.Body, TextAlign.Left, Rgba.White, layout);
            var keys = _bindings.Keys(a.Action);
            for (var c = 0; c < Columns; c++)
            {
                // An empty slot shows "-": with one key bound, column 1 fails 1 < 1. In the pad
                // column an axis name takes precedence over a bound button.
                var text = c < 2 ? c < keys.Count ? KeyNames.Of(keys[c]) : "-" : a.PadAxis ?? (_bindings.Pad(a.Action) is { } b ? KeyNames.Of(b) : "-");
                DrawCell(Cell(r, c), text, fixedCell: c == 2 && a.PadAxis is not null, focused: r == _row && c == _column, layout);
            }
        }
        // Plain text not derived from _bindings, so it must be edited by hand if those keys
        // change.
        var fixedText = "Always: Y / N answer an offer, R restarts, M music, 1-0 pick a level, Alt+Enter full screen";
        UiRenderer.DrawLabel(fixedText, new UiRect(Card.X + 20, 572, Card.W - 40, 22), TypeScale.Caption, TextAlign.Center, Rgba.Hex(0xd5d8dc), layout);
        // Lines start at 596 and 620; a third at 644 would run into the buttons at 650.
        for (var i = 0; i < Actions.Schemes.Length; i++)
            UiRenderer.DrawLabel(Actions.Schemes[i], new UiRect(Card.X + 20, 596 + i * 24, Card.W - 40, 22), TypeScale.Caption, TextAlign.Center, Rgba.Hex(0xd5d8dc), layout);
        DrawButton(ResetButton, "Reset to defaults", _row == Rows && _column == 0, UiPalette.Fill(ButtonStyle.Accent), layout);
        DrawButton(BackButton, "Back (Esc)", _row == Rows && _column == 1, UiPalette.Fill(ButtonStyle.Go), layout);
    }

    private void DrawCell(UiRect rect, string text, bool fixedCell, bool focused, UiLayout layout)
    {
        // The capture colour needs the focus as well, so only the cell being rebound lights up.
        var fill = fixedCell ? Rgba.Hex(0x1f2933) : focused && _capturing ? Rgba.Hex(0x7d6608) : Rgba.Hex(0x34495e);
        var r = layout.ToScreen(rect);
        DrawRectangleRounded(r, 0.3f, 6, SceneRenderer.ToColor(fill));
        if (focused) FocusRing.Draw(rect, layout);
        UiRenderer.DrawLabel(text, rect, TypeScale.Body, TextAlign.Center, fixedCell ? Rgba.Hex(0xaab7b8) : Rgba.White, layout);
    }

    private static void DrawButton(UiRect rect, string label, bool focused, Rgba fill, UiLayout layout)
    {
        DrawRectangleRounded(layout.ToScreen(rect), 0.3f, 8, SceneRenderer.ToColor(fill));
        if (focused) FocusRing.Draw(rect, layout);
        UiRenderer.DrawLabel(label, rect, TypeScale.Body, TextAlign.Center, Rgba.White, layout);
    }
}
