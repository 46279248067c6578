using System.Globalization;
using System.Text.Json;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>
/// A level fixture with the first bus's mission script at hand, zones to drive into, and the trace
/// read back as "t op target value" lines with the time in seconds ("9 show dropparking1[1]").
/// </summary>
internal sealed class MissionHarness
{
    public const string Bus = "Player[0]";
    public const string Interior = "Player[0]/6/0/0/0/6";

    public LevelFixture F { get; }
    public Player Player { get; }

    private MissionHarness(LevelFixture f)
    {
        F = f;
        Player = f.G.Player[0].Require<Player>();
    }

    public static MissionHarness Start(int level, IPreferences? prefs = null, Action<Gameplay>? before = null)
    {
        var f = LevelFixture.Start(level, prefs, before: before, setup: false);
        // The director's own set-up is not what these tests are about.
        Gameplay.Instance = f.G;
        return new MissionHarness(f);
    }

    // The tests hand colliders to the bus's handlers themselves; kept far from the bus so the
    // physics world does not report them a second time.
    private static readonly System.Numerics.Vector3 FarAway = new(0, -500, 0);

    /// <summary>An object of the given tag, in the scene, with a trigger box: what drives into the bus's volume.</summary>
    public BoxCollider Zone(string tag, string? name = null)
    {
        var o = F.Scene.Add(new SceneObject(name ?? "zone-" + tag, tag));
        o.Transform.LocalPosition = FarAway;
        return o.AddComponent(new BoxCollider { IsTrigger = true });
    }

    /// <summary>A traffic car: a rigid body, a wheel driver and a box.</summary>
    public BoxCollider Car(string name = "car", bool wheels = true)
    {
        var o = F.Scene.Add(new SceneObject(name, "Car"));
        o.Transform.LocalPosition = FarAway;
        o.AddComponent(new RigidBody { UseGravity = false });
        if (wheels) o.AddComponent(new WheelDriver());
        return o.AddComponent(new BoxCollider { Size = new System.Numerics.Vector3(2, 1.5f, 4.5f) });
    }

    public void Enter(string tag) => Player.OnTriggerEnter(Zone(tag));

    public int Mark => F.Trace.Count;

    public List<string> Timeline(int from) => F.Trace.Skip(from).Select(Line).ToList();

    public static string Line(string json)
    {
        var t = JsonDocument.Parse(json).RootElement.GetProperty("t").GetDouble();
        return t.ToString("0.###", CultureInfo.InvariantCulture) + " " + LevelFixture.Short(json);
    }

    /// <summary>
    /// Expands a compact timeline: groups "T: item, item" separated by '|'. Items: "walk 2 3" (path
    /// follower and "Manwalk" of each passenger), "swap" (the seat swap), "door on|off" (the "Dooropen" flag), "anim" (the boarding group's
    /// animation), "start X" (a sequence of the bus), "~" for the bus's interior path, plain trace text otherwise.
    /// </summary>
    public static List<string> Expand(string compact)
    {
        var lines = new List<string>();
        foreach (var group in compact.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = group.IndexOf(':');
            var t = group[..colon].Trim();
            foreach (var raw in group[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var item = raw.Replace("~", Interior);
                var words = item.Split(' ');
                switch (words[0])
                {
                    case "walk":
                        foreach (var i in words.Skip(1))
                        {
                            lines.Add($"{t} enable passenger[{i}] path");
                            lines.Add($"{t} flag passenger[{i}] {{\"name\":\"Manwalk\",\"on\":true}}");
                        }
                        break;
                    case "swap":
                        lines.Add($"{t} hide {Interior}/0");
                        lines.Add($"{t} show {Interior}/5");
                        break;
                    case "door":
                        var on = words[1] == "on" ? "true" : "false";
                        lines.Add($"{t} flag {Bus}/6/0/0/0/5 {{\"name\":\"Dooropen\",\"on\":{on}}}");
                        break;
                    case "anim":
                        lines.Add($"{t} enable {Interior}/0 animator");
                        break;
                    case "start":
                        lines.Add($"{t} start {Bus} {words[1]}");
                        break;
                    default:
                        lines.Add($"{t} {item}");
                        break;
                }
            }
        }
        return lines;
    }

    /// <summary>Lines of the conductor scenes, which run beside the stops and are tested on their own.</summary>
    public static bool IsConductor(string line) =>
        line.Contains(Interior + "/3") || line.Contains(Interior + "/4") || line.Contains("MILTANsound")
        || line.EndsWith(" Conductor") || line.EndsWith(" Conductor2") || line.Contains(" bg ");
}
