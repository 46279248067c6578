using System.Numerics;
using CityBus.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Engine;

public class VehicleTests
{
    /// <summary>
    /// The box is centred on the origin, so its underside is at y -1.5, its roof at 1.5 and its
    /// nose at z -6. The callback runs once the bus is in the scene, to add obstacles or a rig.
    /// </summary>
    private static (Host host, SceneObject bus, VehicleController v) Bus(Action<Scene>? more = null)
    {
        SceneObject bus = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            bus = Box(s, "Bus", Vector3.Zero, new Vector3(2.5f, 3f, 12f), "Player");
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true });
            more?.Invoke(s);
        });
        return (host, bus, bus.Require<VehicleController>());
    }

    /// <summary>The active vehicle, asked the same frame after a change, is the one that has the controls now.</summary>
    [Theory]
    [InlineData("first hidden", "second")]
    [InlineData("first gives up the controls", "second")]
    [InlineData("first destroyed", "second")]
    [InlineData("both hidden", null)]
    [InlineData("first hidden and shown again", "first")]
    [InlineData("a new one while both are hidden", "new")]
    public void The_active_vehicle_follows_who_has_the_controls(string change, string? active)
    {
        SceneObject first = null!, second = null!;
        var (host, scene) = EngineFixture.Start(s =>
        {
            first = s.Add(new SceneObject("first"));
            first.AddComponent(new VehicleController());
            second = s.Add(new SceneObject("second"));
            second.AddComponent(new VehicleController());
        });
        Assert.Same(first, host.Vehicles.Active!.Object);
        switch (change)
        {
            case "first hidden": first.SetActive(false); break;
            case "first gives up the controls": first.Require<VehicleController>().PlayerControlled = false; break;
            case "first destroyed": first.Destroy(); break;
            case "both hidden": first.SetActive(false); second.SetActive(false); break;
            case "first hidden and shown again":
                first.SetActive(false);
                Assert.Same(second, host.Vehicles.Active!.Object);
                first.SetActive(true);
                break;
            default:
                first.SetActive(false);
                second.SetActive(false);
                Assert.Null(host.Vehicles.Active);
                scene.Add(new SceneObject("new")).AddComponent(new VehicleController());
                break;
        }
        Assert.Equal(active, host.Vehicles.Active?.Object.Name);
    }

    /// <summary>
    /// The ground box is 1 m thick with its centre at y -2, so its top touches the bus's underside
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_throttle_speeds_up_to_about_top_speed_and_never_past_it(bool onGroundBox)
    {
        // A ground collider under the bus must not hold it back (no ground contacts for upright bodies).
        var (host, bus, v) = Bus(s => { if (onGroundBox) Box(s, "ground", new Vector3(0, -1.5f - 0.5f, 0), new Vector3(2000, 1, 2000)); });
        host.Input.Throttle = 1;
        var max = 0f;
        var at10 = 0f;
        // Thirty seconds, long enough to settle near top speed. The peak is sampled every frame,
        // with Z negated because the bus drives towards -Z, so a brief overshoot shows even if the
        // final speed is right.
        for (var i = 0; i < 60 * 30; i++)
        {
            host.Frame(1f / 60f);
            max = MathF.Max(max, -bus.Require<RigidBody>().Velocity.Z);
            if (i == 60 * 10) at10 = v.ForwardSpeed;
        }

        Assert.InRange(at10, 8f, v.TopSpeed); // a heavy bus: well on its way after 10 s
        Assert.InRange(v.ForwardSpeed, 0.95f * v.TopSpeed, v.TopSpeed + 1e-3f);
        Assert.True(max <= v.TopSpeed + 1e-3f, $"reached {max} m/s");
    }

    /// <summary>
    /// Each case takes away one condition for driving: first the engine, then the movable body. The
    /// exact comparisons let no drift through.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void No_drive_with_the_engine_off_and_no_movement_when_kinematic(bool engineRunning, bool kinematic)
    {
        var (host, bus, v) = Bus();
        v.EngineRunning = engineRunning;
        bus.Require<RigidBody>().IsKinematic = kinematic;
        host.Input.Throttle = 1;
        host.Input.Steer = 1;
        Steps(host, 180);

        Assert.Equal(Vector3.Zero, bus.Transform.Position);
        Assert.Equal(0f, v.ForwardSpeed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_bus_the_way_asked_and_wide(float steer)
    {
        var (host, bus, v) = Bus();
        host.Input.Throttle = 0.4f;
        Steps(host, 240);
        host.Input.Steer = steer;
        Steps(host, 120);

        var f = bus.Transform.Forward;
        // Facing -Z, right is +X, so steering 1 must give a positive X. This holds while the bus
        // has turned by less than half a circle.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(f.X));
        Assert.Equal(MathF.Sign(steer), MathF.Sign(v.SteerAngle));
        Assert.InRange(bus.Transform.Position.Y, -1e-4f, 1e-4f);
        // The turning circle of a 12 m bus: tighter than a street, nowhere near spinning on the spot.
        var radius = MathF.Abs(v.ForwardSpeed / bus.Require<RigidBody>().AngularVelocity.Y);
        Assert.InRange(radius, 8f, 30f);
    }

    [Fact]
    public void Reverse_backs_up_slowly_and_brake_stops()
    {
        var (host, bus, v) = Bus();
        host.Input.Reverse = true;
        host.Input.Throttle = 1;
        Steps(host, 300);
        // Backing up increases Z because the bus faces -Z, while ForwardSpeed goes negative. Full
        // throttle in reverse stays at about 4 m/s.
        Assert.True(bus.Transform.Position.Z > 5f, "moved backwards");
        Assert.InRange(v.ForwardSpeed, -4.001f, -3f);

        // Reverse stays selected here, so the brake has to win over it and end at exactly 0.
        host.Input.Throttle = 0;
        host.Input.Brake = 1;
        Steps(host, 60);
        Assert.Equal(0f, v.ForwardSpeed);
    }

    [Fact]
    public void Chase_camera_sits_behind_and_above_the_bus_looking_at_it()
    {
        SceneObject cam = null!;
        var (host, bus, v) = Bus(s =>
        {
            var rig = new SceneObject("Rcc1");
            s.Add(rig);
            cam = rig.Add(new SceneObject("Rcc"));
            rig.AddComponent(new ChaseCameraRig { CameraObject = cam, Distance = 10.5f });
        });
        host.Input.Throttle = 1;
        Steps(host, 300);

        // Points from the camera to the bus, so it can be compared with the camera's forward
        // direction.
        var behind = bus.Transform.Position - cam.Transform.Position;
        Assert.InRange(cam.Transform.Position.Y, 3f, 8f);
        Assert.InRange(new Vector2(behind.X, behind.Z).Length(), 8f, 14f);
        var look = Vector3.Dot(Vector3.Normalize(behind + new Vector3(0, 1.5f, 0)), cam.Transform.Forward);
        Assert.True(look > 0.99f, $"camera looks {look} towards the bus");
    }

    private static (Host host, SceneObject bus, VehicleController v, SceneObject cam) Chased(Action<Scene>? more = null)
    {
        SceneObject cam = null!;
        var (host, bus, v) = Bus(s =>
        {
            var rig = s.Add(new SceneObject("Rcc1"));
            cam = rig.Add(new SceneObject("Rcc"));
            rig.AddComponent(new ChaseCameraRig { CameraObject = cam, Distance = 13f });
            more?.Invoke(s);
        });
        return (host, bus, v, cam);
    }

    /// <summary>
    /// Zero when facing -Z and positive to the left: (-1, 0, 0) gives π/2. Differences between two
    /// yaws hold only while neither direction crosses +Z, where the angle jumps.
    /// </summary>
    private static float YawOf(Vector3 f) => MathF.Atan2(-f.X, -f.Z);

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Chase_camera_looks_into_a_turn_ahead_of_the_bus(float steer)
    {
        var (host, bus, _, cam) = Chased();
        host.Input.Throttle = 0.5f;
        Steps(host, 240);
        host.Input.Steer = steer;
        Steps(host, 60);
        // Yaw grows to the left: a right turn leaves the view's yaw below the bus's.
        var ahead = -(YawOf(cam.Transform.Forward) - YawOf(bus.Transform.Forward)) * MathF.Sign(steer);
        Assert.InRange(ahead, 0.12f, 0.8f);
    }

    /// <summary>
    /// A tap that straightens the bus leaves the view behind the bus's new heading within a third of a
    /// second of the wheels running back, so the driver reads the heading off the road, not a swinging view.
    /// </summary>
    [Fact]
    public void Chase_camera_settles_behind_the_bus_soon_after_a_tap_of_the_keys()
    {
        var (host, bus, v, cam) = Chased();
        var keys = new SteerKeys();
        void Frame(float key)
        {
            host.Input.Throttle = Math.Clamp(0.1f + 2f * (15f / 3.6f - v.ForwardSpeed), 0f, 1f);
            host.Input.Steer = keys.Ask(key, 1f / 60f);
            host.Frame(1f / 60f);
        }
        for (var i = 0; i < 240; i++) Frame(0);
        var before = YawOf(bus.Transform.Forward);
        for (var i = 0; i < 18; i++) Frame(1);
        while (MathF.Abs(v.SteerAngle) > 1e-4f) Frame(0);
        for (var i = 0; i < 20; i++) Frame(0);

        var turned = YawOf(bus.Transform.Forward) - before;
        var behind = bus.Transform.Position - cam.Transform.Position;
        var lag = YawOf(bus.Transform.Forward) - YawOf(behind with { Y = 0 });
        Assert.True(MathF.Abs(turned) > 0.03f, $"the tap turned the bus {turned:0.000} rad");
        Assert.True(MathF.Abs(lag) < 0.15f * MathF.Abs(turned), $"the view is {lag:0.000} rad off the bus's heading after a turn of {turned:0.000}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Chase_camera_pulls_in_rather_than_sit_behind_a_wall_or_in_a_tree(bool tree)
    {
        // Something 7 m behind the bus, across the camera's line to it.
        var at = new Vector3(0, 4f, 13f);
        // The blocker fills z 12.5 to 13.5 and y 0 to 8, which covers the camera's usual place
        // near (0, 5, 13).
        var size = new Vector3(8f, 8f, 1f);
        var (host, bus, _, cam) = Chased(s =>
        {
            if (!tree) Box(s, "wall", at, size);
            else s.Add(new SceneObject("crowns")).AddComponent(new ViewBlockers()).Boxes.Add((at, size));
        });
        Steps(host, 30);
        var p = cam.Transform.Position;
        Assert.InRange(p.Z, 4f, at.Z - size.Z / 2);
        Assert.True(Vector3.Dot(cam.Transform.Forward, bus.Transform.Forward) > 0.9f);
    }

    [Theory]
    [InlineData(true)]  // a big tree's crown over the bus's rear half
    [InlineData(false)] // a tall wall a metre behind its rear
    public void Chase_camera_rises_over_what_stands_close_behind_the_bus_and_comes_back_down_once_clear(bool crown)
    {
        // The crown hangs over the bus from z -0.2 to 4.2, starting at y 2.25. The wall spans z 7
        // to 8 and reaches y 12, just behind the tail at z 6.
        var (at, size) = crown ? (new Vector3(1f, 4.5f, 2f), new Vector3(4.4f, 4.5f, 4.4f)) : (new Vector3(0, 6f, 7.5f), new Vector3(10f, 12f, 1f));
        SceneObject blocker = null!;
        var (host, bus, _, cam) = Chased(s =>
        {
            if (!crown) blocker = Box(s, "wall", at, size);
            else (blocker = s.Add(new SceneObject("crowns"))).AddComponent(new ViewBlockers()).Boxes.Add((at, size));
        });
        Steps(host, 90);
        var p = cam.Transform.Position;

        // The camera is clear of the blocker and the road 20 m past the bus's nose shows over its roof
        // (the roof is 1.5 m up, the nose at z = -6), with a metre to spare all along the bus.
        var off = Vector3.Abs(p - at) - size / 2;
        // Each component is the distance beyond the box's faces on that axis, so one positive
        // value means outside.
        Assert.True(off.X > 0 || off.Y > 0 || off.Z > 0, $"camera at {p} inside the blocker");
        var road = new Vector3(0, -1.5f, -26f);
        foreach (var z in new[] { 6f, 0f, -6f })
        {
            // Height of the straight line from camera to road at this z. From a camera at y 10, z
            // 8, it passes the nose at 10 - 11.5 × 14 / 34, about 5.3 m.
            var y = p.Y + (road.Y - p.Y) * (p.Z - z) / (p.Z - road.Z);
            Assert.True(y > 2.5f, $"camera at {p}: the view to the road ahead passes {y:F2} m up at z = {z}");
        }
        Assert.True(Vector3.Dot(cam.Transform.Forward, bus.Transform.Forward) > 0.3f);

        // Switching the object off takes away the collider or the crown boxes alike, and the bus
        // has not moved.
        blocker.SetActive(false);
        Steps(host, 90);
        var usual = new Vector3(0, 5f, 13f);
        Assert.True(Vector3.Distance(cam.Transform.Position, usual) < 1f, $"camera at {cam.Transform.Position}, not back at {usual}");
    }

    /// <summary>
    /// A bus standing on the ground (its body 0 to 3 m up, as a real one stands) with something low over the
    /// road behind and over its rear, so no higher place is clear either: pulled in, the lens goes up over
    /// the roof, never into the body.
    /// </summary>
    [Theory]
    [InlineData("crown")]  // a big tree's crown hanging over the road behind and the bus's rear
    [InlineData("canopy")] // a canopy roof over the bus and the road behind
    [InlineData("garage")] // a garage's roof over all, and the sign over its way in just behind the bus
    public void Chase_camera_pulled_in_close_behind_the_bus_goes_up_over_its_roof_not_into_it(string over)
    {
        var (host, bus, _, cam) = Chased(s =>
        {
            s.Get("Bus").Require<BoxCollider>().Center = new Vector3(0, 1.5f, 0);
            var blockers = s.Add(new SceneObject("crowns")).AddComponent(new ViewBlockers()).Boxes;
            if (over == "crown") blockers.Add((new Vector3(0, 9f, 3f), new Vector3(10f, 11f, 18f)));
            if (over == "canopy") Box(s, "canopy", new Vector3(0, 4f, 6f), new Vector3(12f, 0.6f, 30f));
            if (over != "garage") return;
            blockers.Add((new Vector3(0, 5.7f, 0), new Vector3(8f, 0.4f, 60f)));
            blockers.Add((new Vector3(0, 3.9f, 7f), new Vector3(7f, 1f, 0.2f)));
        });
        foreach (var steps in new[] { 1, 30, 90 })
        {
            Steps(host, steps);
            var p = cam.Transform.Position;
            // The body's box is 2.5 m wide, 3 m tall and 12 m long; the lens is a 0.5 m ball.
            var off = Vector3.Abs(p - new Vector3(0, 1.5f, 0)) - new Vector3(1.25f, 1.5f, 6f);
            Assert.True(off.X >= 0.5f || off.Y >= 0.5f || off.Z >= 0.5f, $"camera at {p}, in the bus's body");
            Assert.True(p.Y >= 3f || off.Z >= 0.5f, $"camera at {p}, not over the roof");
            Assert.True(Vector3.Dot(cam.Transform.Forward, bus.Transform.Forward) > 0.3f, $"camera at {p} looks {cam.Transform.Forward}");
        }
        // Settled over the roof, the middle of the picture is the road past the nose, not the roof.
        var eye = cam.Transform.Position;
        Assert.False(RayMeetsBox(eye, cam.Transform.Forward, new Vector3(0, 1.5f, 0), new Vector3(1.25f, 1.5f, 6f)), $"camera at {eye} looks {cam.Transform.Forward} at the roof");
    }

    /// <summary>Whether the ray from <paramref name="from"/> along <paramref name="dir"/> enters the upright box.</summary>
    private static bool RayMeetsBox(Vector3 from, Vector3 dir, Vector3 centre, Vector3 half)
    {
        float lo = 0, hi = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = from[axis] - centre[axis], d = dir[axis], h = half[axis];
            if (MathF.Abs(d) < 1e-6f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            var (t1, t2) = ((-h - o) / d, (h - o) / d);
            if (t1 > t2) (t1, t2) = (t2, t1);
            (lo, hi) = (MathF.Max(lo, t1), MathF.Min(hi, t2));
            if (lo > hi) return false;
        }
        return true;
    }

    /// <summary>A car or a wall just ahead of the nose, hidden by the bus from behind: the bus fades see-through and the camera rises, and both come back once it is gone.</summary>
    [Theory]
    [InlineData(1.5f, true)]   // a car at the nose, a body of its own
    [InlineData(4f, false)]    // a wall a few metres on
    public void Chase_camera_shows_what_stands_at_the_nose_through_a_see_through_bus(float gap, bool car)
    {
        SceneObject obstacle = null!;
        ChaseCameraRig rig = null!;
        var (host, bus, _, cam) = Chased(s =>
        {
            var size = car ? new Vector3(1.8f, 1.5f, 4.5f) : new Vector3(8f, 3f, 1f);
            obstacle = Box(s, car ? "car" : "wall", new Vector3(0, 0, -6f - gap - size.Z / 2), size);
            if (car) obstacle.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            rig = s.Get("Rcc1").Require<ChaseCameraRig>();
        });
        Steps(host, 90);
        var usual = new Vector3(0, 5f, 13f);

        Assert.Equal(1f, rig.SeeThrough);
        Assert.Same(bus, rig.FadedBody);
        Assert.True(cam.Transform.Position.Y > usual.Y + 2f, $"camera at {cam.Transform.Position}");

        obstacle.SetActive(false);
        Steps(host, 120);
        Assert.Equal(0f, rig.SeeThrough);
        Assert.Null(rig.FadedBody);
        Assert.True(Vector3.Distance(cam.Transform.Position, usual) < 0.5f, $"camera at {cam.Transform.Position}, not back at {usual}");
    }

    /// <summary>A pole just beside the line to the bus, right where the camera would be: the lens keeps its distance instead of sitting against it.</summary>
    [Fact]
    public void Chase_camera_keeps_its_lens_clear_of_a_pole_beside_its_line()
    {
        var pole = (At: new Vector3(0.35f, 3f, 13.2f), Size: new Vector3(0.2f, 6f, 0.2f));
        var (host, _, _, cam) = Chased(s => Box(s, "pole", pole.At, pole.Size));
        Steps(host, 30);

        var off = Vector3.Max(Vector3.Abs(cam.Transform.Position - pole.At) - pole.Size / 2, Vector3.Zero);
        Assert.True(off.Length() >= 0.5f, $"camera {off.Length():0.00} m from the pole");
        Assert.True(cam.Transform.Position.Z < pole.At.Z, "the pole stands behind the camera");
    }

    /// <summary>
    /// Solid poles round a bus that stands still, as the window sees them each frame: the camera keeps its
    /// place whatever post stands on its line, the window fades the ones standing between the camera and the
    /// middle of the bus, draws the rest and the bus as they are, and brings a faded pole back once the
    /// camera's view has left it.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f, 6f, true)]       // a lamp post right on the camera's line to its focus
    [InlineData(1.0f, 8f, 6f, true)]     // a lamp post beside the camera's line to its focus, in its view of the bus
    [InlineData(0f, 6.5f, 2.8f, true)]   // a stop sign right behind the bus, low under the line to the focus
    [InlineData(0.9f, 12.2f, 6f, true)]  // a lamp post just in front of the lens, clear of it, beside the line
    [InlineData(3.5f, 8f, 6f, false)]    // a lamp post off to the side of the view
    [InlineData(0.5f, -14f, 6f, false)]  // a lamp post ahead of the bus, clear of its nose
    [InlineData(1.0f, 17f, 6f, false)]   // a lamp post behind the camera
    public void A_pole_between_the_chase_camera_and_the_bus_is_drawn_faded_and_one_beside_it_is_not(float x, float z, float height, bool faded)
    {
        var props = new ThinProps();
        MeshRenderer pole = null!;
        ChaseCameraRig rig = null!;
        var (host, bus, _, cam) = Chased(s =>
        {
            var o = Box(s, "pole", new Vector3(x, height / 2, z), new Vector3(0.2f, height, 0.2f));
            pole = o.AddComponent(new MeshRenderer { Offset = Matrix4x4.CreateScale(0.2f, height, 0.2f) });
            s.Add(new SceneObject("props")).AddComponent(props).Add(pole);
            rig = s.Get("Rcc1").Require<ChaseCameraRig>();
        });
        var body = bus.AddComponent(new MeshRenderer());
        for (var i = 0; i < 60; i++)
        {
            Steps(host, 1);
            props.Fade(cam.Transform.Position, rig.FollowedCentre!.Value, 1f / 60f);
        }

        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(0, 5f, 13f)) < 0.5f, $"camera at {cam.Transform.Position}");
        Assert.Equal(faded ? ThinProps.FadedOpacity : 1f, pole.Opacity);
        Assert.Equal(1f, body.Opacity);
        Assert.Null(rig.FadedBody);

        for (var i = 0; i < 30; i++) props.Fade(new Vector3(40f, 5f, 13f), new Vector3(40f, 0, 0), 1f / 60f);
        Assert.Equal(1f, pole.Opacity);
    }

    [Fact]
    public void Reversing_the_camera_rises_and_keeps_facing_the_way_the_bus_faces()
    {
        var (host, bus, _, cam) = Chased();
        Steps(host, 60);
        var level = cam.Transform.Position.Y;
        host.Input.Reverse = true;
        host.Input.Throttle = 1;
        host.Input.Steer = 1;
        Steps(host, 240);
        Assert.True(cam.Transform.Position.Y > level + 1.5f, $"camera at {cam.Transform.Position.Y} m, was {level} m");
        // Within about 37 degrees of the bus's heading; a camera that swung round to look along
        // the motion would give a negative value.
        Assert.True(Vector3.Dot(cam.Transform.Forward, bus.Transform.Forward) > 0.8f);
    }
}
