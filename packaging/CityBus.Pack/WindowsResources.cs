namespace CityBus.Pack;

/// <summary>What the Windows program carries: the game's icon and a version block naming City Bus.</summary>
public static class WindowsResources
{
    public const string Product = "City Bus";

    /// <summary>
    /// The program's resources with the game's icon and version block in place of any it had
    /// (the host's own icon and version block say ".NET"); everything else is kept as it was.
    /// </summary>
    public static List<Resource> With(IReadOnlyList<Resource> existing, IReadOnlyList<byte[]> icons, string version, string fileName)
    {
        var kept = existing.Where(r => r.Type.IsName || r.Type.Id is not (ResourceTree.Icon or ResourceTree.GroupIcon or ResourceTree.Version));
        var strings = new List<(string, string)>
        {
            ("FileDescription", Product),
            ("FileVersion", version),
            ("InternalName", Path.GetFileNameWithoutExtension(fileName)),
            ("OriginalFilename", fileName),
            ("ProductName", Product),
            ("ProductVersion", version),
        };
        var block = new Resource(ResourceTree.Version, 1, VersionBlock.Language, VersionBlock.Write(version, strings));
        return [.. kept, .. IconGroup.Resources(icons, VersionBlock.Language), block];
    }

    /// <summary>What is wrong with a built program, for <paramref name="version"/>; a one-line summary of what it shows.</summary>
    public static List<string> Check(PeImage image, string version, out string summary)
    {
        var problems = new List<string>();
        if (image.Subsystem != PeImage.SubsystemGui) problems.Add($"subsystem {image.Subsystem}, not {PeImage.SubsystemGui} (a console would open beside the game)");
        var resources = image.Resources();
        var groups = resources.Where(r => r.Type == (ResourceKey)ResourceTree.GroupIcon).ToList();
        var sizes = groups.Count == 0 ? [] : IconGroup.Entries(groups[0].Data);
        foreach (var (size, id) in sizes)
            if (!resources.Any(r => r.Type == (ResourceKey)ResourceTree.Icon && r.Name == (ResourceKey)id)) problems.Add($"the icon group lists icon {id} ({size} px), which is missing");
        if (!sizes.Any(s => s.Size == 256)) problems.Add("no 256-pixel icon in the first icon group");
        var versions = resources.Where(r => r.Type == (ResourceKey)ResourceTree.Version).ToList();
        var strings = versions.Count == 1 ? VersionBlock.Strings(versions[0].Data) : [];
        if (versions.Count != 1) problems.Add($"{versions.Count} version blocks, not one");
        foreach (var (key, expected) in new[] { ("ProductName", Product), ("FileDescription", Product), ("ProductVersion", version), ("OriginalFilename", "citybus.exe") })
            if (strings.GetValueOrDefault(key) != expected) problems.Add($"{key} is '{strings.GetValueOrDefault(key)}', not '{expected}'");
        summary = $"subsystem {image.Subsystem}, icons {string.Join(' ', sizes.Select(s => s.Size))}, " +
            string.Join(", ", strings.Select(s => $"{s.Key} '{s.Value}'"));
        return problems;
    }
}
