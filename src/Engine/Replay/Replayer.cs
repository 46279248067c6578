namespace CityBus.Engine;

/// <summary>
/// Plays a recording back on a host of its own: the start is put back exactly, then each frame's
/// input is fed through the same input state, with the frame's own duration.
/// </summary>
public sealed class Replayer
{
    private readonly Host _host;

    /// <summary>The host options a replay runs on: the recorded preferences in memory (the player's own
    /// store is never touched) and the recorded device memory.</summary>
    public static HostOptions Options(Recording recording, HostOptions? with = null)
    {
        var prefs = new MemoryPreferences();
        foreach (var (k, v) in recording.Start.Prefs) prefs.SetInt(k, v);
        return new HostOptions
        {
            Prefs = prefs,
            App = new FixedAppServices { DeviceMemoryMb = recording.Start.DeviceMemoryMb },
            Ads = with?.Ads,
            Links = with?.Links ?? new RecordingLinks(),
            TraceWriter = with?.TraceWriter,
            TraceToMemory = with?.TraceToMemory ?? false,
            Log = with?.Log,
            Settings = with?.Settings ?? [],
        };
    }

    /// <summary>
    /// Puts the host where the run started and loads its scene; <paramref name="restoreStatics"/> sets
    /// the game's own values outside the scene first.
    /// </summary>
    public Replayer(Host host, Recording recording, Action<RunStart> restoreStatics)
    {
        _host = host;
        Recording = recording;
        var start = recording.Start;
        if (!host.Scenes.Names.Contains(start.Scene)) throw new ReplayFileException($"starts in a scene this game does not have: '{OutsideText.Show(start.Scene)}'");
        restoreStatics(start);
        host.Clock.Restore(start.Clock);
        host.Audio.Restore(start.Volume);
        host.Vehicles.RestoreScheme(start.Scheme);
        host.Input.Restore(start.Input);
        host.Scenes.LoadNow(start.Scene);
    }

    public Recording Recording { get; }
    /// <summary>Frames played so far.</summary>
    public int Position { get; private set; }
    public bool Done => Position >= Recording.Frames.Count;

    /// <summary>Plays the next recorded frame; false once there is none.</summary>
    public bool Step()
    {
        if (Done) return false;
        var frame = Recording.Frames[Position++];
        _host.Input.Restore(frame);
        _host.Frame(frame.Seconds);
        return true;
    }

    /// <summary>Plays frames until <paramref name="position"/> (or the end).</summary>
    public void RunTo(int position)
    {
        while (Position < position && Step()) { }
    }
}
