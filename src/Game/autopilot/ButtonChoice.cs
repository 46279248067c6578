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
    // Plain loops: the autopilot asks every frame, and a query's iterators and closures are garbage.
    public static (UiButton? Button, ButtonKind Kind) Choose(
        IReadOnlyList<UiButton> buttons, bool completionShown, int level, int? through, Answer answer,
        Func<UiButton, ButtonKind, bool>? allowed = null)
    {
        if (completionShown)
        {
            if (through is not { } last || level >= last) return (null, ButtonKind.None);
            var next = First(buttons, AutopilotTables.NextLevel, ButtonKind.NextLevel, allowed);
            return next is null ? (null, ButtonKind.None) : (next, ButtonKind.NextLevel);
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.CanPress && AnswersWith(b, answer) && Ok(b, ButtonKind.Answer, allowed)) return (b, ButtonKind.Answer);
        }

        foreach (var name in AutopilotTables.DriveBack)
        {
            var b = First(buttons, name, ButtonKind.DriveBack, allowed);
            if (b is not null) return (b, ButtonKind.DriveBack);
        }
        return (null, ButtonKind.None);
    }

    /// <summary>Whether one of the button's operations is the answer asked for.</summary>
    public static bool AnswersWith(UiButton b, Answer answer)
    {
        foreach (var n in b.Bindings)
            if (AutopilotTables.IsAnswer(n, answer)) return true;
        return false;
    }

    private static UiButton? First(IReadOnlyList<UiButton> buttons, string operation, ButtonKind kind, Func<UiButton, ButtonKind, bool>? allowed)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.CanPress && b.Bindings.Contains(operation) && Ok(b, kind, allowed)) return b;
        }
        return null;
    }

    private static bool Ok(UiButton b, ButtonKind k, Func<UiButton, ButtonKind, bool>? allowed) => allowed?.Invoke(b, k) ?? true;
}
