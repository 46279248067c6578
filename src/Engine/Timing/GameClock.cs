using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Game time. Frames advance it by their (scaled) duration; physics consumes it in fixed steps.
/// Time is kept in double so waits of whole seconds land on the frame they should.
/// </summary>
public sealed class GameClock
{
    public const float FixedStep = 1f / 60f;
    public const int MaxStepsPerFrame = 8;

    private double _sceneStart;
    private double _accumulator;

    /// <summary>Scaled game time since the host started.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled time since the host started.</summary>
    public double RealTime { get; private set; }
    /// <summary>Scaled seconds since the current scene was loaded (what the trace shows).</summary>
    public double SceneTime => Time - _sceneStart;
    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long Frame { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Physics steps the current frame asked for.</summary>
    public int StepsThisFrame { get; private set; }

    /// <summary>Advances by a frame of <paramref name="realSeconds"/>; returns how many fixed steps to run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal int BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        Frame++;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * Math.Max(0f, TimeScale);
        RealTime += realSeconds;
        Time += DeltaTime;
        _accumulator += DeltaTime;
        var steps = (int)Math.Floor((_accumulator + 1e-9) / FixedStep);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = 0; // drop the backlog rather than spiral
        }
        else
        {
            _accumulator -= steps * (double)FixedStep;
        }
        StepsThisFrame = steps;
        return steps;
    }

    internal void MarkSceneStart() => _sceneStart = Time;

    /// <summary>The clock's whole state, so a replay starts on the very same bits.</summary>
    internal ClockState Capture() => new(Time, RealTime, _accumulator, Frame, TimeScale, DeltaTime, UnscaledDeltaTime, StepsThisFrame);

    internal void Restore(ClockState s)
    {
        (Time, RealTime, _accumulator, Frame, TimeScale) = (s.Time, s.RealTime, s.Accumulator, s.Frame, s.TimeScale);
        (DeltaTime, UnscaledDeltaTime, StepsThisFrame) = (s.DeltaTime, s.UnscaledDeltaTime, s.Steps);
        _sceneStart = Time;
    }
}

/// <summary>A copy of <see cref="GameClock"/>'s state.</summary>
public readonly record struct ClockState(double Time, double RealTime, double Accumulator, long Frame, float TimeScale, float DeltaTime, float UnscaledDeltaTime, int Steps);

/// <summary>Where frame durations come from: the wall clock in the window, a fixed step headless and in tests.</summary>
public interface IFrameTimer
{
    float NextFrameSeconds();
}

/// <summary>A fixed frame time, so a headless run repeats to the bit.</summary>
public sealed class ManualFrameTimer(float seconds = 1f / 60f) : IFrameTimer
{
    public float Seconds { get; set; } = seconds;
    public float NextFrameSeconds() => Seconds;
}
