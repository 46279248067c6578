/*
 * Gives each of the fifteen zone handlers named in the tag chain an empty step list. A handler
 * returns an iterator that finishes on its first MoveNext, so Inline yields nothing and the entry
 * sequence ends in the step it began, with no wait and no change to the bus or the scene.
 */
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>The bus's reactions to offer zones, door zones, cut-scenes and boarding stops.</summary>
public sealed partial class Player
{
    /// <summary>
    /// The lone yield break makes the method an iterator, so the caller gets an enumerator it can
    /// run, not null.
    /// </summary>
    private IEnumerator<float> ZoneBus1(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneColour(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneChange(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneBus2(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneLevel6(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneLevel7(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneDoor(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneDoor2(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneColTex(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneColTex1(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneLevel2cam(BoxCollider other) { yield break; }
    private IEnumerator<float> ZoneCrash(BoxCollider other) { yield break; }
    private IEnumerator<float> ZonePick5(BoxCollider other) { yield break; }
    private IEnumerator<float> ZonePick6(BoxCollider other) { yield break; }
    private IEnumerator<float> ZonePick7(BoxCollider other) { yield break; }
}
