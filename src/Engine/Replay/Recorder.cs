namespace CityBus.Engine;

/// <summary>What a recorder records, and what it tells the game.</summary>
public sealed class RecorderOptions
{
    /// <summary>The game's version, written into each recording.</summary>
    public required string Version { get; init; }
    /// <summary>Which scenes are recorded (by name); a recording runs from the scene's start to the next load.</summary>
    public Func<string, bool> Records { get; init; } = _ => true;
    /// <summary>Values the game keeps outside the scene that the scene reads as it begins.</summary>
    public Func<IEnumerable<KeyValuePair<string, int>>> Statics { get; init; } = () => [];
    /// <summary>Whether the run has reached its end (a level complete); checked at each frame's start.</summary>
    public Func<bool> Finished { get; init; } = () => false;
    /// <summary>Called with each recording as it ends.</summary>
    public Action<Recording>? Ended { get; init; }
}

/// <summary>
/// Records runs as they are played: at each recorded scene's start, where the run started from; at
/// each frame, the input state the game reads, after the window or the autopilot filled it.
/// </summary>
public sealed class Recorder(Host host, RecorderOptions options)
{
    private InputFrame _frame = new();

    /// <summary>The run being recorded, or null between recorded scenes.</summary>
    public Recording? Current { get; private set; }

    /// <summary>A copy of the run being recorded, as played until now (it goes on being recorded).</summary>
    public Recording? SoFar()
    {
        NoteFinish();
        return Current is { } r ? new Recording { Start = r.Start, Frames = [.. r.Frames], FinishedAt = r.FinishedAt } : null;
    }

    /// <summary>Ends the run being recorded (the game is closing) and hands it on.</summary>
    public Recording? Stop()
    {
        NoteFinish();
        return End();
    }

    private Recording? End()
    {
        var ended = Current;
        Current = null;
        if (ended is not null) options.Ended?.Invoke(ended);
        return ended;
    }

    internal void SceneStarting(string scene)
    {
        End();
        if (!options.Records(scene)) return;
        var start = new InputFrame();
        host.Input.CaptureInto(ref start);
        var prefs = host.RawPrefs switch
        {
            MemoryPreferences m => m.All,
            FilePreferences f => f.All,
            _ => new Dictionary<string, int>(),
        };
        Current = new Recording
        {
            Start = new RunStart
            {
                Version = options.Version,
                Scene = scene,
                Statics = options.Statics().ToList(),
                Prefs = prefs.OrderBy(p => p.Key, StringComparer.Ordinal).ToList(),
                Clock = host.Clock.Capture(),
                Volume = host.Audio.Volume,
                Scheme = host.Vehicles.Scheme,
                DeviceMemoryMb = host.App.DeviceMemoryMb,
                Input = start,
            },
        };
        _frame = start;
    }

    private void NoteFinish()
    {
        if (Current is { FinishedAt: < 0 } run && options.Finished()) run.FinishedAt = run.Frames.Count;
    }

    internal void Frame(float seconds)
    {
        var run = Current;
        if (run is null) return;
        NoteFinish();
        _frame.Seconds = seconds;
        host.Input.CaptureInto(ref _frame);
        run.Frames.Add(_frame);
    }
}
