using CityBus.Desktop;

namespace CityBus.Tests.Desktop;

public class ReadmeControlsTests
{
    /// <summary>The README's controls table, row for row, is the action table with its default keys and buttons.</summary>
    [Fact]
    public void The_readme_controls_table_is_the_action_table()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "CityBus.sln"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var lines = File.ReadAllLines(Path.Combine(folder!.FullName, "README.md"));
        var header = Array.IndexOf(lines, "| Action | Keys | Pad |");
        Assert.True(header >= 0, "README has no controls table");
        var rows = lines.Skip(header + 2).TakeWhile(l => l.StartsWith('|')).ToArray();
        var expected = Actions.All.Select(a =>
            $"| {a.Name} | {string.Join(" or ", a.Keys.Select(KeyNames.Of))} | {a.PadAxis ?? (a.Pad is { } b ? KeyNames.Of(b) : "-")} |");
        Assert.Equal(expected, rows);
    }
}
