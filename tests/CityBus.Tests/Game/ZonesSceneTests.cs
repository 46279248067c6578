/*
 * Checks the zones that run over time: cut-scenes, which hold the bus and switch cameras, and
 * boarding stops, which open the door and move passengers. One theory of each kind compares the
 * traced operations with a timetable, and another runs past the last step and checks what state is
 * left. The helpers build the trace strings that the timetables share, so their text must match
 * what the trace writes, character for character.
 */
using CityBus.Engine;
using CityBus.Game;
using static CityBus.Tests.Game.ZonesKit;

namespace CityBus.Tests.Game;

/// <summary>Cut-scenes and boarding stops: what runs when, and what is left changed afterwards.</summary>
public class ZonesSceneTests
{
    private const string Audi = "audi";
    /// <summary>
    /// Gives the three operations in index order: AudiOps("hide") is hide audi[0], hide audi[1],
    /// hide audi[2].
    /// </summary>
    private static string[] AudiOps(string op) => [$"{op} {Audi}[0]", $"{op} {Audi}[1]", $"{op} {Audi}[2]"];

    /// <summary>
    /// Each row holds the tag, the seconds until the scene ends, the operations on entry and those
    /// at the end. Order counts and differs between scenes: level6 turns the music on first at its
    /// end, level7 last. What the second list does not undo stays changed, such as the hidden box.
    /// </summary>
    public static TheoryData<string, double, string[], string[]> CutScenes => new()
    {
        {
            "level6", 15,
            Ops(["hide ui", "hide traffic2", "disable bg audio", "hide box", "kinematic Player[0] true", "disable Rcc camera", "show level6cam", .. AudiOps("hide")]),
            Ops(["enable bg audio", "hide level6cam", .. AudiOps("show"), "enable Rcc camera", "kinematic Player[0] false", "show ui"])
        },
        {
            "level7", 6,
            Ops(["disable bg audio", "hide ui", "hide box7", "kinematic Player[0] true", "disable Rcc camera", "show level7cam", .. AudiOps("hide")]),
            Ops(["hide level7cam", .. AudiOps("show"), "enable Rcc camera", "kinematic Player[0] false", "show ui", "enable bg audio"])
        },
        {
            "level2cam", 12,
            Ops("hide ui", "hide traffic", "kinematic Player[0] true", "disable Rcc camera", "show level2cam"),
            Ops("show ui", "show traffic", "kinematic Player[0] false", "enable Rcc camera", "hide level2cam")
        },
        {
            "Crash", 30,
            Ops("disable bg audio", "hide ui", "hide traffic", "kinematic Player[0] true", "disable Rcc camera", "show level9cam", "hide box9"),
            Ops("kinematic Player[0] false", "enable Rcc camera", "hide level9cam", "show reporter", "show ui", "enable bg audio")
        },
    };

    [Theory, MemberData(nameof(CutScenes))]
    public void Cut_scene_holds_the_bus_for_its_time_then_gives_control_back(string tag, double wait, string[] first, string[] second)
    {
        var f = Start();
        f.Timeline(() => f.Enter(tag), (0, first), (wait, second));
    }

    /// <summary>
    /// The lists name Gameplay fields separated by commas; an empty string means there is nothing
    /// to check.
    /// </summary>
    [Theory]
    [InlineData("level6", "traffic2,box", "")]
    [InlineData("level7", "box7", "")]
    [InlineData("level2cam", "", "traffic")]
    [InlineData("Crash", "traffic,box9", "reporter")]
    public void Cut_scene_leaves_only_its_own_marks(string tag, string hidden, string shown)
    {
        var f = Start();
        // The reporter and traffic2 start opposite to what the rows expect, so those checks pass
        // only if the scene changed them.
        f.G.reporter.SetActive(false);
        f.G.traffic2.SetActive(true);
        f.G.bg.Enabled = false; // the player's music choice is not consulted: the scene turns music on
        f.Enter(tag);
        // Outlasts the longest scene, Crash at 30 s.
        f.Run(31);

        foreach (var name in Names(hidden)) Assert.False(Entry(f, name).ActiveSelf, name);
        foreach (var name in Names(shown)) Assert.True(Entry(f, name).ActiveSelf, name);
        Assert.True(f.G.ui.ActiveSelf);
        Assert.True(f.G.Rcc.Require<Camera>().Enabled);
        Assert.False(f.Body(0).IsKinematic);
        // The level2cam scene has no music operations, so the music stays off as set above; the
        // other scenes turn it on.
        Assert.Equal(tag != "level2cam", f.G.bg.Enabled);
    }

    /// <summary>
    /// Dropping empty entries makes an empty list give no names instead of one blank name.
    /// </summary>
    private static string[] Names(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries);
    /// <summary>
    /// Looks the field up by name at run time, so renaming a Gameplay field used in the rows breaks
    /// the test without a compile error.
    /// </summary>
    private static SceneObject Entry(LevelFixture f, string name) => (SceneObject)typeof(Gameplay).GetField(name)!.GetValue(f.G)!;

    private const string Figure = "Player[0]/6/0/0/0/6/6";
    /// <summary>
    /// Left open after the colon, so that adding true or false with the closing brace completes the
    /// operation.
    /// </summary>
    private const string DoorFlag = "flag Player[0]/6/0/0/0/5 {\"name\":\"Dooropen\",\"on\":";
    private static string[] Walk(int i) => [$"enable passenger[{i}] path", $"flag passenger[{i}] {{\"name\":\"Manwalk\",\"on\":true}}"];
    private static readonly string[] Opening = [DoorFlag + "true}", "show dooropen"];
    /// <summary>
    /// Clears the door flag but does not hide dooropen, which is why the marker is still shown
    /// after a stop.
    /// </summary>
    private static readonly string[] Done = ["show startbuttion", "enable Rcc camera", DoorFlag + "false}"];

    /// <summary>
    /// Times count from the zone entry. The pick7 stop first shows level7 for 5 s, so its boarding
    /// steps fall at 5, 7 and 10 s where pick5 has 0, 2 and 5. For pick6, passengers 18 to 23 get
    /// only their path, with no walk flag.
    /// </summary>
    public static TheoryData<string, (double, string[])[]> BoardingStops => new()
    {
        {
            "pick5",
            [
                (0, ["hide pickParking[10]", "show " + Figure, .. Opening, .. Walk(11), .. Walk(10)]),
                (2, ["enable " + Figure + " animator"]),
                (5, ["hide " + Figure, .. Done]),
            ]
        },
        {
            "pick6",
            [
                (0, ["hide pickParking[11]", "show " + Figure, .. Opening,
                     .. Enumerable.Range(18, 6).Select(i => $"enable passenger[{i}] path")]),
                (2, ["enable " + Figure + " animator"]),
                (5, ["hide Player[0]/6/0/0/0/6/0", .. Done, "disable " + Figure + " animator"]),
            ]
        },
        {
            "pick7",
            [
                (0, ["disable bg audio", "hide pickParking[12]", "show level7"]),
                (5, ["hide level7", "enable bg audio", "show " + Figure, .. Opening, .. Walk(24), .. Walk(25)]),
                (7, ["enable " + Figure + " animator"]),
                (10, ["hide " + Figure, .. Done, "disable " + Figure + " animator"]),
            ]
        },
    };

    [Theory, MemberData(nameof(BoardingStops))]
    public void Boarding_stop_runs_its_steps_on_time(string tag, (double, string[])[] steps)
    {
        var f = Start();
        f.Timeline(() => f.Enter(tag), steps);
    }

    /// <summary>
    /// The rows follow from the last steps above: pick5 hides the figure but leaves its animator
    /// on, pick6 hides another object and turns the animator off, and pick7 does both to the
    /// figure.
    /// </summary>
    [Theory]
    [InlineData("pick5", false, true)]
    [InlineData("pick6", true, false)]
    [InlineData("pick7", false, false)]
    public void Boarding_stop_leaves_the_bus_free_and_the_door_marker_shown(string tag, bool figureShown, bool figureAnimating)
    {
        var f = Start();
        f.Enter(tag);
        // One second past the last step of the longest stop, pick7.
        f.Run(11);

        var figure = f.Bus(0, BusLayout.BoardingStops);
        Assert.Equal(figureShown, figure.ActiveSelf);
        Assert.Equal(figureAnimating, figure.Require<Animator>().Enabled);
        Assert.True(f.G.dooropen.ActiveSelf);
        Assert.False(f.Bus(0, BusLayout.Door).Require<Animator>().GetBool("Dooropen"));
        Assert.False(f.Body(0).IsKinematic);
        Assert.Equal(0f, f.Body(0).Drag);
        Assert.True(f.G.startbuttion.ActiveSelf);
    }
}
