namespace CityBus.Tests.Desktop;

public class CodeMapTests
{
    /// <summary>
    /// The code map's folder tables name every folder of each project, and every folder or file they name
    /// is there: a folder added or moved without its line shows up here.
    /// </summary>
    [Fact]
    public void The_code_map_lists_every_folder_and_names_only_what_exists()
    {
        var lines = RepositoryFiles.Lines("docs", "ARCHITECTURE.md");
        foreach (var project in new[] { "Engine", "Game", "Desktop" })
        {
            var root = Path.Combine(RepositoryFiles.Root, "src", project);
            var heading = Array.FindIndex(lines, l => l.StartsWith($"### {project} (`src/{project}`", StringComparison.Ordinal));
            Assert.True(heading >= 0, $"the code map has no table for src/{project}");
            var named = lines.Skip(heading + 1).SkipWhile(l => !l.StartsWith('|')).Skip(2).TakeWhile(l => l.StartsWith('|'))
                .SelectMany(l => l.Split('|')[1].Split(',', StringSplitOptions.TrimEntries))
                .ToArray();
            Assert.All(named, n => Assert.True(Path.Exists(Path.Combine(root, n)), $"the code map names src/{project}/{n}, which is not there"));
            var folders = Directory.GetDirectories(root, "*", SearchOption.AllDirectories)
                .Select(d => Path.GetRelativePath(root, d).Replace('\\', '/'))
                .Where(d => d.Split('/')[0] is not ("bin" or "obj"));
            Assert.All(folders, f => Assert.True(named.Contains(f), $"src/{project}/{f} has no line in the code map"));
        }
    }
}
