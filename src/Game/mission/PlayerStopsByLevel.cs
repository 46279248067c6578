using CityBus.Engine;
using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// What each stop does on each level, as one table: who boards (the stop's passengers in
/// <see cref="CityData.Boarding"/>), what shows, which stop's zone comes next, and the waits between.
/// A stop with no row does only what every stop does.
/// </summary>
public sealed partial class Player
{
    private const string Late = BusLayout.DropOffsLate;
    private const string Drops = BusLayout.DropOffs;

    /// <summary>One step of a stop's own part: it acts, and a wait gives its seconds.</summary>
    private delegate float? StopStep(Player bus, int[] boarding);

    private static readonly Dictionary<(int Level, string Stop), StopStep[]> StopSteps = new()
    {
        [(0, ZoneTags.Pick)] = [Walk, Next(ZoneTags.Drop1)],
        [(1, ZoneTags.Pick)] = [Next(ZoneTags.Drop2), Wait(2f), SeatSwap, Walk, Wait(3f)],
        [(2, ZoneTags.Pick)] = [Next(ZoneTags.Drop1), Wait(2f), SeatSwap, Walk, Wait(3f)],
        [(3, ZoneTags.Pick)] = [Next(ZoneTags.Pick1), Wait(2f), SeatSwap, Walk, Wait(3f)],
        [(3, ZoneTags.Pick1)] = [Boarding, Walk, Next(ZoneTags.Drop2)],
        [(4, ZoneTags.Pick)] = [Boarding, Walk, Next(ZoneTags.Drop2)],
        [(6, ZoneTags.Pick)] = [Boarding, Walk, Next(ZoneTags.Drop2)],
        [(7, ZoneTags.Pick)] = [SeatSwap, Walk, Next(ZoneTags.Drop2), Wait(3f)],
        // The city traffic stays off for the rest of the level from here.
        [(8, ZoneTags.Pick)] = [Do(_ => G.traffic.SetActive(false)), SeatSwap, Next(ZoneTags.Drop2), Walk, Wait(3f)],
        [(9, ZoneTags.Pick)] = [SeatSwap, Next(ZoneTags.Pick1), Walk, Wait(3f)],
        [(9, ZoneTags.Pick1)] = [Next(ZoneTags.Drop2), Wait(2f), SeatSwap, Walk, Wait(3f)],

        [(0, ZoneTags.Drop1)] = [ShowPart(Drops + "/0"), Next(ZoneTags.Drop2)],
        [(5, ZoneTags.Drop1)] = [ShowPart(Late + "/0"), ShowPart(Late + "/3"), Next(ZoneTags.Drop3), Wait(2f)],
        [(6, ZoneTags.Drop1)] = [ShowPart(Late + "/1"), ShowPart(Late + "/3"), Next(ZoneTags.Pick), Wait(2f)],
        [(5, ZoneTags.Drop3)] = [ShowPart(Late + "/2"), ShowPart(Late + "/5"), Next(ZoneTags.Drop2), Wait(2f)],

        [(0, ZoneTags.Drop2)] = [ShowPart(Drops + "/1")],
        [(1, ZoneTags.Drop2)] = [ShowPart(Drops + "/0")],
        [(2, ZoneTags.Drop2)] = [ShowPart(Drops + "/2")],
        [(3, ZoneTags.Drop2)] = [ShowPart(Drops + "/1"), Wait(2f), ShowPart(Drops + "/0")],
        [(4, ZoneTags.Drop2)] = [ShowPart(Drops + "/4")],
        [(5, ZoneTags.Drop2)] = [ShowPart(Late + "/1"), ShowPart(Late + "/4")],
        [(6, ZoneTags.Drop2)] = [ShowPart(Late + "/0"), ShowPart(Late + "/5")],
        // The level's closing shot: a scene camera over the stop, with the interior hidden meanwhile.
        [(7, ZoneTags.Drop2)] =
        [
            Audi(false), HidePart(BusLayout.Boarding), Do(_ => G.levelcam[0].SetActive(true)), Wait(6f),
            ShowPart(BusLayout.Boarding), Do(_ => G.levelcam[0].SetActive(false)), ShowPart(Drops + "/6"), Audi(true),
        ],
        [(8, ZoneTags.Drop2)] = [ShowPart(Drops + "/0")],
        [(9, ZoneTags.Drop2)] = [ShowPart(Drops + "/1")],
    };

    /// <summary>The own part of stop <paramref name="stop"/> on the selected level, step by step.</summary>
    private IEnumerator<float> StopActions(string stop)
    {
        if (!StopSteps.TryGetValue((L, stop), out var steps)) yield break;
        var boarding = BoardingAt(L, stop);
        foreach (var step in steps)
            if (step(this, boarding) is { } wait) yield return wait;
    }

    private static int[] BoardingAt(int level, string stop) =>
        Array.Find(CityData.Boarding, b => b.Level == level && b.Stop == stop).Passengers ?? [];

    private static float? Walk(Player bus, int[] boarding)
    {
        StartWalking(boarding);
        return null;
    }

    private static float? SeatSwap(Player bus, int[] boarding)
    {
        bus.SeatSwap();
        return null;
    }

    private static float? Boarding(Player bus, int[] boarding)
    {
        bus.EnableBoardingAnimation();
        return null;
    }

    private static StopStep Wait(float seconds) => (_, _) => seconds;

    private static StopStep Do(Action<Player> act) => (bus, _) =>
    {
        act(bus);
        return null;
    };

    /// <summary>Shows the zone of stop <paramref name="stop"/> on the selected level: the stop to drive to next.</summary>
    private static StopStep Next(string stop) => Do(_ => NextZones(stop)[L].SetActive(true));

    private static SceneObject[] NextZones(string stop) => stop switch
    {
        ZoneTags.Pick => G.pickParking,
        ZoneTags.Pick1 => G.pickParking1,
        ZoneTags.Drop1 => G.dropparking,
        ZoneTags.Drop2 => G.dropparking1,
        ZoneTags.Drop3 => G.dropparking2,
        _ => throw new ArgumentException($"no stop zone is tagged '{stop}'", nameof(stop)),
    };

    private static StopStep ShowPart(string path) => Do(bus => bus.Show(path));
    private static StopStep HidePart(string path) => Do(bus => bus.Hide(path));
    private static StopStep Audi(bool on) => Do(_ => SetAudi(on));

    /// <summary>
    /// Switches the first three audi objects together, so a hide must be paired with a later show.
    /// </summary>
    private static void SetAudi(bool on)
    {
        for (var i = 0; i < 3; i++) G.audi[i].SetActive(on);
    }
}
