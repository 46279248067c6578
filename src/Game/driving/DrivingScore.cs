using System.Globalization;

namespace CityBus.Game;

/// <summary>How a level was driven: the figures the completion panel reports, and its one to three stars.</summary>
public sealed record DrivingScore(double Seconds, int Passengers, int Touches, int PavementHits, int HarshBrakes, int Stars, int RedLights = 0)
{
    /// <summary>Faults a clean drive stays within for three stars, and for two.</summary>
    public const int CleanFaults = 1, FairFaults = 4;

    /// <summary>
    /// Stars for a drive: three, less one past a clean drive's faults, one more past a fair drive's, and
    /// one for a time over par. A touch with traffic or a red light run counts as two faults, a kerb or a harsh stop as one.
    /// </summary>
    public static int StarsFor(double seconds, double par, int touches, int pavementHits, int harshBrakes, int redLights = 0)
    {
        var faults = 2 * (touches + redLights) + pavementHits + harshBrakes;
        var stars = 3;
        if (faults > CleanFaults) stars--;
        if (faults > FairFaults) stars--;
        if (seconds > par) stars--;
        return Math.Max(1, stars);
    }

    /// <summary>Better is more stars, then less time.</summary>
    public bool Beats(DrivingScore other) => Stars != other.Stars ? Stars > other.Stars : Seconds < other.Seconds;

    /// <summary>The figures; red lights only once one was run, so a line without signals reads as before.</summary>
    public string ReportLine() =>
        $"{Count(Passengers, "passenger")}   {Count(Touches, "touch", "touches")} with traffic   {Count(PavementHits, "kerb")}   {Count(HarshBrakes, "harsh stop")}"
        + (RedLights > 0 ? $"   {Count(RedLights, "red light")}" : "");

    /// <summary>"1 kerb", "3 kerbs".</summary>
    private static string Count(int n, string one, string? many = null) =>
        string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many ?? one + "s")}");
}
