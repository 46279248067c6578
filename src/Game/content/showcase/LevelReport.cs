using System.Globalization;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Fills the completion panel's report when it shows: the level's number and name, the time from the
/// start to the last stop (the driving clock the HUD shows and the stars are given by, where the level
/// has a route), and what the level opened (the next level, the upgrades taken on it).
/// After the last level the panel is the game's ending: every route driven and every upgrade earned,
/// and its next button says that it finishes. Only texts change; the panel's buttons stay bound.
/// </summary>
public sealed class LevelReport : Component, IFrameUpdate
{
    /// <summary>The upgrade keys and what each gives, in the order the offers come.</summary>
    public static readonly (string Key, string Name)[] Upgrades = Game.Upgrades.ByOffer.Select(u => (u.Key, u.Name)).ToArray();

    private const int MaxListLength = 40;

    public SceneObject? Panel { get; set; }
    /// <summary>Shown when the bus reaches the last stop: the clock stops there.</summary>
    public SceneObject? Arrival { get; set; }
    public UiLabel? Title { get; set; }
    public UiLabel? Message { get; set; }
    public UiLabel? Summary { get; set; }
    public UiLabel? Opened { get; set; }
    public UiButton? NextButton { get; set; }
    /// <summary>The route's clock: from the bus's first move to the last stop, pauses left out.</summary>
    public RouteWatch? Watch { get; set; }

    private HashSet<string> _before = new();
    private double? _arrivedAt;
    private bool _filled;

    protected override void Start() => _before = Upgrades.Where(u => Host.Prefs.IsSet(u.Key)).Select(u => u.Key).ToHashSet();

    public void FrameUpdate(float dt)
    {
        if (_arrivedAt is null && Arrival is { ActiveInHierarchy: true }) _arrivedAt = DrivenTime();
        if (_filled || Panel is not { ActiveInHierarchy: true }) return;
        _filled = true;
        var level = LevelSelection.LevelNo;
        var last = level == CityData.LevelCount - 1;
        var earned = Upgrades.Where(u => Host.Prefs.IsSet(u.Key)).ToList();
        var lines = Lines(level, _arrivedAt ?? (DrivenTime()), earned.Where(u => !_before.Contains(u.Key)).Select(u => u.Name), earned.Select(u => u.Name));
        if (Summary is not null) Summary.Text = lines.Summary;
        if (Opened is not null) Opened.Text = lines.Opened;
        if (!last) return;
        if (Title is not null) Title.Text = "The end of the line!";
        if (Message is not null) Message.Text = $"All {CityData.LevelCount} routes driven. Thank you!";
        if (NextButton is not null) NextButton.Label = "Finish";
    }

    /// <summary>The route's clock once the bus has moved; without a route, the level's time so far.</summary>
    private double DrivenTime() => Watch is { Started: true } w ? w.LevelTime : PlayedTime();

    /// <summary>The level's time so far, without the time it stood paused.</summary>
    private double PlayedTime() =>
        Host.Clock.SceneTime - (Gameplay.Instance is { } g && g.Object?.Scene == Scene ? g.PausedSeconds : 0);

    /// <summary>The report's two lines for a level finished after <paramref name="seconds"/>.</summary>
    public static (string Summary, string Opened) Lines(int level, double seconds, IEnumerable<string> takenHere, IEnumerable<string> earnedInAll)
    {
        var (name, _) = LevelTitles.All[level];
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        var summary = string.Create(CultureInfo.InvariantCulture, $"Level {level + 1}: {name}   Time {(int)t.TotalMinutes}:{t.Seconds:00}");
        if (level == CityData.LevelCount - 1)
        {
            var all = earnedInAll.ToList();
            var names = string.Join(", ", all);
            // The full list when it fits the card's line, else the count.
            return (summary, all.Count == 0 ? "Upgrades earned: none this time"
                : names.Length <= MaxListLength ? "Upgrades earned: " + names : $"Upgrades earned: {all.Count} of {Upgrades.Length}");
        }
        var opened = new List<string> { $"level {level + 2}, {LevelTitles.All[level + 1].Name}" };
        opened.AddRange(takenHere);
        return (summary, "Unlocked: " + string.Join(", ", opened));
    }
}
