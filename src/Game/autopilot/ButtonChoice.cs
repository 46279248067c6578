using CityBus.Engine;

namespace CityBus.Game;

public enum ButtonKind { None, NextLevel, Answer, DriveBack }

/// <summary>
/// Which of the buttons on screen the autopilot presses this frame, as a player would: on the
/// completion panel only the next-level button (and only while there are levels left to play);
/// otherwise an offer's asked answer first, then whatever hands the drive back. Never pause,
/// restart, home or any other control.
/// </summary>
public static class ButtonChoice
{
    public static (UiButton? Button, ButtonKind Kind) Choose(
        IEnumerable<UiButton> buttons, bool completionShown, int level, int? through, Answer answer,
        Func<UiButton, ButtonKind, bool>? allowed = null)
    {
        var live = buttons.Where(b => b.CanPress).ToList();
        bool Ok(UiButton b, ButtonKind k) => allowed?.Invoke(b, k) ?? true;

        if (completionShown)
        {
            if (through is not { } last || level >= last) return (null, ButtonKind.None);
            var next = live.FirstOrDefault(b => b.Bindings.Contains(AutopilotTables.NextLevel) && Ok(b, ButtonKind.NextLevel));
            return next is null ? (null, ButtonKind.None) : (next, ButtonKind.NextLevel);
        }

        var reply = live.FirstOrDefault(b => b.Bindings.Any(n => AutopilotTables.IsAnswer(n, answer)) && Ok(b, ButtonKind.Answer));
        if (reply is not null) return (reply, ButtonKind.Answer);

        foreach (var name in AutopilotTables.DriveBack)
        {
            var b = live.FirstOrDefault(x => x.Bindings.Contains(name) && Ok(x, ButtonKind.DriveBack));
            if (b is not null) return (b, ButtonKind.DriveBack);
        }
        return (null, ButtonKind.None);
    }
}
