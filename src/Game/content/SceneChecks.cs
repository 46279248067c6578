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
    private const int L = CityData.LevelCount;

    /// <summary>Registry entries and the least length each array needs (0: a single reference; L: one per level, pickParking three boarding zones more).</summary>
    public static readonly (string Entry, int Length)[] Entries =
    [
        ("startposition", L), ("pickposition", L), ("dropposition", L), ("Player", 3), ("pickParking", L + 3),
        ("dropparking", L), ("passenger", CityData.PassengerCount), ("levels", L), ("otherposition", 4), ("dropposition1", L),
        ("dropparking1", L), ("changecolour", 3), ("pickParking1", L), ("pickposition1", L), ("arrow1", 1),
        ("MILTANsound", L), ("dropposition2", L), ("dropparking2", L), ("audi", 3), ("levelcam", 1),
        ("light1", 3), ("mus", 4), ("cont", 4), ("changebus", 6), ("Alllight", 3), ("bus1mat", 3), ("newtex", 11),
        ("allsound", 1),
        ("level1animation", 0), ("Rcc", 0), ("Rcc1", 0), ("set1le", 0), ("walk1le", 0), ("loadind", 0), ("upgrade", 0),
        ("trigbus", 0), ("complete", 0), ("announcementsoun", 0), ("stationsound", 0), ("arrow", 0), ("firework", 0),
        ("ui", 0), ("environment", 0), ("carhorn", 0), ("spray", 0), ("buschange", 0), ("dooropen", 0), ("ligh", 0),
        ("garagecam", 0), ("spray1", 0), ("level3cam", 0), ("buschange2", 0), ("level6cam", 0), ("box", 0),
        ("level7", 0), ("box7", 0), ("level7cam", 0), ("level9cam", 0), ("box9", 0), ("reporter", 0), ("pause", 0),
        ("traffic", 0), ("reverse", 0), ("level3tr", 0), ("startbuttion", 0), ("sparrow", 0), ("traffic2", 0),
        ("doorcl", 0), ("loading", 0), ("level2cam", 0), ("Skip1", 0), ("Door", 0), ("bg", 0), ("endingsound", 0),
        ("startbutton", 0),
    ];

    /// <summary>Throws naming every missing entry, short array, empty element or missing bus path.</summary>
    public static void Verify(Gameplay g)
    {
        var problems = Problems(g);
        if (problems.Count > 0)
            throw new InvalidOperationException("level scene is incomplete: " + string.Join("; ", problems));
    }

    public static List<string> Problems(Gameplay g)
    {
        var problems = new List<string>();
        foreach (var (entry, length) in Entries)
        {
            var field = typeof(Gameplay).GetField(entry, BindingFlags.Public | BindingFlags.Instance);
            var value = field?.GetValue(g);
            if (field is null) { problems.Add($"registry has no entry '{entry}'"); continue; }
            if (value is null) { problems.Add($"'{entry}' is not bound"); continue; }
            if (value is not IList list) continue;
            if (list.Count < length) problems.Add($"'{entry}' has {list.Count} entries, needs {length}");
            for (var i = 0; i < list.Count; i++)
                if (list[i] is null) problems.Add($"'{entry}[{i}]' is not bound");
        }
        if (g.levels.Length != CityData.LevelCount) problems.Add($"'levels' has {g.levels.Length} entries, must be exactly {CityData.LevelCount}");
        for (var v = 0; v < g.Player.Length; v++)
        {
            if (g.Player[v] is not { } bus) continue;
            foreach (var path in BusLayout.UsedPaths)
                if (!bus.TryChild(path, out _)) problems.Add($"'Player[{v}]' has no child {path}");
            if (bus.TryChild(BusLayout.Door, out var door) && door!.GetComponent<Animator>() is null) problems.Add($"'Player[{v}]{BusLayout.Door}' has no animator");
        }
        foreach (var (i, p) in g.passenger.Select((p, i) => (i, p)))
            if (p is not null && (p.GetComponent<PathFollower>() is null || p.GetComponent<Animator>() is null))
                problems.Add($"'passenger[{i}]' needs a path follower and an animator");
        return problems;
    }

    /// <summary>Button operations and component fields bound by name that found nothing to bind to.</summary>
    public static List<string> UnresolvedBindings(Scene scene)
    {
        var list = scene.AllComponents<UiButton>().SelectMany(b => b.Unresolved.Select(u => $"{b.Object.Name}: {u}")).ToList();
        list.AddRange(scene.AllComponents<SceneData>().SelectMany(d => d.UnresolvedFields));
        return list;
    }
}
