using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// One row of two buttons of which one is in force: an on/off pair, or a choice of two. A bar of this
/// look's own goes under the chosen one; marks the game switches itself (the level card's) are only
/// drawn while they agree with what is in force.
/// </summary>
public sealed record ChoiceRow(UiButton First, UiButton Second, ButtonStyle FirstStyle, ButtonStyle SecondStyle, Func<Host, bool> FirstChosen, UiPanel? Bar = null)
{
    public UiPanel[] FirstMarks { get; init; } = [];
    public UiPanel[] SecondMarks { get; init; } = [];
}

/// <summary>
/// Shows what is in force on a settings card, read afresh each frame: the chosen button of each row
/// keeps its colour (with a bar under it), the other one turns grey.
/// </summary>
public sealed class ChoiceLook : Component, IFrameUpdate
{
    public List<ChoiceRow> Rows { get; } = new();

    public void FrameUpdate(float dt)
    {
        foreach (var row in Rows)
        {
            var first = row.FirstChosen(Host);
            row.First.Style = first ? row.FirstStyle : ButtonStyle.Neutral;
            row.Second.Style = first ? ButtonStyle.Neutral : row.SecondStyle;
            var chosen = first ? row.First.Rect : row.Second.Rect;
            if (row.Bar is { } bar) bar.Rect = new UiRect(chosen.X + 12, chosen.Y + chosen.H + 4, chosen.W - 24, 6);
            foreach (var m in row.FirstMarks) m.Enabled = first;
            foreach (var m in row.SecondMarks) m.Enabled = !first;
        }
    }
}
