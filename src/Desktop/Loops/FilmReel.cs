using System.Globalization;

namespace CityBus.Desktop;

/// <summary>
/// A film of an autopilot run for a person to look through: a frame a second of the window, named
/// by the level and the seconds since it opened (level3-053.png), and the end of the run a few
/// seconds after the autopilot is done.
/// </summary>
internal sealed class FilmReel(string folder, Func<bool> done, Func<int> level)
{
    public const float Every = 1f;
    /// <summary>The last panel stays in the film a while before the window closes.</summary>
    public const float TailSeconds = 3f;

    private int _level = -1;
    private float _sinceOpen;
    private float _sinceShot = Every;
    private float _sinceDone;

    public string Folder { get; } = folder;
    public int Saved { get; private set; }

    /// <summary>The file the next frame of this level at this many seconds goes to.</summary>
    public static string FileFor(string folder, int level, float seconds) =>
        Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"level{level}-{(int)seconds:000}.png"));

    /// <summary>Called after each frame is shown; saves it when a second has passed. False once the film is over.</summary>
    public bool Frame(float dt, Func<string, bool> save)
    {
        var now = level();
        if (now != _level)
        {
            _level = now;
            _sinceOpen = 0;
            _sinceShot = Every;
        }
        else _sinceOpen += dt;
        _sinceShot += dt;
        if (_sinceShot >= Every)
        {
            _sinceShot = 0;
            if (save(FileFor(Folder, _level, _sinceOpen))) Saved++;
        }
        _sinceDone = done() ? _sinceDone + dt : 0;
        return _sinceDone < TailSeconds;
    }
}
