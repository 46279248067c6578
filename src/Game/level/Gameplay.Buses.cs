using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// What the set-up and the upgrades both do to the buses: which variant drives, its paint and the
/// upgrade lights. Each switches objects in a fixed order, which the trace shows.
/// </summary>
public sealed partial class Gameplay
{
    /// <summary>The second bus takes over from the first; the camera follows at the second bus's distance.</summary>
    internal void SecondBusTakesOver()
    {
        Player[0].SetActive(false);
        Player[1].SetActive(true);
        ChaseRig.Distance = BusBuilder.Specs[1].ChaseDistance;
    }

    /// <summary>The third bus takes over from both; the camera distance is left as it is.</summary>
    internal void ThirdBusTakesOver()
    {
        Player[0].SetActive(false);
        Player[1].SetActive(false);
        Player[2].SetActive(true);
    }

    /// <summary>Puts paints a, b, c of <see cref="newtex"/> on the bus's three painted materials, in order.</summary>
    internal void Paint(int a, int b, int c)
    {
        bus1mat[0].MainTexture = newtex[a];
        bus1mat[1].MainTexture = newtex[b];
        bus1mat[2].MainTexture = newtex[c];
    }

    internal void AllUpgradeLights(bool on)
    {
        for (var i = 0; i < Alllight.Length; i++) Alllight[i].SetActive(on);
    }
}
