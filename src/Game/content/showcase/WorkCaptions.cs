namespace CityBus.Game.Content;

/// <summary>Which work notice speaks when several are up, and what it says with the others.</summary>
public static class WorkCaptions
{
    public static OneCaption Picker(Gameplay g) => new()
    {
        Order = [g.upgrade, g.buschange, g.spray, g.ligh, g.loadind],
        Together = new()
        {
            [(g.spray.Name, g.ligh.Name)] = "New paint and lights going on...",
        },
    };
}
