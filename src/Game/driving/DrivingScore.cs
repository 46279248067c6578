using System.Globalization;

namespace CityBus.Game;

/// <summary>How a level was driven: the figures the completion panel reports, and its one to three stars.</summary>
public sealed record DrivingScore(double Seconds, int Passengers, int Touches, int PavementHits, int HarshBrakes, int Stars, int RedLights = 0)
{
    /// <summary>
    /// What earns the stars, best first: a drive gets the stars of the first row it keeps within. A
    /// careful drive that touches nobody and stops at every red light earns two however long it takes
    /// and however many kerbs it clips; three want a tidy drive on time too. The completion panel shows the rows.
    /// </summary>
    public static readonly StarRule[] StarRules =
    [
        new(3, MostTouches: 0, MostKerbs: 2, OnTime: true, "no touches or red lights, at most 2 kerbs or harsh stops, on time"),
        new(2, MostTouches: 0, MostKerbs: int.MaxValue, OnTime: false, "no touches or red lights"),
        new(2, MostTouches: 1, MostKerbs: 4, OnTime: true, "at most 1 touch or red light and 4 kerbs or harsh stops, on time"),
        new(1, MostTouches: int.MaxValue, MostKerbs: int.MaxValue, OnTime: false, "the level finished"),
    ];

    /// <summary>
    /// Stars for a drive: those of the first of <see cref="StarRules"/> it keeps within. Touches with
    /// traffic and red lights run count together, as do kerbs and harsh stops; on time is within par.
    /// </summary>
    public static int StarsFor(double seconds, double par, int touches, int pavementHits, int harshBrakes, int redLights = 0)
    {
        foreach (var rule in StarRules)
            if (rule.KeptBy(seconds, par, touches + redLights, pavementHits + harshBrakes)) return rule.Stars;
        return 1;
    }

    /// <summary>
    /// The panel's lines on what earns the stars: each row above one star, with whether this drive kept
    /// within it ("on time" is spelled out as the par time).
    /// </summary>
    public IEnumerable<string> RuleLines(double par) =>
        StarRules.Where(r => r.Stars > 1).Select(r =>
            $"{Count(r.Stars, "star")}: {(r.OnTime ? r.Says.Replace("on time", "within " + Clock(par), StringComparison.Ordinal) : r.Says)}"
            + (r.KeptBy(Seconds, par, Touches + RedLights, PavementHits + HarshBrakes) ? "  - yes" : $"  - no ({Missed(r, par)})"));

    /// <summary>What of a row this drive went past, each figure by its own name ("2 red lights, 5 kerbs, time 2:10"):
    /// a row counts touches with red lights and kerbs with harsh stops, but a player who touched nobody
    /// should not read "2 touches".</summary>
    private string Missed(StarRule r, double par)
    {
        var parts = new List<string>();
        if (Touches + RedLights > r.MostTouches) AddNonZero(parts, (Touches, "touch", "touches"), (RedLights, "red light", null));
        if (PavementHits + HarshBrakes > r.MostKerbs) AddNonZero(parts, (PavementHits, "kerb", null), (HarshBrakes, "harsh stop", null));
        if (r.OnTime && Seconds > par) parts.Add("time " + Clock(Seconds));
        return string.Join(", ", parts);
    }

    private static void AddNonZero(List<string> parts, params (int N, string One, string? Many)[] figures)
    {
        foreach (var (n, one, many) in figures)
            if (n > 0) parts.Add(Count(n, one, many));
    }

    /// <summary>"4:10"; with no par (no route) "any time".</summary>
    private static string Clock(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds > 1e7) return "any time";
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00}");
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

/// <summary>
/// One row of the star table: the stars, the most touches with traffic and red lights run together, the
/// most kerbs and harsh stops together, whether the time must be within par, and the words for the panel.
/// </summary>
public sealed record StarRule(int Stars, int MostTouches, int MostKerbs, bool OnTime, string Says)
{
    /// <summary>Whether a drive with these touches (red lights with them) and kerbs (harsh stops with them) keeps within the row.</summary>
    public bool KeptBy(double seconds, double par, int touches, int kerbs) =>
        touches <= MostTouches && kerbs <= MostKerbs && (!OnTime || seconds <= par);
}
