using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// The lit board over the bus's windscreen: the level's line number and the street of its next stop,
/// changed as each stop is served. Street names come from the same place as the stops' and the guide's.
/// </summary>
public sealed class DestinationBoard : Component, IFrameUpdate
{
    /// <summary>Characters every board holds, so each keeps the board's shape whatever it says.</summary>
    public const int Width = 14;
    /// <summary>How a board shortens the street kinds, as boards do to fit.</summary>
    private static readonly (string Word, string Short)[] Shortened = [("Street", "St"), ("Avenue", "Ave"), ("Road", "Rd"), ("Lane", "Ln")];

    public Material Board = null!;
    public RouteWatch Watch = null!;
    private int _shown = -1;
    private readonly Dictionary<int, Texture> _made = [];

    /// <summary>What the board says for a level heading to a stop on <paramref name="street"/>: upper case, at most <see cref="Width"/> characters.</summary>
    public static string Text(int level, string street)
    {
        foreach (var (word, shortWord) in Shortened) street = street.Replace(word, shortWord, StringComparison.Ordinal);
        var text = $"{CityData.LineNumbers[level].ToString(System.Globalization.CultureInfo.InvariantCulture)} {street}".ToUpperInvariant();
        return text.Length > Width ? text[..Width] : text.PadRight(Width);
    }

    public void FrameUpdate(float dt)
    {
        if (Watch.Guide is not { Stops.Count: > 0 } guide) return;
        var next = Math.Min(Watch.Served, guide.Stops.Count - 1);
        if (next == _shown) return;
        _shown = next;
        if (!_made.TryGetValue(next, out var board))
            _made[next] = board = DotMatrix.Board($"destination{next}", Text(guide.Route.Level, guide.Stops[next].Street));
        Board.MainTexture = board;
    }
}
