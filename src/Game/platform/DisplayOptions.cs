namespace CityBus.Game;

/// <summary>
/// The player's window and sound options as the menu sees them: full screen, vertical sync, the master
/// volume and whether the promotions are drawn. The desktop build reads them from its settings file,
/// hands them to the host's settings, and applies (and saves) them whenever <see cref="Version"/> moves.
/// </summary>
public sealed class DisplayOptions
{
    /// <summary>The master volume moves in tenths.</summary>
    public const float VolumeStep = 0.1f;
    /// <summary>The frame caps the player can pick, in the order the buttons step through them; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 0];
    /// <summary>UI sizes (text and buttons) in percent, smallest first.</summary>
    public static readonly IReadOnlyList<int> UiScales = [100, 125, 150];

    private bool _fullscreen;
    private bool _vsync;
    private float _volume;
    private bool _drawAds;
    private bool _muted;
    private int _frameCap = FrameCaps[1];
    private int _uiScale = UiScales[0];

    public DisplayOptions(bool fullscreen = false, bool vsync = true, float masterVolume = 1f, bool drawAds = true)
    {
        _fullscreen = fullscreen;
        _vsync = vsync;
        _volume = Clamp(masterVolume);
        _drawAds = drawAds;
    }

    /// <summary>Goes up each time a button asks for the controls screen, which the desktop draws over the game.</summary>
    public int ControlsAsked { get; private set; }

    public void ShowControls() => ControlsAsked++;

    /// <summary>Goes up by one at every change of value, and only then.</summary>
    public int Version { get; private set; }

    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }
    public bool VSync { get => _vsync; set => Set(ref _vsync, value); }
    public bool DrawAds { get => _drawAds; set => Set(ref _drawAds, value); }

    /// <summary>All sound off for the whole game, kept in the settings file: the menu's "All sound" row.</summary>
    public bool Muted { get => _muted; set => Set(ref _muted, value); }

    /// <summary>What the window plays at: the master volume, or nothing while muted.</summary>
    public float HeardVolume => _muted ? 0f : _volume;

    /// <summary>Frames a second at most, one of <see cref="FrameCaps"/>; the player's cap holds over the game's own pacing.</summary>
    public int FrameCap { get => _frameCap; set => Set(ref _frameCap, FrameCaps.Contains(value) ? value : _frameCap); }

    /// <summary>How large text and buttons are drawn, in percent: one of <see cref="UiScales"/>.</summary>
    public int UiScale { get => _uiScale; set => Set(ref _uiScale, UiScales.Contains(value) ? value : _uiScale); }

    public void FrameCapUp() => FrameCap = Step(FrameCaps, _frameCap, +1);
    public void FrameCapDown() => FrameCap = Step(FrameCaps, _frameCap, -1);
    public void UiScaleUp() => UiScale = Step(UiScales, _uiScale, +1);
    public void UiScaleDown() => UiScale = Step(UiScales, _uiScale, -1);

    /// <summary>The cap as the player reads it: "60 fps", "No cap".</summary>
    public string FrameCapText => _frameCap == 0 ? "No cap" : $"{_frameCap} fps";

    /// <summary>0..1, on top of the game's own sound setting.</summary>
    public float MasterVolume
    {
        get => _volume;
        set
        {
            var v = Clamp(value);
            if (v == _volume) return;
            _volume = v;
            Version++;
        }
    }

    /// <summary>The next tenth up; a value read from the file between tenths goes to the tenth above it.</summary>
    public void VolumeUp() => MasterVolume = Tenths(MathF.Floor(_volume * 10f + 0.001f) + 1f);

    public void VolumeDown() => MasterVolume = Tenths(MathF.Ceiling(_volume * 10f - 0.001f) - 1f);

    /// <summary>The volume as the player reads it: "70%".</summary>
    public string VolumeText => $"{(int)MathF.Round(_volume * 100f)}%";

    // Stops at the ends rather than wrapping: "+" never makes things smaller.
    private static int Step(IReadOnlyList<int> values, int current, int by)
    {
        var i = Math.Clamp(IndexOf(values, current) + by, 0, values.Count - 1);
        return values[i];
    }

    private static int IndexOf(IReadOnlyList<int> values, int value)
    {
        for (var i = 0; i < values.Count; i++) if (values[i] == value) return i;
        return 0;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    // Whole tenths from a count, so ten steps up from 0 land exactly on 1.
    private static float Tenths(float count) => Clamp(count / 10f);

    private static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
