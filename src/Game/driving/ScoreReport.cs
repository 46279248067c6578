using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The driving report over the completion panel: the drive's stars and figures, and the level's best.
/// Filled once, when the panel shows; the best is kept then.
/// </summary>
public sealed class ScoreReport : Component, IFrameUpdate
{
    public DriveLog? Log;
    public SceneObject? Panel;
    public UiLabel? Headline;
    public UiLabel? Figures;
    public UiLabel? Best;

    public DrivingScore? Shown { get; private set; }

    public void FrameUpdate(float dt)
    {
        if (Shown is not null || Log is null || Panel is not { ActiveInHierarchy: true }) return;
        var score = Shown = Log.Score();
        var level = LevelSelection.LevelNo;
        var results = BestResults.Of(Host);
        var before = results.For(level);
        var better = results.Offer(level, score);
        if (Headline is not null) Headline.Text = $"Driving {score.StarText}   Time {GuideHud.Clock(score.Seconds)}";
        if (Figures is not null) Figures.Text = score.ReportLine();
        if (Best is not null)
            Best.Text = before is null ? "Your first drive of this route"
                : better ? $"A new best! (was {before.StarText} {GuideHud.Clock(before.Seconds)})"
                : $"Best: {before.StarText} {GuideHud.Clock(before.Seconds)}";
    }
}
