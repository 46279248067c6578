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
        button.Label = $"{Name}: {(on ? OnText : OffText)}";
        button.Style = on ? ButtonStyle.Accent : ButtonStyle.Neutral;
    }
}

/// <summary>A button that lights up only while what it does is going on (the horn while it sounds), and looks plain otherwise.</summary>
public sealed class LitWhile : Component, IFrameUpdate
{
    public required Func<bool> IsOn { get; init; }

    public void FrameUpdate(float dt) => Object.Require<UiButton>().Style = IsOn() ? ButtonStyle.Accent : ButtonStyle.Neutral;
}
