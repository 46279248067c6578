namespace CityBus.Engine;

/// <summary>
/// What a recorded run started from: the game's version, the scene, the values the game keeps
/// outside the scene (by name), the preference store, the clock, the listener volume, the control
/// scheme and the device memory the set-up reads.
/// </summary>
public sealed record RunStart
{
    public required string Version { get; init; }
    public required string Scene { get; init; }
    public IReadOnlyList<KeyValuePair<string, int>> Statics { get; init; } = [];
    public IReadOnlyList<KeyValuePair<string, int>> Prefs { get; init; } = [];
    public ClockState Clock { get; init; }
    public float Volume { get; init; } = 1f;
    public ControlScheme Scheme { get; init; }
    public int DeviceMemoryMb { get; init; }
    /// <summary>The input state as the scene began (held keys carry over from the frame before).</summary>
    public InputFrame Input { get; init; } = new();

    public int Static(string name) => Statics.FirstOrDefault(s => s.Key == name).Value;
}

/// <summary>A recorded run: where it started and each frame's input.</summary>
public sealed class Recording
{
    public required RunStart Start { get; init; }
    public List<InputFrame> Frames { get; init; } = new();
    /// <summary>Frames played until the run was finished (a level complete), or -1 if it never was.</summary>
    public int FinishedAt { get; set; } = -1;

    public bool Finished => FinishedAt >= 0;

    /// <summary>Simulated seconds of the whole recording.</summary>
    public double Seconds => Frames.Sum(f => (double)f.Seconds);
}
