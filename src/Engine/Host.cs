using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>What a host is built from; anything left null gets a quiet default.</summary>
public sealed class HostOptions
{
    public IPreferences? Prefs { get; init; }
    public IAdsService? Ads { get; init; }
    public ILinkOpener? Links { get; init; }
    public IAppServices? App { get; init; }
    public IReplayViewer? Replays { get; init; }
    /// <summary>Where trace lines go; null for no trace.</summary>
    public TextWriter? TraceWriter { get; init; }
    /// <summary>Keep trace lines in memory (tests).</summary>
    public bool TraceToMemory { get; init; }
    public Log? Log { get; init; }
    /// <summary>The folder that holds the player's progress, for other small records kept beside it; null keeps them in memory.</summary>
    public string? DataFolder { get; init; }
    /// <summary>The game's own settings read from the player's files (link addresses, display options), found by type with <see cref="Host.Setting{T}"/>.</summary>
    public IReadOnlyList<object> Settings { get; init; } = [];
}

/// <summary>
/// The running engine: clock, scenes, sequences, physics, input and services. One frame is
/// input (filled by the caller), UI presses, physics steps, due sequence steps, per-frame updates,
/// then any pending scene load.
/// </summary>
public sealed class Host : IDisposable
{
    public Host(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Clock = new GameClock();
        Log = options.Log ?? new Log();
        Trace = options.TraceWriter is not null || options.TraceToMemory
            ? new Trace(options.TraceWriter, () => Clock.SceneTime, Log) { Memory = options.TraceToMemory ? new List<string>() : null }
            : Trace.Off;
        Sequences = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Audio = new AudioListener(this);
        Vehicles = new VehicleSystem(this);
        RawPrefs = options.Prefs ?? new MemoryPreferences();
        DataFolder = options.DataFolder;
        Prefs = new TracedPreferences(RawPrefs, () => Trace);
        Ads = new TracedAds(options.Ads ?? new NoAds(), this);
        Links = new TracedLinks(options.Links ?? new RecordingLinks(), this);
        App = options.App ?? new FixedAppServices();
        Replays = options.Replays ?? new NoReplayViewer();
        _settings = options.Settings;
    }

    private readonly IReadOnlyList<object> _settings;

    /// <summary>The setting of type T the host was built with, or null when it was given none.</summary>
    public T? Setting<T>() where T : class
    {
        foreach (var s in _settings)
            if (s is T t) return t;
        return null;
    }

    // Which fixed steppers and frame updaters are live, kept between frames while nothing changes.
    private readonly LiveSet _liveFixed = new();
    private readonly LiveSet _liveUpdaters = new();

    public GameClock Clock { get; }
    public Log Log { get; }
    public Trace Trace { get; }
    public Scheduler Sequences { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>See <see cref="HostOptions.DataFolder"/>.</summary>
    public string? DataFolder { get; }
    public InputState Input { get; }
    /// <summary>The button the keyboard or pad is on in menus and panels.</summary>
    public UiFocus Focus { get; } = new();
    public AudioListener Audio { get; }
    public VehicleSystem Vehicles { get; }
    /// <summary>The store game code uses; sets and deletes are traced.</summary>
    public IPreferences Prefs { get; }
    /// <summary>The store underneath, untraced (tools).</summary>
    public IPreferences RawPrefs { get; }
    public IAdsService Ads { get; }
    public ILinkOpener Links { get; }
    public IAppServices App { get; }
    /// <summary>Where the "watch replay" buttons send their requests.</summary>
    public IReplayViewer Replays { get; }
    /// <summary>Records each run's input as it is played; null records nothing.</summary>
    public Recorder? Recorder { get; set; }

    /// <summary>Time scale of game time; game code's sets are traced.</summary>
    public float TimeScale
    {
        get => Clock.TimeScale;
        set
        {
            Trace.Record("timescale", "time", value);
            Clock.TimeScale = value;
        }
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> real time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Frame(float seconds)
    {
        // The input state is complete here, whoever filled it: this is what the game reads.
        Recorder?.Frame(seconds);
        var scene = Scenes.Current;
        if (scene is not null)
        {
            Focus.Process(scene, Input, driving: Vehicles.Active is not null && !UiDispatch.ModalUp(scene));
            UiDispatch.Process(scene, Input);
            // While a panel asks the player something, the pedals and wheel do nothing.
            if (Input.AnyDriving && UiDispatch.ModalUp(scene)) Input.ClearDriving();
        }
        var steps = Clock.BeginFrame(seconds);
        for (var i = 0; i < steps && scene is not null; i++)
        {
            var fixedSteppers = scene.FixedSteppers;
            var live = _liveFixed.For(scene, fixedSteppers);
            var k = 0;
            for (var n = 0; n < live.Count && _liveFixed.Current(scene); n++)
            {
                var index = live[n];
                k = index + 1;
                if (fixedSteppers[index] is Component { IsLive: true }) fixedSteppers[index].FixedStep(GameClock.FixedStep);
            }
            // Something was shown, hidden or added meanwhile: the rest of the list is checked one by one.
            if (!_liveFixed.Current(scene))
                for (; k < fixedSteppers.Count; k++)
                    if (fixedSteppers[k] is Component { IsLive: true }) fixedSteppers[k].FixedStep(GameClock.FixedStep);
            Physics.Step(scene, GameClock.FixedStep);
        }
        Sequences.Run(Clock.Time);
        if (scene is not null)
        {
            var updaters = scene.FrameUpdaters;
            var live = _liveUpdaters.For(scene, updaters);
            var k = 0;
            for (var n = 0; n < live.Count && _liveUpdaters.Current(scene); n++)
            {
                var index = live[n];
                k = index + 1;
                if (updaters[index] is Component { IsLive: true }) updaters[index].FrameUpdate(Clock.DeltaTime);
            }
            if (!_liveUpdaters.Current(scene))
                for (; k < updaters.Count; k++)
                    if (updaters[k] is Component { IsLive: true }) updaters[k].FrameUpdate(Clock.DeltaTime);
        }
        Scenes.ApplyPending();
        Input.EndFrame();
        Trace.Flush();
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of game time have passed or the condition holds.</summary>
    public void RunFor(double seconds, float frame = 1f / 60f, Func<bool>? until = null)
    {
        var end = Clock.Time + seconds - 1e-9;
        while (Clock.Time < end)
        {
            Frame(frame);
            if (until?.Invoke() == true) return;
        }
    }

    internal void OnSceneUnloaded() => Sequences.Clear();

    internal void OnSceneLoading(Scene scene)
    {
        Clock.MarkSceneStart();
        Physics.Reset(scene);
    }

    public void Dispose() => Trace.Dispose();
}
