using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The driving report over the completion panel: the drive's stars and figures, and the level's best.
/// (The panel's own report line gives the level's time.)
/// Filled once, when the panel shows; the best is kept then.
/// </summary>
public sealed class ScoreReport : Component, IFrameUpdate
{
    public DriveLog? Log;
    public SceneObject? Panel;
    public UiLabel? Headline;
    public UiLabel? Figures;
    /// <summary>What each star needs and which this drive met, a line a row.</summary>
    public UiLabel[] Rules = [];

    public DrivingScore? Shown { get; private set; }

    public void FrameUpdate(float dt)
    {
        if (Shown is not null || Log is null || Panel is not { ActiveInHierarchy: true }) return;
        var score = Shown = Log.Score();
        var level = LevelSelection.LevelNo;
        var results = BestResults.Of(Host);
        var before = results.For(level);
        var better = results.Offer(level, score);
        var stars = $"{score.Stars} of 3 stars";
        if (Headline is not null)
            Headline.Text = before is null ? $"Driving: {stars}, your first drive of this route"
                : better ? $"Driving: {stars}, a new best (was {before.Stars})"
                : $"Driving: {stars}   Best so far: {before.Stars} of 3";
        if (Figures is not null) Figures.Text = score.ReportLine();
        var rules = score.RuleLines(DriveLog.Par(Log.Watch?.Guide)).ToList();
        for (var i = 0; i < Rules.Length; i++) Rules[i].Text = i < rules.Count ? rules[i] : "";
    }
}
