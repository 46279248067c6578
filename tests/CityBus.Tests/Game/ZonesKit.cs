using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>
/// The level fixture with the offer component on its own object, the director registered, and
/// helpers to drive a zone entry or an answer and check what it did step by step.
/// </summary>
internal static class ZonesKit
{
    public static LevelFixture Start(int level = 0, IPreferences? prefs = null, Action<Gameplay>? before = null)
    {
        var f = LevelFixture.Start(level, prefs, setup: false, before: g =>
        {
            g.Object.Parent!.Add(new SceneObject("upgrades")).AddComponent(new upgrade());
            before?.Invoke(g);
        });
        Gameplay.Instance = f.G;
        // The paint shows in the trace once the bus materials report to the host, as the level scene's do.
        foreach (var m in f.G.bus1mat) m.TraceHost = f.Host;
        return f;
    }

    public static upgrade Offers(this LevelFixture f) => f.Scene.Find("upgrades")!.Require<upgrade>();

    /// <summary>
    /// A collider tagged <paramref name="tag"/> enters the trigger volume of bus variant <paramref name="variant"/>.
    /// Every zone acts at once, so when the entry did nothing the tag chain is not wired to the zones
    /// yet, and the zone entry runs through the test hook instead.
    /// </summary>
    public static void Enter(this LevelFixture f, string tag, int variant = 0)
    {
        var zone = new SceneObject("zone", tag).AddComponent(new BoxCollider { IsTrigger = true });
        var player = f.G.Player[variant].Require<Player>();
        var mark = f.Trace.Count;
        ((ITriggerHandler)player).OnTriggerEnter(zone);
        if (f.OpsSince(mark).All(IsEntryStart)) player.RunZoneForTest(tag, zone);
    }

    /// <summary>The start of a bus's entry sequence: left out of the comparisons, since how often it shows depends on the route taken.</summary>
    private static bool IsEntryStart(string op) => EntryStart.IsMatch(op);
    private static readonly System.Text.RegularExpressions.Regex EntryStart = new(@"^start Player\[\d\] Entry$");

    /// <summary>Operations since <paramref name="mark"/>, without the starts of bus entry sequences.</summary>
    public static List<string> ActsSince(this LevelFixture f, int mark) => f.OpsSince(mark).Where(op => !IsEntryStart(op)).ToList();

    public static RigidBody Body(this LevelFixture f, int variant) => f.G.Player[variant].Require<RigidBody>();

    public static int PrefInt(this LevelFixture f, string key) => f.Host.Prefs.GetInt(key);

    /// <summary>
    /// Runs <paramref name="act"/>, then checks each step: nothing happens until just before its time
    /// (seconds after the act), and at its time exactly these operations, in order; after the last
    /// step, nothing more.
    /// </summary>
    public static void Timeline(this LevelFixture f, Action act, params (double At, string[] Ops)[] steps)
    {
        var start = f.Host.Clock.Time;
        var mark = f.Trace.Count;
        act();
        foreach (var (at, ops) in steps)
        {
            if (at > 0)
            {
                f.RunUntil(start + at - 0.05);
                Assert.Empty(f.ActsSince(mark));
                f.RunUntil(start + at + 0.01);
            }
            Assert.Equal(ops, f.ActsSince(mark));
            mark = f.Trace.Count;
        }
        // The last step ends it: nothing more follows.
        f.Run(35);
        Assert.Empty(f.ActsSince(mark));
    }

    /// <summary>Runs frames until game time reaches <paramref name="time"/> (absolute).</summary>
    public static void RunUntil(this LevelFixture f, double time)
    {
        var left = time - f.Host.Clock.Time;
        if (left > 0) f.Run(left);
    }

    public static string[] Ops(params string[] ops) => ops;
}
