/*
 * Covers what checkpoints, arrow triggers and crash panels do when something touches them.
 * Checkpoint and Obstacle build small scenes, and the tests mostly call OnTriggerEnter or
 * OnCollisionEnter directly, so no body has to be driven into place. Results are read from object
 * state and from the host's in-memory trace: a test notes the trace length, acts, and compares the
 * lines added since. Crash panel tests also run the host's clock, because the gap closes again
 * after a wait.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Tests.Engine;

namespace CityBus.Tests.Game;

/// <summary>Checkpoint rings, arrow triggers and crash panels against the bus and against a traffic car.</summary>
public class CourseTests
{
    private static BoxCollider Collider(Scene scene, string name, string tag) =>
        scene.Add(new SceneObject(name, tag)).AddComponent(new BoxCollider());

    /// <summary>
    /// from is the trace length noted before the action, so set-up lines are left out. A line reads
    /// as time, operation and target, such as "3 enable block collider".
    /// </summary>
    private static List<string> Ops(Host host, int from) => host.Trace.Memory!.Skip(from).Select(MissionHarness.Line).ToList();

    /// <summary>
    /// Builds a level group holding a ring and the objects it refers to. With activeAtLoad false
    /// the whole group starts hidden, so the ring does not come into play until a test shows the
    /// group.
    /// </summary>
    private static (Host host, Chakpoint ring) Checkpoint(bool activeAtLoad = true)
    {
        Chakpoint? ring = null;
        var (host, _) = EngineFixture.Start(s =>
        {
            var group = s.Add(new SceneObject("level"));
            group.SetActive(activeAtLoad);
            var triger = group.Add(new SceneObject("triger"));
            triger.AddComponent(new BoxCollider { IsTrigger = true });
            ring = triger.AddComponent(new Chakpoint
            {
                outer = group.Add(new SceneObject("outer")),
                inner = group.Add(new SceneObject("inner")),
                ectiveeffect = group.Add(new SceneObject("effect")),
                Checkpoint = group.Add(new SceneObject("next")),
            });
            // The ring sits on the very object it names as triger, so retiring the checkpoint
            // destroys the object that carries it.
            ring.triger = triger;
            // The effect and the next checkpoint start hidden, so that their being shown can be
            // observed.
            ring.ectiveeffect!.SetActive(false);
            ring.Checkpoint!.SetActive(false);
        });
        return (host, ring!);
    }

    [Fact]
    public void The_bus_passing_a_checkpoint_retires_the_ring_and_switches_on_what_follows()
    {
        var (host, ring) = Checkpoint();
        var bus = Collider(host.Scenes.Current!, "bus", "Player");
        var mark = host.Trace.Memory!.Count;
        ring.OnTriggerEnter(bus);
        // The order is part of the check: the next checkpoint is still shown after the ring's own
        // object has been destroyed.
        Assert.Equal(["0 destroy outer", "0 destroy inner", "0 show effect", "0 destroy triger", "0 show next"], Ops(host, mark));
        Assert.True(ring.outer!.IsDestroyed && ring.inner!.IsDestroyed && ring.triger!.IsDestroyed);
        Assert.True(ring.ectiveeffect!.ActiveSelf && ring.Checkpoint!.ActiveSelf);

        // Whatever is already gone stays gone quietly.
        mark = host.Trace.Memory!.Count;
        // The handler is called on a ring that is already destroyed. The destroy lines do not come
        // again, but the two show lines do, although both objects are already visible.
        ring.OnTriggerEnter(bus);
        Assert.Equal(["0 show effect", "0 show next"], Ops(host, mark));
    }

    [Theory]
    [InlineData("Car")]
    [InlineData("pick")]
    [InlineData("")]
    public void Anything_but_the_bus_leaves_checkpoints_and_arrows_alone(string tag)
    {
        var (host, ring) = Checkpoint();
        // The three objects are not added to the scene; plain references are enough, since nothing
        // may happen to them.
        var arrow = host.Scenes.Current!.Add(new SceneObject("arrow-trigger")).AddComponent(new Arrow
        {
            arrow = new SceneObject("a"), arrow1 = new SceneObject("b"), triger = new SceneObject("t"),
        });
        var other = Collider(host.Scenes.Current!, "other", tag);
        var mark = host.Trace.Memory!.Count;
        ring.OnTriggerEnter(other);
        arrow.OnTriggerEnter(other);
        // An empty trace is stricter than the state checks below, as it also rules out operations
        // that would leave the state unchanged.
        Assert.Empty(Ops(host, mark));
        Assert.False(ring.outer!.IsDestroyed);
        Assert.True(arrow.arrow1!.ActiveSelf && arrow.triger!.ActiveSelf);
    }

    [Fact]
    public void A_checkpoint_sets_normal_speed_when_its_level_group_comes_into_play()
    {
        var (host, _) = Checkpoint(activeAtLoad: false);
        // Slow motion is set while the group is still hidden. No frame runs between SetActive and
        // the check, so the ring must restore the speed at the moment it is activated.
        host.TimeScale = 0.25f;
        host.Scenes.Current!.Get("level").SetActive(true);
        Assert.Equal(1f, host.TimeScale);
    }

    [Fact]
    public void The_bus_entering_an_arrow_trigger_swaps_the_arrows_each_time_it_enters()
    {
        var (host, scene) = EngineFixture.Start(_ => { });
        var triger = scene.Add(new SceneObject("triger"));
        var arrow = triger.AddComponent(new Arrow
        {
            arrow = scene.Add(new SceneObject("next-arrow")),
            arrow1 = scene.Add(new SceneObject("old-arrow")),
            triger = triger,
        });
        arrow.arrow!.SetActive(false);
        var bus = Collider(scene, "bus", "Player");
        // The second round starts with the trigger already hidden and the arrows already swapped,
        // and must trace the same three operations again.
        for (var i = 0; i < 2; i++)
        {
            var mark = host.Trace.Memory!.Count;
            arrow.OnTriggerEnter(bus);
            Assert.Equal(["0 show next-arrow", "0 hide old-arrow", "0 hide triger"], Ops(host, mark));
            Assert.True(arrow.arrow.ActiveSelf);
            Assert.False(arrow.arrow1!.ActiveSelf || arrow.triger!.ActiveSelf);
        }
    }

    /// <summary>
    /// Gives the obstacle two child colliders, of which the block is the gap that opens. The sign
    /// is there so that switching off the wrong collider would show up in the trace.
    /// </summary>
    private static (Host host, Pannel panel, BoxCollider gap) Obstacle()
    {
        var (host, scene) = EngineFixture.Start(_ => { });
        var obstacle = scene.Add(new SceneObject("obstacle"));
        obstacle.Add(new SceneObject("sign")).AddComponent(new BoxCollider());
        var gap = obstacle.Add(new SceneObject("block")).AddComponent(new BoxCollider());
        var panel = obstacle.AddComponent(new Pannel { pannel = scene.Add(new SceneObject("pannel")), ui = scene.Add(new SceneObject("ui")) });
        panel.pannel!.SetActive(false);
        return (host, panel, gap);
    }

    /// <summary>A collision as the physics reports it: the other party's body where it has one (standing clear of the gap unless told).</summary>
    private static Collision Hit(Scene scene, string tag, bool withBody, Vector3? at = null)
    {
        var o = scene.Add(new SceneObject(tag.ToLowerInvariant() + "-object", tag));
        // The default place is 10 m from the block at the origin, so the car does not hold the gap
        // open once the wait is over.
        o.Transform.Position = at ?? new Vector3(10, 0, 0);
        var collider = o.AddComponent(new BoxCollider());
        // The body is null when the other party has none, so the panel has to recognise it by its
        // collider as well.
        return new Collision(collider, withBody ? o.AddComponent(new RigidBody()) : null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bus_hitting_a_crash_panel_shows_the_panel_and_hides_the_controls(bool withBody)
    {
        var (host, panel, gap) = Obstacle();
        panel.OnCollisionEnter(Hit(host.Scenes.Current!, "Player", withBody));
        // Runs past the 3 s wait that a car hit starts, so the settled state is what gets checked.
        host.RunFor(5);
        Assert.True(panel.pannel!.ActiveSelf);
        Assert.False(panel.ui!.ActiveSelf);
        Assert.True(gap.Enabled);
    }

    [Fact]
    public void A_traffic_car_opens_the_gap_for_3_s()
    {
        var (host, panel, gap) = Obstacle();
        var mark = host.Trace.Memory!.Count;
        panel.OnCollisionEnter(Hit(host.Scenes.Current!, "Car", withBody: true));
        Assert.False(gap.Enabled);
        // 2.9 s and then 3.1 s bracket the 3 s wait from both sides.
        host.RunFor(2.9);
        Assert.False(gap.Enabled);
        host.RunFor(0.2);
        Assert.True(gap.Enabled);
        // A car must leave the crash panel hidden and the controls shown; those belong to a bus
        // hit.
        Assert.False(panel.pannel!.ActiveSelf);
        Assert.True(panel.ui!.ActiveSelf);
        Assert.Equal(["0 disable block collider", "0 start obstacle Car", "3 enable block collider"], Ops(host, mark));
    }

    [Fact]
    public void Two_car_collisions_within_3_s_each_close_the_gap_when_their_own_wait_ends()
    {
        var (host, panel, gap) = Obstacle();
        var scene = host.Scenes.Current!;
        var mark = host.Trace.Memory!.Count;
        panel.OnCollisionEnter(Hit(scene, "Car", withBody: true));
        host.RunFor(1.5);
        // The second hit comes at 1.5 s, while the gap is still open, and from a car without a
        // body.
        panel.OnCollisionEnter(Hit(scene, "Car", withBody: false));
        host.RunFor(5);
        Assert.True(gap.Enabled);
        // The waits neither merge nor restart each other: 0 + 3 = 3 s and 1.5 + 3 = 4.5 s. Lines
        // naming the cars' own objects are filtered out, so that just the obstacle's operations
        // are compared.
        Assert.Equal(
        [
            "0 disable block collider", "0 start obstacle Car",
            "1.5 disable block collider", "1.5 start obstacle Car",
            "3 enable block collider", "4.5 enable block collider",
        ], Ops(host, mark).Where(l => !l.Contains("car-object")).ToList());
    }

    [Fact]
    public void The_gap_shuts_only_once_the_car_in_it_has_gone_through()
    {
        var (host, panel, gap) = Obstacle();
        var mark = host.Trace.Memory!.Count;
        var car = Hit(host.Scenes.Current!, "Car", withBody: true, at: new Vector3(0, 0, 0.5f));
        // Without gravity the car stays in the gap instead of falling out of it during the run.
        car.Body!.UseGravity = false;
        panel.OnCollisionEnter(car);
        host.RunFor(4);
        // At 4 s the 3 s wait is over, yet the gap is still open because the car stands in it.
        Assert.False(gap.Enabled);
        car.Body!.Object.Transform.Position = new Vector3(0, 0, -3);
        host.RunFor(0.5);
        Assert.True(gap.Enabled);
        // The gap closes at 4.25 s, a quarter of a second after the car was moved away at 4 s, and
        // it is enabled once.
        Assert.Equal(["0 disable block collider", "0 start obstacle Car", "4.25 enable block collider"], Ops(host, mark));
    }
}
