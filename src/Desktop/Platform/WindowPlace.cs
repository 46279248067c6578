namespace CityBus.Desktop;

/// <summary>A rectangle on the desktop, in screen pixels: a monitor, or a window's place.</summary>
internal readonly record struct DesktopRect(int X, int Y, int W, int H)
{
    /// <summary>Whether the two share at least <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public bool Overlaps(DesktopRect o, int w, int h) =>
        Math.Min(X + W, o.X + o.W) - Math.Max(X, o.X) >= w && Math.Min(Y + H, o.Y + o.H) - Math.Max(Y, o.Y) >= h;
}

/// <summary>Where the window opens: where it was when the game last closed, when that place can still be seen.</summary>
internal static class WindowPlace
{
    /// <summary>
    /// The strip along the window's top that must be on a monitor for the place to count: with it on
    /// screen the player can grab the title bar and drag the window back.
    /// </summary>
    private const int TitleStrip = 40, LeastSeen = 100;

    /// <summary>
    /// The saved place when its title strip is on a monitor and the window fits on the desktop; otherwise
    /// null, and the window opens at the default size where the window system puts it.
    /// </summary>
    public static DesktopRect? Restore(Settings saved, IReadOnlyList<DesktopRect> monitors)
    {
        if (saved.WindowX is not { } x || saved.WindowY is not { } y) return null;
        var place = new DesktopRect(x, y, saved.WindowWidth, saved.WindowHeight);
        var strip = place with { H = TitleStrip };
        foreach (var monitor in monitors)
            if (strip.Overlaps(monitor, LeastSeen, TitleStrip / 2) && place.W <= monitor.W && place.H <= monitor.H) return place;
        return null;
    }
}
