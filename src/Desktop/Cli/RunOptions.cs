namespace CityBus.Desktop;

/// <summary>What the command line asked for, after parsing and checking.</summary>
internal sealed record RunOptions
{
    public bool Sandbox { get; init; }
    /// <summary>Frames to draw (or simulate) before exiting; null runs until the game quits.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public int? Level { get; init; }
    public string? PrefsDir { get; init; }
    public string? TracePath { get; init; }
    /// <summary>Diagnostic: a plain raylib loop drawing as many boxes as the sandbox, for comparing frame times.</summary>
    public bool BareLoop { get; init; }
}
