namespace CityBus.Game;

/// <summary>
/// What the offer panels' buttons do besides answering: the answers leave the panel up, so each
/// button also hides its panel, and the prompt left after the garage hands the controls back.
/// </summary>
public sealed partial class upgrade
{
    /// <summary>Hides the panel of offer <paramref name="offer"/> (1 to 6); bound after that offer's yes and no.</summary>
    public void HidePanel(int offer)
    {
        var panels = G.changebus;
        if (offer >= 1 && offer <= panels.Length) panels[offer - 1].SetActive(false);
    }

    /// <summary>
    /// The button on `reverse`, the prompt shown when the garage offer ends: the bus was only braked
    /// there and its engine kept running, so the controls coming back is all the drive needs.
    /// </summary>
    public void ReverseOut()
    {
        G.reverse.SetActive(false);
        G.ui.SetActive(true);
    }
}
