using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>Shows its object's panels and labels for a few seconds each time it is shown (a level's title card, a news ticker).</summary>
public sealed class BriefCard : Component, IFrameUpdate
{
    public float Seconds { get; set; } = 5f;

    private float _t;
    private UiElement[]? _elements;

    protected override void OnShown() => _t = 0;

    public void FrameUpdate(float dt)
    {
        _elements ??= Object.SelfAndDescendants().SelectMany(o => o.GetComponents<UiElement>()).ToArray();
        if (_t > Seconds) return;
        _t += dt;
        foreach (var e in _elements) e.Enabled = _t <= Seconds;
    }
}
