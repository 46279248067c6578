using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// One button for an on/off pair: it says which side is on (and lights up when on), and a press calls
/// the operation of the other side, the same operation its own button of the pair used to call.
/// </summary>
public sealed class ToggleButton : Component, IFrameUpdate
{
    public required string Name { get; init; }
    public required Func<bool> IsOn { get; init; }
    public string OnText { get; init; } = "on";
    public string OffText { get; init; } = "off";

    /// <summary>Binds the pair to the button on this object: <paramref name="turnOn"/> while off, <paramref name="turnOff"/> while on.</summary>
    public void Bind(Component target, string turnOn, string turnOff)
    {
        var button = Object.Require<UiButton>();
        var on = target.GetType().GetMethod(turnOn, Type.EmptyTypes);
        var off = target.GetType().GetMethod(turnOff, Type.EmptyTypes);
        if (on is null || off is null) button.Unresolved.Add($"{target.GetType().Name}.{(on is null ? turnOn : turnOff)}");
        button.Bind($"{turnOn}/{turnOff}", () => (IsOn() ? off : on)?.Invoke(target, null));
    }

    public void FrameUpdate(float dt) => Show();

    private void Show()
    {
        var button = Object.Require<UiButton>();
        var on = IsOn();
        // The label is made again only when the state changes (or something else wrote it), not every frame.
        if (on != _shownOn || !ReferenceEquals(button.Label, _label))
        {
            _label = $"{Name}: {(on ? OnText : OffText)}";
            _shownOn = on;
            button.Label = _label;
        }
        button.Style = on ? ButtonStyle.Accent : ButtonStyle.Neutral;
    }

    private bool? _shownOn;
    private string? _label;

    protected override void OnCloned() => (_shownOn, _label) = (null, null);
}

/// <summary>A button that lights up only while what it does is going on (the horn while it sounds), and looks plain otherwise.</summary>
public sealed class LitWhile : Component, IFrameUpdate
{
    public required Func<bool> IsOn { get; init; }

    public void FrameUpdate(float dt) => Object.Require<UiButton>().Style = IsOn() ? ButtonStyle.Accent : ButtonStyle.Neutral;
}
