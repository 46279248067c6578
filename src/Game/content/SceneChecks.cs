/*
 * Walks a table of registry field names and minimum lengths, reads each field of a Gameplay by
 * reflection, and gathers every gap as a message. Problems does the collecting, adding stricter
 * checks for levels, bus variants and passengers, and Verify turns a non-empty result into one
 * exception. UnresolvedBindings is a separate query over a built Scene: it returns its findings
 * and Verify doesn't call it. Nothing here changes the scene or the registry, but the checks only
 * mean something once the fields have been bound.
 */
using System.Collections;
using System.Reflection;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Load-time checks of the level scene: every registry entry the game code uses is bound, arrays have
/// the lengths their indices need, and every bus child path resolves on every variant. A gap is a
/// load error that names it. Button bindings and component fields bound by name are listed apart.
/// </summary>
public static class SceneChecks
{
    /// <summary>
    /// Short alias that keeps the table readable; it follows CityData.LevelCount, so adding a level
    /// raises the required lengths with it.
    /// </summary>
    private const int L = CityData.LevelCount;

    /// <summary>Registry entries and the least length each array needs (0: a single reference; L: one per level, pickParking three boarding zones more).</summary>
    public static readonly (string Entry, int Length)[] Entries =
    [
        (nameof(Gameplay.startposition), L), (nameof(Gameplay.pickposition), L), (nameof(Gameplay.dropposition), L), (nameof(Gameplay.Player), 3), (nameof(Gameplay.pickParking), L + 3),
        (nameof(Gameplay.dropparking), L), (nameof(Gameplay.passenger), CityData.PassengerCount), (nameof(Gameplay.levels), L), (nameof(Gameplay.otherposition), 4), (nameof(Gameplay.dropposition1), L),
        (nameof(Gameplay.dropparking1), L), (nameof(Gameplay.changecolour), 3), (nameof(Gameplay.pickParking1), L), (nameof(Gameplay.pickposition1), L), (nameof(Gameplay.arrow1), 1),
        (nameof(Gameplay.MILTANsound), L), (nameof(Gameplay.dropposition2), L), (nameof(Gameplay.dropparking2), L), (nameof(Gameplay.audi), 3), (nameof(Gameplay.levelcam), 1),
        (nameof(Gameplay.light1), 3), (nameof(Gameplay.mus), 4), (nameof(Gameplay.cont), 4), (nameof(Gameplay.changebus), Upgrades.All.Length), (nameof(Gameplay.Alllight), 3), (nameof(Gameplay.bus1mat), 3), (nameof(Gameplay.newtex), 11),
        (nameof(Gameplay.allsound), 1),
        (nameof(Gameplay.level1animation), 0), (nameof(Gameplay.Rcc), 0), (nameof(Gameplay.Rcc1), 0), (nameof(Gameplay.set1le), 0), (nameof(Gameplay.walk1le), 0), (nameof(Gameplay.loadind), 0), (nameof(Gameplay.upgrade), 0),
        (nameof(Gameplay.trigbus), 0), (nameof(Gameplay.complete), 0), (nameof(Gameplay.announcementsoun), 0), (nameof(Gameplay.stationsound), 0), (nameof(Gameplay.arrow), 0), (nameof(Gameplay.firework), 0),
        (nameof(Gameplay.ui), 0), (nameof(Gameplay.environment), 0), (nameof(Gameplay.carhorn), 0), (nameof(Gameplay.spray), 0), (nameof(Gameplay.buschange), 0), (nameof(Gameplay.dooropen), 0), (nameof(Gameplay.ligh), 0),
        (nameof(Gameplay.garagecam), 0), (nameof(Gameplay.spray1), 0), (nameof(Gameplay.level3cam), 0), (nameof(Gameplay.buschange2), 0), (nameof(Gameplay.level6cam), 0), (nameof(Gameplay.box), 0),
        (nameof(Gameplay.level7), 0), (nameof(Gameplay.box7), 0), (nameof(Gameplay.level7cam), 0), (nameof(Gameplay.level9cam), 0), (nameof(Gameplay.box9), 0), (nameof(Gameplay.reporter), 0), (nameof(Gameplay.pause), 0),
        (nameof(Gameplay.traffic), 0), (nameof(Gameplay.reverse), 0), (nameof(Gameplay.level3tr), 0), (nameof(Gameplay.startbuttion), 0), (nameof(Gameplay.sparrow), 0), (nameof(Gameplay.traffic2), 0),
        (nameof(Gameplay.doorcl), 0), (nameof(Gameplay.loading), 0), (nameof(Gameplay.level2cam), 0), (nameof(Gameplay.Skip1), 0), (nameof(Gameplay.Door), 0), (nameof(Gameplay.bg), 0), (nameof(Gameplay.endingsound), 0),
        (nameof(Gameplay.startbutton), 0),
    ];

    /// <summary>Throws naming every missing entry, short array, empty element or missing bus path.</summary>
    public static void Verify(Gameplay g)
    {
        // All gaps are gathered before throwing, so one load attempt shows the full list instead
        // of only the first.
        var problems = Problems(g);
        if (problems.Count > 0)
            throw new InvalidOperationException("level scene is incomplete: " + string.Join("; ", problems));
    }

    /// <summary>
    /// Returns an empty list when the scene is complete. Use this rather than Verify to inspect the
    /// gaps without an exception.
    /// </summary>
    public static List<string> Problems(Gameplay g)
    {
        var problems = new List<string>();
        foreach (var (entry, length) in Entries)
        {
            // nameof makes the compiler check that the member exists, but this lookup finds only
            // public instance fields. Turning an entry into a property would still compile and
            // then be reported here as missing.
            var field = typeof(Gameplay).GetField(entry, BindingFlags.Public | BindingFlags.Instance);
            var value = field?.GetValue(g);
            // A missing field also leaves value null, so this test has to come before the next one
            // for the message to name the right cause.
            if (field is null) { problems.Add($"registry has no entry '{entry}'"); continue; }
            if (value is null) { problems.Add($"'{entry}' is not bound"); continue; }
            // A single reference is done once it is non-null; its length in the table isn't looked
            // at.
            if (value is not IList list) continue;
            // The length is a minimum, so longer lists pass. Every element is still checked for
            // null, including those past the minimum and those of a list whose table length is 0.
            if (list.Count < length) problems.Add($"'{entry}' has {list.Count} entries, needs {length}");
            for (var i = 0; i < list.Count; i++)
                if (list[i] is null) problems.Add($"'{entry}[{i}]' is not bound");
        }
        // The table would accept extra levels; this entry must match the count exactly, so one too
        // many is reported as well.
        if (g.levels.Length != CityData.LevelCount) problems.Add($"'levels' has {g.levels.Length} entries, must be exactly {CityData.LevelCount}");
        for (var v = 0; v < g.Player.Length; v++)
        {
            // An empty slot was already reported by the loop above, so it is skipped rather than
            // repeated once per path.
            if (g.Player[v] is not { } bus) continue;
            foreach (var path in BusLayout.UsedPaths)
                if (!bus.TryChild(path, out _)) problems.Add($"'Player[{v}]' has no child {path}");
            // Only a door that was found is tested for an animator, so a missing door doesn't
            // produce this second message.
            if (bus.TryChild(BusLayout.Door, out var door) && door!.GetComponent<Animator>() is null) problems.Add($"'Player[{v}]{BusLayout.Door}' has no animator");
        }
        // Null passengers were reported above. One message covers either component being absent,
        // and i is the array index, so it points to the exact slot.
        foreach (var (i, p) in g.passenger.Select((p, i) => (i, p)))
            if (p is not null && (p.GetComponent<PathFollower>() is null || p.GetComponent<Animator>() is null))
                problems.Add($"'passenger[{i}]' needs a path follower and an animator");
        return problems;
    }

    /// <summary>Button operations and component fields bound by name that found nothing to bind to.</summary>
    public static List<string> UnresolvedBindings(Scene scene)
    {
        // Each button entry is prefixed with its object's name, for example "horn-button: x" for
        // an unresolved operation x. SceneData entries are added unchanged.
        var list = scene.AllComponents<UiButton>().SelectMany(b => b.Unresolved.Select(u => $"{b.Object.Name}: {u}")).ToList();
        list.AddRange(scene.AllComponents<SceneData>().SelectMany(d => d.UnresolvedFields));
        return list;
    }
}
