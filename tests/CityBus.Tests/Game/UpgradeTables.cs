/*
 * Holds the expected trace lines that the upgrade tests compare against, written exactly as the
 * host records them. Answers lists what happens inside the call, and Sequences lists the later
 * steps with their times counted in seconds from that same call, not from the previous step. Small
 * helpers expand the repeated groups, and the order within every array matters because the tests
 * compare whole lists. The Answer extension is how those tests invoke an operation by the same
 * name that keys the tables.
 */
namespace CityBus.Tests.Game;

/// <summary>What each answer does within its call, and what each garage sequence does after it.</summary>
internal static class UpgradeTables
{
    /// <summary>
    /// Builds one line per bus in index order: Each("drag", "20") gives "drag Player[0] 20", then
    /// the same for 1 and 2. An upgrade that visited the buses in another order would fail the
    /// comparison.
    /// </summary>
    private static string[] Each(string op, string value) => [$"{op} Player[0] {value}", $"{op} Player[1] {value}", $"{op} Player[2] {value}"];
    private static string[] Lights => ["show Alllight[0]", "show Alllight[1]", "show Alllight[2]"];
    /// <summary>
    /// The position of an argument is the material slot and its value is the texture index, so
    /// Paint(4, 5, 6) puts newtex[4] on bus1mat[0]. Yes3 writes its lines out by hand because it
    /// leaves the third slot alone.
    /// </summary>
    private static string[] Paint(int a, int b, int c) => [$"texture bus1mat[0] newtex[{a}]", $"texture bus1mat[1] newtex[{b}]", $"texture bus1mat[2] newtex[{c}]"];
    /// <summary>
    /// This field must stay above Sequences. Static fields are initialised in textual order, and
    /// the Sequences initialiser reads this one, so declared below it the array would still be
    /// null.
    /// </summary>
    private static readonly string[] Notice = ["show upgrade", "hide loadind"];
    /// <summary>
    /// This closes every array in Answers and appears in none of the Sequences, which is how the
    /// tests pin down one interstitial per answer.
    /// </summary>
    private const string Ad = "ads interstitial";
    /// <summary>
    /// The flag's name and value are traced as JSON text, so spacing and quotes must match to the
    /// character. Yes3 sets the door flag on in its answer and off again in its step at 14 seconds.
    /// </summary>
    private const string DoorOn = "flag Door {\"name\":\"door\",\"on\":true}";
    private const string DoorOff = "flag Door {\"name\":\"door\",\"on\":false}";

    /// <summary>Every operation an answer performs within its call, the first step of its sequence included.</summary>
    public static readonly Dictionary<string, string[]> Answers = new()
    {
        ["Yes"] = ["timescale time 1", "start upgrades Changebus1", "disable bg audio", "place Player[1] otherposition[0]", "show buschange", "show spray", "hide trigbus", "show loadind", "pref.set Cangebus 1", Ad],
        ["Yes2"] = ["start upgrades Level2", "show ligh", "disable bg audio", "show loadind", Ad],
        ["Yes3"] = ["disable bg audio", "hide arrow1[0]", "show spray", "hide ui", "disable Rcc camera", "start upgrades Level3", .. Each("drag", "20"), "show garagecam", "show spray1", DoorOn, Ad],
        ["Yes4"] = ["start upgrades Level4", "disable bg audio", "hide ui", "engine Player[0] false", "show buschange", "show spray", "hide buschange2", "show loadind", Ad],
        ["Yes5"] = ["disable bg audio", "show ligh", "show spray", "show loadind", "start upgrades Level5", .. Each("kinematic", "true"), Ad],
        ["Yes6"] = ["disable bg audio", "show ligh", "show spray", "show loadind", "start upgrades Level6", .. Each("kinematic", "true"), Ad],
        ["No"] = ["hide trigbus", "hide Player[1]", "show Player[0]", "hide arrow", "place Player[0] otherposition[1]", "timescale time 1", "kinematic Player[0] false", "show startbuttion", Ad],
        ["No2"] = ["hide ligh", "enable bg audio", .. Each("kinematic", "false"), "show startbuttion", Ad],
        ["No3"] = [DoorOff, "show reverse", "hide spray1", "hide spray", "hide level3tr", "enable Rcc camera", "hide garagecam", "enable bg audio", "show doorcl", .. Each("drag", "0"), Ad],
        ["No4"] = ["hide buschange", "hide spray", "enable bg audio", "show startbuttion", "show Player[0]", Ad],
        ["No5"] = ["hide changecolour[1]", "hide ligh", "hide spray", .. Each("kinematic", "false"), "enable bg audio", Ad],
        ["No6"] = ["hide changecolour[2]", "hide ligh", "hide spray", "enable bg audio", .. Each("kinematic", "false"), Ad],
    };

    /// <summary>The later steps of the sequence each yes starts: seconds after the yes, and what runs then.</summary>
    public static readonly Dictionary<string, (double At, string[] Ops)[]> Sequences = new()
    {
        ["Yes"] =
        [
            (6, Notice),
            (8, ["hide arrow", "hide upgrade", "hide Player[0]", "show Player[1]", "distance Rcc1 10.5", "hide buschange", "hide spray", "enable bg audio", "show startbuttion"]),
        ],
        ["Yes2"] =
        [
            (6, Notice),
            (9, ["hide upgrade", .. Lights, "hide ligh", "enable bg audio", .. Each("kinematic", "false"), "show startbuttion", "pref.set light 1"]),
        ],
        ["Yes3"] =
        [
            (4, ["show loadind"]),
            (10, [.. Notice, "texture bus1mat[0] newtex[0]", "texture bus1mat[1] newtex[2]"]),
            (12, ["hide upgrade"]),
            (14, [DoorOff, "show reverse", .. Each("drag", "0"), "hide level3tr", "enable Rcc camera", "hide garagecam", "enable bg audio", "hide spray1", "hide spray", "show doorcl", "pref.set texbus 1"]),
        ],
        ["Yes4"] =
        [
            (6, Notice),
            (8, ["hide upgrade", "hide Player[0]", "hide Player[1]", "show Player[2]", "distance Rcc1 13", "place Player[2] otherposition[3]", "hide buschange", "hide spray", "enable bg audio", "show startbuttion", "pref.set busme 1"]),
        ],
        ["Yes5"] =
        [
            (6, Notice),
            (9, ["hide upgrade", .. Paint(4, 5, 6), .. Lights, "hide changecolour[1]", "hide ligh", "hide spray", .. Each("kinematic", "false"), "enable bg audio", "pref.set texbus1 1"]),
        ],
        ["Yes6"] =
        [
            (6, Notice),
            (9, ["hide upgrade", .. Paint(7, 8, 9), .. Lights, "hide changecolour[2]", "hide ligh", "hide spray", "enable bg audio", .. Each("kinematic", "false"), "pref.set texbus2 1"]),
        ],
    };

    /// <summary>
    /// The key each yes sets to 1 in its finish step. "Yes" is absent because it stores Cangebus
    /// inside the answer, so looking it up here would throw.
    /// </summary>
    public static readonly Dictionary<string, string> KeyOf = new()
    {
        ["Yes2"] = "light", ["Yes3"] = "texbus", ["Yes4"] = "busme", ["Yes5"] = "texbus1", ["Yes6"] = "texbus2",
    };

    /// <summary>
    /// The method is found by reflection, so a renamed or non-public operation still compiles and
    /// fails only when a test runs. An exception thrown by the operation arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    public static void Answer(this LevelFixture f, string operation) =>
        typeof(CityBus.Game.upgrade).GetMethod(operation)!.Invoke(f.Offers(), null);
}
