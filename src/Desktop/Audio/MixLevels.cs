using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// The levels the game's sound is mixed to, as numbers. Each part of the mix is first brought to its RMS
/// level at a source volume of 1 (<see cref="TargetDb"/>); the game's own volumes set the balance from there;
/// and the mix as a player hears it is held to the loudness figures below (LUFS and LU, measured as
/// <see cref="Loudness"/> does), which a test checks by mixing a level offline.
/// </summary>
internal static class MixLevels
{
    /// <summary>RMS level each part of the mix is brought to, in dBFS, at a source volume of 1.</summary>
    public static float TargetDb(AudioGroup group) => group switch
    {
        AudioGroup.Music => -20f,
        AudioGroup.Ambience => -30f,
        _ => -14f,
    };

    /// <summary>Engine, street and traffic while the bus drives, the music left out (integrated loudness).</summary>
    public const float DrivingLufs = -20f;
    /// <summary>How far the driving sound may stray from <see cref="DrivingLufs"/>.</summary>
    public const float DrivingToleranceLu = 3f;
    /// <summary>The music sits at least this far under the driving sound while the bus drives.</summary>
    public const float MusicUnderDrivingLu = 3f;
    /// <summary>The bus horn lifts the mix at least this far over the engine and street it sounds over.</summary>
    public const float HornOverRestLu = 3f;
    /// <summary>No sample of the whole mix at the default volume goes over this (dBFS): headroom the limiter never needs.</summary>
    public const float PeakDbfs = -3.5f;
}
