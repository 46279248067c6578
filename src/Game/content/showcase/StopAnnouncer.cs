using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The on-board announcement of a level: each time it is shown it names the next stop along the
/// route, so every stop of the level is announced by its own name rather than all by the last one.
/// </summary>
public sealed class StopAnnouncer : Component
{
    /// <summary>What the announcement says at its first, second, ... showing; the last entry repeats.</summary>
    public string[] Lines { get; set; } = [];

    private int _shown;

    protected override void OnShown()
    {
        if (Lines.Length == 0 || Object.GetComponent<UiLabel>() is not { } label) return;
        label.Text = Lines[Math.Min(_shown, Lines.Length - 1)];
        _shown++;
    }
}
