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
    /// <summary>The game drives itself through the level, as a player would.</summary>
    public bool Autopilot { get; init; }
    /// <summary>How the autopilot answers upgrade offers.</summary>
    public CityBus.Game.Answer Answer { get; init; } = CityBus.Game.Answer.No;
    /// <summary>The autopilot presses next until this level is complete.</summary>
    public int? Through { get; init; }
    /// <summary>Simulated seconds a headless autopilot run may take before it reports where it got stuck.</summary>
    public double Timeout { get; init; } = 900;
    /// <summary>The autopilot starts at the splash and goes through the menus to the level.</summary>
    public bool FromSplash { get; init; }
    /// <summary>Draw no promotion cards (the calls still happen and are traced).</summary>
    public bool NoAds { get; init; }
    /// <summary>A recorded run to play back instead of playing.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>With <see cref="Frames"/> in a window: reload the scene every this many frames and report what the window holds after each load.</summary>
    public int? ReloadEvery { get; init; }
    /// <summary>Diagnostic: a plain raylib loop drawing as many boxes as the sandbox, for comparing frame times.</summary>
    public bool BareLoop { get; init; }
    /// <summary>Diagnostic: throw at the top of this frame, to show what a crash leaves behind.</summary>
    public int? CrashAtFrame { get; init; }
    /// <summary>With the autopilot in a window: offers are held on screen before they are answered and a frame a second is saved here.</summary>
    public string? FilmDir { get; init; }
    /// <summary>Save the game's icon as a PNG here and exit, running nothing else.</summary>
    public string? IconPath { get; init; }
}
