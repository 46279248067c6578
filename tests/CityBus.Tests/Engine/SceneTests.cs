/*
 * Pins down when components in a scene log "shown", "start" and "hidden", and how a switch over a
 * figure's renderers behaves. Each test hands EngineFixture.Start a callback that fills the scene,
 * then acts on the host and scene it returns; Probe components keep a log whose order the asserts
 * compare. Activation, joining, copying and destroying take effect within the call, so those tests
 * run no frame first. LoadScene is different: the old scene stays current until host.Frame has
 * run.
 */
using CityBus.Engine;

namespace CityBus.Tests.Engine;

public class SceneTests
{
    [Fact]
    public void Components_start_once_and_get_shown_and_hidden_on_each_change()
    {
        Probe? active = null, inactive = null;
        var (host, scene) = EngineFixture.Start(s =>
        {
            var a = s.Add(new SceneObject("a"));
            active = a.AddComponent(new Probe());
            var parent = s.Add(new SceneObject("parent"));
            parent.SetActive(false);
            // Only the parent is switched off, never the child, so the empty log below shows that
            // a component waits for its whole chain of parents.
            inactive = parent.Add(new SceneObject("child")).AddComponent(new Probe());
        });
        Assert.Equal(["shown", "start"], active!.Log);
        Assert.Empty(inactive!.Log);

        var parent = scene.Get("parent");
        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        // The three switches add "shown" and "start", then "hidden", then "shown" alone: a second
        // showing does not start the component again.
        Assert.Equal(["shown", "start", "hidden", "shown"], inactive.Log);
        Assert.True(scene.Get("child").ActiveInHierarchy);

        // The callback assigns these captured variables, so building the scene again would point
        // them at new probes. The old ones are kept here to see them hidden.
        var (oldActive, oldInactive) = (active, inactive);
        host.Scenes.LoadScene("test");
        host.Frame(1 / 60f);
        Assert.Equal("hidden", oldInactive.Log[^1]);
        Assert.Equal("hidden", oldActive.Log[^1]);
    }

    [Fact]
    public void Child_paths_walk_indices_and_name_what_is_missing()
    {
        var root = new SceneObject("bus");
        for (var i = 0; i < 7; i++) root.Add(new SceneObject($"c{i}"));
        root.Child("/6").Add(new SceneObject("deep"));
        Assert.Equal("deep", root.Child("/6/0").Name);
        // "deep" has no children, so the walk fails at its last step, yet the message must give
        // the whole path and the object it began from.
        var e = Assert.Throws<KeyNotFoundException>(() => root.Child("/6/0/3"));
        Assert.Contains("/6/0/3", e.Message);
        Assert.Contains("bus", e.Message);
    }

    [Fact]
    public void Instantiate_copies_the_subtree_and_destroy_twice_is_harmless()
    {
        var (host, scene) = EngineFixture.Start(s =>
        {
            var env = s.Add(new SceneObject("environment"));
            env.Add(new SceneObject("tree")).AddComponent(new Probe());
        });
        var copy = scene.Instantiate(scene.Get("environment"));
        Assert.NotSame(scene.Get("environment"), copy);
        var probe = copy.Children[0].GetComponent<Probe>()!;
        Assert.Equal(["shown", "start"], probe.Log);
        // The copy carries the same names, so this also needs Get to go on finding the object that
        // was there first.
        Assert.NotSame(scene.Get("tree").GetComponent<Probe>(), probe);

        copy.Destroy();
        copy.Destroy();
        Assert.True(copy.IsDestroyed);
        Assert.Equal("hidden", probe.Log[^1]);
        // One line for two Destroy calls, and none of its own for the child "tree", which goes
        // with its parent.
        Assert.Equal(1, host.Trace.Memory!.Count(l => l.Contains("\"destroy\"")));
    }

    [Fact]
    public void A_scene_load_waits_for_the_end_of_the_frame_and_ends_old_sequences()
    {
        Probe? probe = null;
        var (host, scene) = EngineFixture.Start(s => probe = s.Add(new SceneObject("p")).AddComponent(new Probe()));
        probe!.StartSequence("Steps");
        host.Scenes.LoadScene(0);
        Assert.Same(scene, host.Scenes.Current);
        var old = probe;
        host.Frame(1 / 60f);
        Assert.NotSame(scene, host.Scenes.Current);
        // Compared to three decimals, so the 0.017 s frame that made the switch must not count
        // towards the new scene's time.
        Assert.Equal(0, host.Clock.SceneTime, 3);
        // Ten seconds give a sequence that outlived its scene time to write to the old probe's
        // log.
        host.RunFor(10);
        Assert.DoesNotContain(old.Log, l => l.StartsWith("b"));
    }
}

public class SceneJoinTests
{
    [Fact]
    public void Objects_that_join_a_running_scene_are_shown_and_started_once()
    {
        var (_, scene) = EngineFixture.Start(s => s.Add(new SceneObject("parent")));
        var late = new SceneObject("late");
        var probe = late.AddComponent(new Probe());
        var inner = late.Add(new SceneObject("inner")).AddComponent(new Probe());
        // Switched off before the join, so this branch must stay silent when the rest of the
        // subtree is started.
        late.Children[0].Add(new SceneObject("off")).SetActive(false);
        var off = late.Children[0].Children[0].AddComponent(new Probe());

        // The subtree was built outside any scene; this one call has to show and start the
        // components at both of its active levels.
        scene.Get("parent").Add(late);
        Assert.Equal(["shown", "start"], probe.Log);
        Assert.Equal(["shown", "start"], inner.Log);
        Assert.Empty(off.Log);

        // The opposite order: the root is in the scene first, and the child and its component
        // arrive afterwards, one by one.
        var root = scene.Add(new SceneObject("root"));
        root.Add(new SceneObject("child")).AddComponent(new Probe());
        Assert.Equal(["shown", "start"], root.Children[0].GetComponent<Probe>()!.Log);

        // Without a parent the object moves to the top of the scene rather than out of it, and its
        // log stays at two entries, so it is not hidden and shown again on the way.
        late.SetParent(null);
        Assert.Same(scene, late.Scene);
        Assert.Equal(2, probe.Log.Count);

        var copy = scene.Instantiate(scene.Get("root"));
        Assert.Equal(["shown", "start"], copy.Children[0].GetComponent<Probe>()!.Log);
    }
}

public class SubtreeRendererTests
{
    [Fact]
    public void A_figure_is_drawn_or_not_as_one_including_parts_added_after_the_first_switch()
    {
        SceneObject? figure = null;
        var (host, scene) = EngineFixture.Start(s =>
        {
            figure = s.Add(new SceneObject("figure"));
            figure.AddComponent(new MeshRenderer());
            figure.Add(new SceneObject("arm")).AddComponent(new MeshRenderer());
        });
        var outside = scene.Add(new SceneObject("lamp")).AddComponent(new MeshRenderer());
        var drawn = new SubtreeRenderers(figure!);
        // Asks the scene afresh at each call, so a part added later is counted, while the lamp is
        // left out as the control.
        List<MeshRenderer> Parts() => [.. scene.AllComponents<MeshRenderer>().Where(r => r != outside)];

        drawn.SetEnabled(false);
        Assert.All(Parts(), r => Assert.False(r.Enabled));
        // The hand hangs under the arm, two levels below the figure, and arrives after the switch
        // was first used; a list of parts taken once would miss it.
        figure!.Child("0").Add(new SceneObject("hand")).AddComponent(new MeshRenderer());
        drawn.SetEnabled(true);
        drawn.SetEnabled(false);
        Assert.Equal(3, Parts().Count);
        Assert.All(Parts(), r => Assert.False(r.Enabled));
        Assert.True(outside.Enabled);
    }

    /// <summary>Asked the same every frame, the switch still catches a part something else turned on, or one added, since.</summary>
    [Theory]
    [InlineData("switched on")]
    [InlineData("added")]
    public void A_figure_asked_the_same_again_is_put_right_after_a_change_made_elsewhere(string change)
    {
        SceneObject? figure = null;
        var (_, scene) = EngineFixture.Start(s =>
        {
            figure = s.Add(new SceneObject("figure"));
            figure.AddComponent(new MeshRenderer());
            figure.Add(new SceneObject("arm")).AddComponent(new MeshRenderer());
        });
        var drawn = new SubtreeRenderers(figure!);
        drawn.SetEnabled(false);
        // The repeat makes "off" the settled answer, so the third call below fails if the switch
        // skips its work whenever the value asked for is unchanged.
        drawn.SetEnabled(false);
        if (change == "switched on") figure!.Child("0").Require<MeshRenderer>().Enabled = true;
        else figure!.Add(new SceneObject("hand")).AddComponent(new MeshRenderer { Enabled = true });

        drawn.SetEnabled(false);
        Assert.All(scene.AllComponents<MeshRenderer>(), r => Assert.False(r.Enabled));
    }
}
