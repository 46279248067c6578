using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The conductor scenes inside the bus: a first figure, then a second one during the level's
/// announcement with the music silenced, then the second figure walks off and the music comes back
/// as the player set it.
/// </summary>
public sealed partial class Player
{
    private const float FirstFigureSeconds = 6f;
    private const float AnnouncementSeconds = 7f;

    private IEnumerator<float> Conductor() => ConductorScene(BusLayout.Conductor);

    private IEnumerator<float> Conductor2() => ConductorScene(BusLayout.Conductor2);

    private IEnumerator<float> ConductorScene(string group)
    {
        Show(group + "/0");
        yield return FirstFigureSeconds;
        G.bg.Enabled = false;
        Show(group + "/1");
        Hide(group + "/0");
        G.MILTANsound[L].SetActive(true);
        yield return AnnouncementSeconds;
        G.MILTANsound[L].SetActive(false);
        Bus(group + "/1").Require<PathFollower>().Enabled = true;
        G.bg.Enabled = !Host.Prefs.IsSet(PrefKeys.Bg);
    }
}
