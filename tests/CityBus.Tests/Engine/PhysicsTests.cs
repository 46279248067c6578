/*
 * Runs small scenes through the physics and checks trigger events, collision events, drag,
 * kinematic bodies and what happens when game code moves a body. Each test builds its scene in the
 * callback given to EngineFixture.Start and keeps the objects it needs in captured locals, which
 * hold null until that callback has run. Steps then advances the host in frames of 1/60 s, and the
 * test reads positions, velocities or the Recorder logs. Expected values follow from the sizes,
 * speeds and step counts in the scene, so changing one of these means working out the others
 * again.
 */
using System.Numerics;
using CityBus.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Engine;

public class PhysicsTests
{
    /// <summary>A bus-like body with a trigger volume drives through a static zone trigger.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Trigger_reports_enter_stay_exit_to_both_sides(bool volumeOnChild)
    {
        Recorder bus = null!, zone = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var root = new SceneObject("Bus", "Player");
            s.Add(root);
            var body = Upright(root);
            body.Velocity = new Vector3(0, 0, -10);
            // The child has no body of its own, so its trigger has to report to the Recorder on
            // the root that carries the body. It is tagged "Player" like the root because the zone
            // logs the tag of the collider's own object.
            if (volumeOnChild) Box(root, "volume", Vector3.Zero, new Vector3(2, 2, 4), "Player", trigger: true);
            else root.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 4), IsTrigger = true });
            bus = root.AddComponent(new Recorder());
            var z = Box(s, "Zone", new Vector3(0, 0, -10), new Vector3(4, 4, 2), "pick", trigger: true);
            zone = z.AddComponent(new Recorder());
        });
        // Three seconds at 10 m/s is 30 m. The overlap runs from z = -7 to z = -13, so the bus is
        // well clear by the end and the exit is in the log.
        Steps(host, 180);

        Assert.Equal(new[] { "enter:pick", "stay:pick", "exit:pick" }, bus.Folded());
        Assert.Equal(new[] { "enter:Player", "stay:Player", "exit:Player" }, zone.Folded());
        // 6 m of overlap at 10 m/s: about 36 steps of stay, once per step.
        Assert.InRange(bus.Count("stay:pick"), 30, 42);
    }

    /// <summary>
    /// A body's trigger laid over solids in cells of the town apart, and over one long wall across many, hears
    /// each once a step and in the order they stand in the scene, whichever cells they fall in.
    /// </summary>
    [Fact]
    public void A_body_trigger_hears_each_solid_it_overlaps_once_a_step_in_scene_order()
    {
        Recorder bus = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            // East, wall, west is the order of adding and not of distance: the wall is nearest to
            // the body, so a log sorted by distance would fail.
            Box(s, "East", new Vector3(30, 0, 0), new Vector3(2, 2, 2), "east");
            Box(s, "Wall", new Vector3(0, 0, 5), new Vector3(90, 2, 1), "wall");
            Box(s, "West", new Vector3(-30, 0, 0), new Vector3(2, 2, 2), "west");
            // Lies at z = 60 while the trigger reaches only z = 6, so it must not appear in the
            // log at all.
            Box(s, "Far", new Vector3(0, 0, 60), new Vector3(90, 2, 1), "far");
            var root = new SceneObject("Bus", "Player");
            s.Add(root);
            Upright(root);
            // Covers x from -40 to 40 and z from -6 to 6, which takes in both small boxes at x =
            // 30 and -30 and the wall at z = 5.
            root.AddComponent(new BoxCollider { Size = new Vector3(80, 2, 12), IsTrigger = true });
            bus = root.AddComponent(new Recorder());
        });
        Steps(host, 2);

        string[] stays = ["stay:east", "stay:wall", "stay:west"];
        // The first step logs the three enters and then a stay for each; the second logs stays
        // alone. Comparing the whole list also rules out a second report for the wall, which spans
        // many cells.
        Assert.Equal(["enter:east", "enter:wall", "enter:west", .. stays, .. stays], bus.Log);
    }

    [Theory]
    [InlineData("static")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    public void Static_pairs_disabled_colliders_and_inactive_objects_take_part_in_nothing(string kind)
    {
        Recorder zone = null!, wall = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            zone = Box(s, "Zone", Vector3.Zero, new Vector3(4, 4, 4), "pick", trigger: true).AddComponent(new Recorder());
            wall = Box(s, "Wall", new Vector3(0, 0, -6), new Vector3(4, 4, 1), "Wall").AddComponent(new Recorder());
            // Starts inside the zone, so an enter would be logged at once if the pair counted. In
            // the "static" case it gets no body, and two colliders without bodies report nothing.
            var other = Box(s, "Other", Vector3.Zero, new Vector3(1, 1, 1), "Car");
            if (kind != "static")
            {
                Upright(other).Velocity = new Vector3(0, 0, -8);
                if (kind == "disabled") other.Require<BoxCollider>().Enabled = false;
                else other.SetActive(false);
            }
        });
        Steps(host, 90);

        Assert.Empty(zone.Log);
        Assert.Empty(wall.Log);
        // At 8 m/s for 1.5 s it travels about 12 m. A working collider would be stopped with its
        // centre near z = -5, as the wall's face is at -5.5 and the box is half a metre deep each
        // way.
        if (kind == "disabled") Assert.True(host.Scenes.Current!.Get("Other").Transform.Position.Z < -7f, "a disabled collider passes through walls");
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_collider_that_goes_away_inside_a_trigger_exits(string how)
    {
        Recorder zone = null!;
        SceneObject car = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            zone = Box(s, "Zone", Vector3.Zero, new Vector3(6, 4, 6), "pick", trigger: true).AddComponent(new Recorder());
            car = Box(s, "Car", Vector3.Zero, new Vector3(1, 1, 2), "Car");
            Upright(car);
        });
        Steps(host, 5);
        // The change is made between steps, so the zone can only find out on the next one. It must
        // still log the exit with the car's tag, even when the object has been destroyed.
        switch (how)
        {
            case "disable": car.Require<BoxCollider>().Enabled = false; break;
            case "deactivate": car.SetActive(false); break;
            default: car.Destroy(); break;
        }
        Steps(host, 5);

        Assert.Equal(new[] { "enter:Car", "stay:Car", "exit:Car" }, zone.Folded());
        // Enter and first stay fall in the same step, so five steps give five stays. A sixth would
        // mean the collider was still counted after it went away.
        Assert.Equal(5, zone.Count("stay:Car"));
    }

    [Fact]
    public void Collision_start_reaches_both_parties_with_the_body_object_or_the_collider_object()
    {
        Recorder mover = null!, wall = null!;
        SceneObject car = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            car = new SceneObject("Car", "Car");
            s.Add(car);
            Upright(car).Velocity = new Vector3(0, 0, -6);
            // The collider sits on a child tagged "part" while the body is on the parent. The wall
            // must therefore hear "Car", the body's object; the wall has no body, so the car hears
            // the collider's own object.
            Box(car, "bumper", Vector3.Zero, new Vector3(2, 1.5f, 4), "part");
            mover = car.AddComponent(new Recorder());
            var w = Box(s, "Wall", new Vector3(0, 0, -10), new Vector3(6, 3, 1), "Wall");
            wall = w.AddComponent(new Recorder());
        });
        Steps(host, 120);

        // One entry only, although the car reaches the wall after about 1.25 s of the 2 s run: a
        // collision is reported when it starts, not on each step of contact.
        Assert.Equal(new[] { "hit:Wall" }, mover.Log);
        Assert.Equal(new[] { "hit:Car" }, wall.Log);
        Assert.InRange(car.Transform.Position.Z, -8.6f, -7f); // stopped at the wall's face, not through it
    }

    [Fact]
    public void Kinematic_body_stays_where_it_is_put_and_pushes_dynamic_bodies()
    {
        SceneObject pusher = null!, crate = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            pusher = Box(s, "Pusher", Vector3.Zero, new Vector3(2, 2, 2));
            var k = Upright(pusher);
            k.IsKinematic = true;
            // Both boxes are 2 m wide, so with centres 2.5 m apart there is a gap of 0.5 m before
            // the pusher touches the crate.
            crate = Box(s, "Crate", new Vector3(2.5f, 0, 0), new Vector3(2, 2, 2));
            Upright(crate, 200f);
        });
        var kinematic = pusher.Require<RigidBody>();
        kinematic.Velocity = new Vector3(0, 0, 5); // ignored: kinematic bodies do not drift
        Steps(host, 30);
        Assert.Equal(Vector3.Zero, pusher.Transform.Position);

        // Forty moves of 0.1 m take the pusher to x = 4 and its face to x = 5. The crate is fully
        // clear at x = 6, and the check below allows 0.2 m of remaining overlap.
        for (var i = 0; i < 40; i++)
        {
            pusher.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Frame(1f / 60f);
        }
        Steps(host, 10);

        Assert.Equal(4f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 5.8f, $"crate at {crate.Transform.Position.X} was not pushed clear");
    }

    [Theory]
    [InlineData(50f, 0.5f)]
    [InlineData(10f, 2f)]
    public void Drag_stops_a_moving_body_within_a_few_metres(float drag, float maxMetres)
    {
        SceneObject bus = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            bus = new SceneObject("Bus");
            s.Add(bus);
            Upright(bus, 12000f).Velocity = new Vector3(0, 0, -10);
        });
        bus.Require<RigidBody>().Drag = drag;
        Steps(host, 120);

        // Without drag the bus would cover 20 m in these two seconds.
        Assert.True(-bus.Transform.Position.Z < maxMetres, $"slid {-bus.Transform.Position.Z} m");
        Assert.True(bus.Require<RigidBody>().Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Placing_a_body_teleports_it_and_stops_it()
    {
        SceneObject bus = null!, marker = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            bus = Box(s, "Bus", Vector3.Zero, new Vector3(2, 2, 8));
            Upright(bus).Velocity = new Vector3(0, 0, -10);
            marker = new SceneObject("marker");
            s.Add(marker);
            marker.Transform.Position = new Vector3(50, 0, 20);
            marker.Transform.Rotation = Transform.FromYaw(MathF.PI / 2);
        });
        Steps(host, 10);
        bus.PlaceAt(marker);
        Steps(host, 10);

        // Exact equality shows that the velocity was cleared too: ten steps at the old 10 m/s
        // would have carried the bus about 1.7 m past the marker.
        Assert.Equal(new Vector3(50, 0, 20), bus.Transform.Position);
        Assert.True(Quaternion.Dot(marker.Transform.Rotation, bus.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// A bus and a car overlapping by more than their height sideways: placed there by game code (the
    /// car free or held), or two cars that start inside each other. Within a few seconds they stand
    /// apart, the placed bus where it was put.
    /// </summary>
    [Theory]
    [InlineData("bus placed into a car", false)]
    [InlineData("bus placed into a held car", true)]
    [InlineData("cars start inside each other", false)]
    public void Upright_bodies_overlapping_deeply_part_on_the_ground(string how, bool held)
    {
        SceneObject first = null!, second = null!;
        // The case text is more than a label: its "bus" prefix selects the placing setup, so
        // rewording a case can change what is tested.
        var placing = how.StartsWith("bus");
        var (host, _) = EngineFixture.Start(s =>
        {
            second = Box(s, "car", new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 4.2f), "Car");
            Upright(second, 1200f).IsKinematic = held;
            // The bus starts 30 m away, clear of the car, so that the later write to its position
            // is what creates the overlap. The other car starts inside the first one.
            first = placing
                ? Box(s, "bus", new Vector3(30, 1.5f, 0), new Vector3(2.5f, 3f, 12f), "Player")
                : Box(s, "other car", new Vector3(0.2f, 0.75f, 0.5f), new Vector3(1.8f, 1.5f, 4.2f), "Car");
            Upright(first, placing ? 12000f : 1200f);
        });
        Steps(host, 2);
        // The half widths add up to 2.15 m, so x is -0.35 and the overlap sideways is 1.8 m. That
        // is more than the car's height of 1.5 m, which makes up or down the shortest way out, and
        // the bodies must not take it.
        var marker = new Vector3(2.5f * 0.5f + 1.8f * 0.5f - 2.5f, 1.5f, 1f);
        if (placing) first.Transform.Position = marker;
        Steps(host, 60 * 3);

        var a = first.Require<BoxCollider>().Handle!.World;
        var b = second.Require<BoxCollider>().Handle!.World;
        Assert.True(Obb.GroundPenetration(a, b, out _) < 0.05f, $"{how}: still {Obb.GroundPenetration(a, b, out _)} m deep");
        // The placed bus keeps its spot even against a held car, so it is the car that has to give
        // way.
        if (placing) Assert.True(Vector3.Distance(marker, first.Transform.Position) < 0.3f, $"the bus moved off its marker to {first.Transform.Position}");
        // The car's centre stays at half its height: it was neither lifted nor pushed into the
        // ground.
        Assert.Equal(0.75f, second.Transform.Position.Y, 3);
    }

    /// <summary>
    /// A bus placed at a stop, then driven down an empty street into a held car seconds later: its
    /// placement is long over, so the held car stays put and stops it, whether the quiet stretch
    /// coasted or was solved step by step.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_placement_long_past_lets_a_held_car_stop_the_bus(bool coasting)
    {
        SceneObject bus = null!, car = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            car = Box(s, "car", new Vector3(0, 0.75f, 0), new Vector3(1.8f, 1.5f, 4.2f), "Car");
            Upright(car, 1200f).IsKinematic = true;
            bus = Box(s, "bus", new Vector3(0, 1.5f, 60), new Vector3(2.5f, 3f, 12f), "Player");
            Upright(bus, 12000f);
        });
        host.Physics.Coasting = coasting;
        Steps(host, 2);
        // Writing the position after the start counts as a placement, which lets a bus push a held
        // car aside for a while. The two seconds that follow must be enough to end that.
        bus.Transform.Position = new Vector3(0, 1.5f, 40);
        Steps(host, 60 * 2);
        bus.Require<RigidBody>().Velocity = new Vector3(0, 0, -6);
        // Eight seconds at 6 m/s is 48 m, enough to go from z = 40 right through the car at the
        // origin.
        Steps(host, 60 * 8);

        Assert.Equal(Vector3.Zero, car.Transform.Position - new Vector3(0, 0.75f, 0));
        // Half the bus, 6 m, and half the car, 2.1 m, put the centres 8.1 m apart at contact; 0.1
        // m of sinking in is allowed.
        Assert.True(bus.Transform.Position.Z > 8.1f - 0.1f, $"the bus drove on into the held car to z={bus.Transform.Position.Z}");
    }
}
