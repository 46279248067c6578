namespace CityBus.Tests.Desktop;

/// <summary>The checkout the tests run from: the folder that holds the solution, above the test binaries.</summary>
internal static class RepositoryFiles
{
    public static string Root { get; } = FindRoot();

    public static string[] Lines(params string[] path) => File.ReadAllLines(Path.Combine([Root, .. path]));

    private static string FindRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "CityBus.sln"))) folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException($"no CityBus.sln above {AppContext.BaseDirectory}");
    }
}
