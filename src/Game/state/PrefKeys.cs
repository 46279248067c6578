namespace CityBus.Game;

/// <summary>Every preference key the game reads, writes or deletes. Values are flags: only 1 means set.</summary>
public static class PrefKeys
{
    // Fixed spellings (players' saved progress): see "Fixed names" in docs/ARCHITECTURE.md.
    public const string Save = "Save";
    public const string MyControl = "MyControl";
    public const string Bg = "Bg";
    public const string Light = "light";
    public const string Cangebus = "Cangebus";
    public const string Busme = "busme";
    public const string Texbus = "texbus";
    public const string Texbus1 = "texbus1";
    public const string Texbus2 = "texbus2";

    /// <summary>Deleted, in this order, each time the main menu starts: the upgrades and music choice of one visit.</summary>
    public static readonly string[] PerRun = [Cangebus, Texbus, Busme, Texbus1, Texbus2, Bg, Light];

    /// <summary>"level" followed by the 0-based index in decimal: level0 .. level9.</summary>
    public static string Completion(int levelIndex) => "level" + levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsSet(this CityBus.Engine.IPreferences prefs, string key) => prefs.GetInt(key) == 1;
}
