/*
 * Lists recorded runs in two columns and reports the player's choice through two properties. The
 * constructor loads every listed recording up front, so Update and Draw work from memory alone.
 * Update turns keys and mouse into a selected row, and Pick publishes that row's run with its
 * title; Draw paints the same rows. Hit testing and painting share RowRect, so both need the same
 * layout for a click to land on the row seen. Closed and Picked are set here but not reset.
 */
using System.Globalization;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// The list of kept runs, opened from the level list: the latest runs on the left, each level's best
/// on the right. Arrows and Enter or a click pick one to watch; Esc goes back.
/// </summary>
internal sealed class ReplayPicker
{
    private static readonly UiRect Card = UiRect.Centered(640, 360, 1040, 640);
    private const float RowHeight = 38, ColumnWidth = 470;

    /// <summary>
    /// Column 0 rows all come before column 1 rows, so Down steps from the last latest run to the
    /// first best one. FirstOf relies on nothing more than finding a column's first row.
    /// </summary>
    private readonly List<(string Label, Recording Run, int Column)> _rows = new();
    private readonly int _unplayable;
    private int _selected;

    public ReplayPicker(WindowReplayViewer viewer)
    {
        var store = viewer.Store;
        foreach (var path in store.LastRuns())
            if (Read(path) is { } run) _rows.Add(($"level {LevelRecording.LevelOf(run) + 1}   {RunClock.Format(run.Seconds)}   {(run.Finished ? "completed" : "not completed")}", run, 0));
            else _unplayable++;
        // The else belongs to the inner if: a level with no best run is passed over silently, and
        // only a recording that fails to load is counted.
        for (var level = 0; level < CityData.LevelCount; level++)
            if (store.BestOf(LevelRecording.KeyOf(level)) is { } path)
                if (Read(path) is { } run) _rows.Add(($"level {level + 1}   completed in {RunClock.Format(ReplayStore.FinishSeconds(run))}", run, 1));
                else _unplayable++;
    }

    public bool Closed { get; private set; }
    /// <summary>The run picked to watch, with its title; taken once.</summary>
    public (Recording Run, string Title)? Picked { get; private set; }
    public int Count => _rows.Count;

    public void Update(UiLayout layout)
    {
        if (KeyLatch.Pressed(KeyboardKey.Escape) || KeyLatch.Pressed(KeyboardKey.Backspace)) Closed = true;
        // With no rows, _rows[_selected] would be out of range below and in Pick; leaving by key
        // is handled before this.
        if (_rows.Count == 0) return;
        if (KeyLatch.Pressed(KeyboardKey.Down)) _selected = Math.Min(_selected + 1, _rows.Count - 1);
        if (KeyLatch.Pressed(KeyboardKey.Up)) _selected = Math.Max(_selected - 1, 0);
        // Changing column lands on its first row, not the one alongside, and does nothing when
        // that column is empty.
        if (KeyLatch.Pressed(KeyboardKey.Right) && FirstOf(1) is { } right && _rows[_selected].Column == 0) _selected = right;
        if (KeyLatch.Pressed(KeyboardKey.Left) && FirstOf(0) is { } left && _rows[_selected].Column == 1) _selected = left;
        var at = layout.ToReference(GetMousePosition());
        // A resting pointer must not undo the arrow keys, so hovering selects only while the mouse
        // moves or on the frame its button is let go.
        for (var i = 0; i < _rows.Count; i++)
            if (RowRect(i).Contains(at) && (GetMouseDelta() != default || IsMouseButtonReleased(MouseButton.Left)))
            {
                _selected = i;
                if (IsMouseButtonReleased(MouseButton.Left)) Pick();
            }
        if (KeyLatch.Pressed(KeyboardKey.Enter) || KeyLatch.Pressed(KeyboardKey.KpEnter) || KeyLatch.Pressed(KeyboardKey.Space)) Pick();
    }

    public void Draw(UiLayout layout, int width, int height)
    {
        DrawRectangle(0, 0, width, height, SceneRenderer.ToColor(UiPalette.Dim));
        DrawRectangleRounded(layout.ToScreen(Card), 0.05f, 8, new Raylib_cs.Color(28, 40, 51, 245));
        UiRenderer.DrawLabel("Watch a replay", new UiRect(Card.X, Card.Y + 16, Card.W, 56), 44, TextAlign.Center, Rgba.White, layout);
        UiRenderer.DrawLabel("Latest runs", new UiRect(Card.X + 40, Card.Y + 80, ColumnWidth, 36), 26, TextAlign.Left, Rgba.Hex(0xc8d0dc), layout);
        UiRenderer.DrawLabel("Best of each level", new UiRect(Card.X + 60 + ColumnWidth, Card.Y + 80, ColumnWidth, 36), 26, TextAlign.Left, Rgba.Hex(0xc8d0dc), layout);
        if (_rows.Count == 0)
            UiRenderer.DrawLabel("No runs kept yet: play a level, then come back to watch it.", new UiRect(Card.X, Card.Y + 250, Card.W, 50), 28, TextAlign.Center, Rgba.White, layout);
        for (var i = 0; i < _rows.Count; i++)
        {
            var r = RowRect(i);
            var fill = i == _selected ? UiPalette.Fill(ButtonStyle.Go) : UiPalette.Fill(ButtonStyle.Neutral);
            DrawRectangleRounded(layout.ToScreen(r), 0.3f, 6, SceneRenderer.ToColor(fill));
            UiRenderer.DrawLabel(_rows[i].Label, new UiRect(r.X + 16, r.Y, r.W - 32, r.H), 22, TextAlign.Left, Rgba.White, layout);
        }
        var foot = _unplayable == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{_unplayable} kept run(s) came from another version of the game and cannot be played.    ");
        UiRenderer.DrawLabel(foot + "Arrows and Enter, or a click: watch    Esc: back", new UiRect(Card.X, Card.Y + Card.H - 46, Card.W, 36), 20, TextAlign.Center, Rgba.Hex(0xe5e7eb), layout);
    }

    private void Pick()
    {
        var (_, run, column) = _rows[_selected];
        Picked = (run, WatchScreen.TitleOf(run, column == 0 ? "a latest run" : "best run"));
    }

    private int? FirstOf(int column)
    {
        var i = _rows.FindIndex(r => r.Column == column);
        return i < 0 ? null : i;
    }

    private UiRect RowRect(int i)
    {
        var column = _rows[i].Column;
        // Counts the earlier rows of the same column. With three latest runs, row 4 is the second
        // best run: index 1, so it sits 42 units below its column's first row.
        var index = _rows.Take(i).Count(r => r.Column == column);
        return new UiRect(Card.X + 40 + column * (ColumnWidth + 20), Card.Y + 124 + index * (RowHeight + 4), ColumnWidth, RowHeight);
    }

    private static Recording? Read(string path)
    {
        // Only ReplayFileException becomes null, which the constructor counts as unplayable; any
        // other exception leaves the constructor.
        try { return LevelRecording.Load(path); }
        catch (ReplayFileException) { return null; }
    }

}
