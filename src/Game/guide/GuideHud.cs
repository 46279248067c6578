using System.Globalization;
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

    public void FrameUpdate(float dt)
    {
        _sinceRefresh += dt;
        if (_sinceRefresh < RefreshEvery || Watch?.Guide is not { } guide) return;
        _sinceRefresh = 0;
        if (Speed is not null) Speed.Text = $"{Watch.SpeedKmh.ToString("0", CultureInfo.InvariantCulture)} km/h";
        if (Stop is not null) Stop.Text = StopText(Watch, guide);
        if (Time is not null) Time.Text = "Time " + Clock(Watch.LevelTime);
        if (Prompt is not null)
        {
            var text = Watch.Prompt();
            Prompt.Text = text;
            Prompt.Color = Watch.Warning ? Rgba.Hex(0xffb3a7) : Rgba.White;
            if (PromptBack is not null) PromptBack.Enabled = text.Length > 0;
        }
    }

    private static string StopText(RouteWatch w, RouteGuide g)
    {
        var n = g.Stops.Count;
        if (w.Done) return $"All {n} stops done";
        var stop = g.Stops[w.Served];
        var d = MathF.Max(0, stop.S - w.Tracker!.Progress);
        return $"Stop {w.Served + 1} of {n}: {stop.Street}, {RouteGuide.Metres(d)}";
    }

    /// <summary>Minutes and seconds, as a stopwatch shows them.</summary>
    public static string Clock(double seconds)
    {
        var s = (int)Math.Max(0, seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}
