using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Desktop;

/// <summary>
/// A recording being watched: its own host (the player's progress is never touched), played at
/// 1x, 2x or 4x or paused, and sought by playing again from the start when it goes back.
/// </summary>
internal sealed class WatchSession : IDisposable
{
    public static readonly int[] Speeds = [1, 2, 4];
    /// <summary>Recorded frames one drawn frame may play; a slow window falls behind rather than stalls.</summary>
    private const int MostFramesPerDraw = 32;

    private Host _host = null!;
    private Replayer _replayer = null!;
    private double _owed;

    private readonly double[] _times;
    private readonly IDisposable _game = LevelRecording.KeepGameStatics();

    public WatchSession(Recording recording)
    {
        Recording = recording;
        _times = new double[recording.Frames.Count + 1];
        for (var i = 0; i < recording.Frames.Count; i++) _times[i + 1] = _times[i] + recording.Frames[i].Seconds;
        Restart();
    }

    public Recording Recording { get; }
    public Host Host => _host;
    public Scene? Scene => _host.Scenes.Current;
    public int Position => _replayer.Position;
    public int Count => Recording.Frames.Count;
    public bool Done => _replayer.Done;
    public bool Paused { get; set; }
    public int Speed { get; private set; } = 1;
    /// <summary>Bumped at each seek or restart, so cameras that follow the run start afresh.</summary>
    public int Jumps { get; private set; }

    public void SetSpeed(int speed)
    {
        if (Speeds.Contains(speed)) Speed = speed;
    }

    /// <summary>Plays the recorded frames that <paramref name="seconds"/> of watching at the current speed cover.</summary>
    public void Advance(float seconds)
    {
        if (Paused || Done) return;
        _owed += seconds * Speed;
        var played = 0;
        while (!Done && _owed >= Recording.Frames[Position].Seconds)
        {
            _owed -= Recording.Frames[Position].Seconds;
            _replayer.Step();
            if (++played == MostFramesPerDraw) { _owed = 0; break; }
        }
    }

    /// <summary>Goes to a frame: forwards by playing on, backwards by playing again from the start.</summary>
    public void SeekTo(int frame)
    {
        frame = Math.Clamp(frame, 0, Count);
        if (frame < Position) Restart();
        _replayer.RunTo(frame);
        _owed = 0;
        Jumps++;
    }

    /// <summary>Moves by <paramref name="seconds"/> of the run (negative goes back).</summary>
    public void SeekBy(double seconds) => SeekTo(FrameAt(TimeAt(Position) + seconds));

    /// <summary>Seconds of the run before frame <paramref name="frame"/>.</summary>
    public double TimeAt(int frame) => _times[Math.Clamp(frame, 0, Count)];

    /// <summary>The first frame at or after <paramref name="seconds"/> into the run.</summary>
    public int FrameAt(double seconds)
    {
        var i = Array.BinarySearch(_times, seconds - 1e-9);
        return Math.Clamp(i < 0 ? ~i : i, 0, Count);
    }

    public void Restart()
    {
        _host?.Dispose();
        _host = new Host(Replayer.Options(Recording, new HostOptions { Log = new Log(TextWriter.Null) }));
        GameScenes.Register(_host);
        _replayer = LevelRecording.Replay(_host, Recording);
        _owed = 0;
        Jumps++;
    }

    public void Dispose()
    {
        _host.Dispose();
        _game.Dispose();
    }
}
