using CityBus.Engine;

namespace CityBus.Game;

/// <summary>
/// The child layout every bus variant shares. Game code reaches the door, the interior groups and the
/// conductor figures by child paths from the bus root, so the layout is built here once, with filler
/// nodes where a path needs an index to exist; content then hangs meshes on the named nodes.
/// </summary>
public static class BusLayout
{
    public const string Door = "/6/0/0/0/5";
    public const string CompletionMark = "/6/0/0/0/0/0";
    public const string Interior = "/6/0/0/0/6";
    public const string Boarding = "/6/0/0/0/6/0";
    public const string DropOffs = "/6/0/0/0/6/1";
    public const string DropOffsLate = "/6/0/0/0/6/1/5";
    public const string AtDropOff = "/6/0/0/0/6/2";
    public const string Conductor = "/6/0/0/0/6/3";
    public const string Conductor2 = "/6/0/0/0/6/4";
    public const string AfterBoarding = "/6/0/0/0/6/5";
    public const string BoardingStops = "/6/0/0/0/6/6";

    /// <summary>Every path game code uses, for the scene checks.</summary>
    public static readonly string[] UsedPaths =
    [
        Door, CompletionMark, Boarding,
        DropOffs + "/0", DropOffs + "/1", DropOffs + "/2", DropOffs + "/4", DropOffs + "/6",
        DropOffsLate + "/0", DropOffsLate + "/1", DropOffsLate + "/2", DropOffsLate + "/3", DropOffsLate + "/4", DropOffsLate + "/5",
        AtDropOff, Conductor + "/0", Conductor + "/1", Conductor2 + "/0", Conductor2 + "/1", AfterBoarding, BoardingStops,
    ];

    /// <summary>
    /// Builds the skeleton under <paramref name="bus"/>: children 0..6 of the root, then the chain
    /// 6/0/0/0 holding the completion mark (0/0), the door (5) and the interior (6) with its groups.
    /// Nodes the game switches are named after what they are; the rest are "filler".
    /// </summary>
    public static void Build(SceneObject bus, string traceName)
    {
        for (var i = 0; i < 7; i++) bus.Add(new SceneObject(i == 6 ? "body" : "filler"));
        var cabin = bus.Children[6].Add(new SceneObject("chassis")).Add(new SceneObject("shell")).Add(new SceneObject("cabin"));
        var mark = cabin.Add(new SceneObject("completion")).Add(new SceneObject("completion-mark"));
        mark.SetActive(false);
        for (var i = 1; i < 5; i++) cabin.Add(new SceneObject("filler"));
        cabin.Add(new SceneObject("door")).AddComponent(new Animator());
        var interior = cabin.Add(new SceneObject("interior"));

        var boarding = interior.Add(new SceneObject("boarding"));
        boarding.AddComponent(new Animator()).Enabled = false;
        boarding.SetActive(false);
        var drops = interior.Add(new SceneObject("dropoffs"));
        for (var k = 0; k < 7; k++)
        {
            var node = drops.Add(new SceneObject(k switch { 3 => "filler", 5 => "dropoffs-late", _ => $"dropoff{k}" }));
            if (k is not (3 or 5)) node.SetActive(false);
        }
        var late = drops.Children[5];
        for (var k = 0; k < 6; k++) late.Add(new SceneObject($"dropoff5-{k}")).SetActive(false);
        interior.Add(new SceneObject("at-dropoff")).SetActive(false);
        foreach (var name in new[] { "conductor", "conductor2" })
        {
            var group = interior.Add(new SceneObject(name));
            group.Add(new SceneObject(name + "-a")).SetActive(false);
            // The second figure walks off at the end of its scene.
            var walker = group.Add(new SceneObject(name + "-b"));
            walker.AddComponent(new PathFollower());
            walker.SetActive(false);
        }
        interior.Add(new SceneObject("after-boarding")).SetActive(false);
        var stops = interior.Add(new SceneObject("boarding-stops"));
        stops.AddComponent(new Animator()).Enabled = false;
        stops.SetActive(false);

        foreach (var path in UsedPaths) bus.Child(path).TraceName = traceName + path;
        bus.Child(Interior).TraceName = traceName + Interior;
    }
}
