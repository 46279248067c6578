using CityBus.Desktop;

namespace CityBus.Tests.Desktop;

public class ReadmeControlsTests
{
    /// <summary>The README's controls table, row for row, is the action table with its default keys and buttons.</summary>
    [Fact]
    public void The_readme_controls_table_is_the_action_table()
    {
        var lines = RepositoryFiles.Lines("README.md");
        var header = Array.IndexOf(lines, "| Action | Keys | Pad |");
        Assert.True(header >= 0, "README has no controls table");
        var rows = lines.Skip(header + 2).TakeWhile(l => l.StartsWith('|')).ToArray();
        var expected = Actions.All.Select(a =>
            $"| {a.Name} | {string.Join(" or ", a.Keys.Select(KeyNames.Of))} | {a.PadAxis ?? (a.Pad is { } b ? KeyNames.Of(b) : "-")} |");
        Assert.Equal(expected, rows);
    }
}
