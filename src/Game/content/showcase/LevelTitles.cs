namespace CityBus.Game.Content;

/// <summary>Each level's name and its one line, shown as the level opens; entry L is level index L.</summary>
public static class LevelTitles
{
    public static readonly (string Name, string Line)[] All =
    [
        ("Central Station", "Your first shift starts here"),
        ("Lights Across Town", "One pick-up, and a garage that can fit your lights"),
        ("The Paint Shop", "Call at the depot garage for a fresh coat"),
        ("Four Stops", "A busy route, and a double-decker waiting on the way"),
        ("Forest Green", "A long street, a full stop and a new coat of paint"),
        ("Roadworks", "A crowd to carry, and a street being cleared ahead"),
        ("Running Late", "Passengers hurrying for the bus: wait for them"),
        ("The Corner Stop", "A short run with a view at the end"),
        ("Accident Ahead", "There has been a crash on the way: take care"),
        ("The Last Run", "Your final route: two pick-ups and home"),
    ];
}
