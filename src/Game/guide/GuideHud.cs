using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The driver's read-outs: speed, the next stop and how far it is, the level's time, and the one-line
/// prompt for the next turn or stop (or the way back to the route). Texts change a few times a second.
/// </summary>
public sealed class GuideHud : Component, IFrameUpdate
{
    private const float RefreshEvery = 0.1f;
    private float _sinceRefresh = RefreshEvery;

    public RouteWatch? Watch;
    public UiLabel? Speed;
    public UiLabel? Stop;
    public UiLabel? Time;
    public UiLabel? Prompt;
    public UiPanel? PromptBack;

    // Each read-out's words are written in place and made a new string only when they change.
    private readonly TextLine _speed = new();
    private readonly TextLine _stop = new();
    private readonly TextLine _time = new();

    public void FrameUpdate(float dt)
    {
        _sinceRefresh += dt;
        if (_sinceRefresh < RefreshEvery || Watch?.Guide is not { } guide) return;
        _sinceRefresh = 0;
        if (Speed is not null) Speed.Text = _speed.Set($"{Watch.SpeedKmh:0} km/h");
        if (Stop is not null) Stop.Text = StopText(_stop, Watch, guide);
        if (Time is not null) Time.Text = Clock(_time, "Time ", Watch.LevelTime);
        if (Prompt is not null)
        {
            var text = Watch.Prompt();
            Prompt.Text = text;
            Prompt.Color = Watch.Warning ? Rgba.Hex(0xffb3a7) : Rgba.White;
            if (PromptBack is not null) PromptBack.Enabled = text.Length > 0;
        }
    }

    private static string StopText(TextLine line, RouteWatch w, RouteGuide g)
    {
        var n = g.Stops.Count;
        if (w.Done) return line.Set($"All {n} stops done");
        var stop = g.Stops[w.Served];
        var d = MathF.Max(0, stop.S - w.Tracker!.Progress);
        return line.Set($"Stop {w.Served + 1} of {n}: {stop.Street}, {RouteGuide.Rounded(d):0} m");
    }

    /// <summary>Minutes and seconds, as a stopwatch shows them.</summary>
    public static string Clock(double seconds) => Clock(new TextLine(), "", seconds);

    private static string Clock(TextLine line, string before, double seconds)
    {
        var s = (int)Math.Max(0, seconds);
        return line.Set($"{before}{s / 60}:{s % 60:00}");
    }
}
