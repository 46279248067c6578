namespace CityBus.Game;

/// <summary>How the autopilot answers an upgrade offer.</summary>
public enum Answer { No, Yes }

/// <summary>The names the autopilot knows the level by: the button operations it presses (its zones are <see cref="ZoneTags"/>).</summary>
public static class AutopilotTables
{
    /// <summary>
    /// Operations that give the drive back, in the order they are tried: the start button, leaving the
    /// pause panel, skipping the station intro, and the button that ends a garage scene.
    /// </summary>
    public static readonly string[] DriveBack =
        [nameof(Gameplay.StartDriving), nameof(Gameplay.Resume), nameof(Gameplay.Skip), nameof(upgrade.ReverseOut)];

    /// <summary>The completion panel's button that moves on to the following level.</summary>
    public const string NextLevel = nameof(Gameplay.Next);

    /// <summary>The completion panel's button that leaves the level for the main menu.</summary>
    public const string Home = nameof(Gameplay.Home);

    /// <summary>The privacy notice's accept button: it records consent; its other binding closes the notice.</summary>
    public const string AcceptPrivacy = nameof(Menu.Save);

    /// <summary>The main menu's way on to the mode selection.</summary>
    public const string Play = nameof(Menu.Play);

    /// <summary>The mode selection's way on to the level list.</summary>
    public const string Levels = nameof(Menu.Levels);

    /// <summary>The level list's button binding for a level index, as the menu scene binds it: "SelectLevel(3)".</summary>
    public static string SelectLevel(int level) => $"{nameof(LevelSelection.SelectLevel)}({level})";

    /// <summary>Whether a binding picks some level from the level list.</summary>
    public static bool IsLevelPick(string operation) => operation.StartsWith(nameof(LevelSelection.SelectLevel) + "(", StringComparison.Ordinal);

    /// <summary>Zones the autopilot watches: stops, offers and scenes (see <see cref="ZoneTags"/>).</summary>
    public static bool IsZoneTag(string tag) => ZoneTags.PilotWatches(tag);

    /// <summary>"Yes", "Yes2" .. "Yes6" (and "No" ...): the word followed by nothing or by digits only.</summary>
    public static bool IsAnswer(string operation, Answer answer)
    {
        var word = answer == Answer.Yes ? "Yes" : "No";
        if (!operation.StartsWith(word, StringComparison.Ordinal)) return false;
        for (var i = word.Length; i < operation.Length; i++)
            if (!char.IsAsciiDigit(operation[i])) return false;
        return true;
    }
}
