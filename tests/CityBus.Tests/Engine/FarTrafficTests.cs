/*
 * Checks when traffic leaves the full solver and when it must come back to it. The tests build
 * small scenes through EngineFixture, step them at 1/60 s, and read OnRails on a body or
 * CoastedSteps on the physics world. Recorder components count the trigger and collision events,
 * to show that the cheaper ways of moving still report them. Travel is towards negative Z, so
 * distances ahead are negative.
 */
using System.Numerics;
using CityBus.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Engine;

/// <summary>Traffic far from the player's vehicle drives on rails, and the solver is skipped while nothing is in reach.</summary>
public class FarTrafficTests
{
    /// <summary>
    /// The car follows a straight lane through a trigger at 200 m to a blocker at 300 m, once a
    /// vehicle and once a plain box. It must stop at a distance from the vehicle but run right up
    /// to the box.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_far_from_the_player_drives_on_rails_yet_meets_triggers_and_stops_behind_what_blocks_it(bool blockerIsVehicle)
    {
        SceneObject car = null!, player = null!;
        Recorder gate = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            // The player stays near the start of the lane, 20 m to the side, so the car draws away
            // from it.
            player = Box(s, "player", new Vector3(20, 1, 0), new Vector3(2.5f, 2, 12), "Player");
            Upright(player, 12000f).IsKinematic = true;
            player.AddComponent(new VehicleController { EngineRunning = true });
            var root = s.Add(new SceneObject("traffic"));
            root.AddComponent(new LaneNetwork { Lanes = [new Lane { Id = 0, Points = { Vector3.Zero, new Vector3(0, 0, -600) } }] });
            car = root.Add(new SceneObject("car", "Car"));
            car.AddComponent(new RigidBody { Mass = 1200f });
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
            car.AddComponent(new WheelDriver { CruiseSpeed = 9f });
            car.AddComponent(new TrafficCar { LaneId = 0 });
            gate = Box(s, "gate", new Vector3(0, 1, -200), new Vector3(6, 3, 1), trigger: true).AddComponent(new Recorder());
            var blocker = Box(s, "blocker", new Vector3(0, 1, -300), new Vector3(3, 2, 1));
            if (blockerIsVehicle)
            {
                Upright(blocker, 12000f).IsKinematic = true;
                blocker.AddComponent(new VehicleController { PlayerControlled = false });
            }
        });
        var body = car.Require<RigidBody>();
        var wasOnRails = false;
        // 45 s of frames: at a cruise speed of 9 the 300 m take about 33 s, which leaves time to
        // stop.
        for (var i = 0; i < 60 * 45; i++)
        {
            host.Frame(1f / 60f);
            wasOnRails |= body.OnRails;
        }

        // The blocker is 1 deep, so its near face is at 299.5, and the car's nose is 2.1 ahead of
        // its centre. A car centred at Z -295 has its nose at 297.1 and a gap of 2.4.
        var gap = 299.5f - (-car.Transform.Position.Z + 2.1f);
        Assert.True(wasOnRails, "drove on rails far from the player");
        Assert.Equal(1, gate.Count("enter:Car"));
        Assert.Equal(0f, car.Require<TrafficCar>().Speed, 2);
        // The box case allows a slightly negative gap, since touching bodies may overlap a little.
        if (blockerIsVehicle) Assert.InRange(gap, 1f, 4f);
        else Assert.InRange(gap, -0.05f, 0.3f);
        // Close to a still obstacle a car is a full body, so that it can touch it.
        Assert.Equal(blockerIsVehicle, body.OnRails);

        // Brings the player to within 6 m of the stopped car, which must then become a full body
        // again within two steps.
        player.Transform.Position = car.Transform.Position + new Vector3(6, 0, 0);
        Steps(host, 2);
        Assert.False(body.OnRails);
    }

    [Fact]
    public void A_body_coasts_while_nothing_is_in_reach_and_the_solver_takes_over_at_a_wall()
    {
        SceneObject mover = null!;
        Recorder recorder = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            mover = Box(s, "mover", new Vector3(0, 1, 0), new Vector3(2, 2, 4), "Mover");
            Upright(mover);
            Box(s, "wall", new Vector3(0, 1, -30), new Vector3(10, 2, 1), "Wall");
            recorder = mover.AddComponent(new Recorder());
        });
        var body = mover.Require<RigidBody>();
        for (var i = 0; i < 60 * 10; i++)
        {
            // The velocity is set again each frame, so the body keeps pushing after it reaches the
            // wall; that must still count as one hit.
            body.Velocity = new Vector3(0, 0, -6);
            host.Frame(1f / 60f);
        }

        // The free stretch is about 27.5 m at 6 a second, some 4.6 s, so well over 180 steps can
        // coast before the wall is near.
        Assert.True(host.Physics.CoastedSteps > 60 * 3, $"coasted {host.Physics.CoastedSteps} steps");
        // The wall's near face is at -29.5 and the mover is 2 long from centre to front, so
        // contact comes at about -27.5.
        Assert.InRange(mover.Transform.Position.Z, -28f, -27f); // stopped by the wall, not through it
        Assert.Equal(1, recorder.Count("hit:Wall"));
    }

    [Fact]
    public void Resting_upright_bodies_at_any_heading_let_the_world_coast()
    {
        var (host, _) = EngineFixture.Start(s =>
        {
            for (var deg = 0; deg < 360; deg++)
            {
                // Twenty bodies to a row, 10 apart: number 47 stands at X 70, Z 20. A 2 by 4 box
                // is under 4.5 across its diagonal, so no heading makes neighbours touch.
                var o = Box(s, $"car {deg}", new Vector3(deg % 20 * 10, 1, deg / 20 * 10), new Vector3(2, 2, 4));
                o.Transform.Rotation = Transform.FromYaw(deg * MathF.PI / 180);
                Upright(o);
            }
        });
        // The first two steps let the bodies settle and are left out of the count.
        Steps(host, 2);
        var before = host.Physics.CoastedSteps;
        Steps(host, 30);

        // Each of the 30 steps must coast, so a single heading that woke the solver would fail the
        // test.
        Assert.Equal(30, host.Physics.CoastedSteps - before);
    }

    /// <summary>A car creeps up to a barrier and stops as it touches: the barrier hears of it either way, wherever the car set out from.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_that_stops_against_a_barrier_is_reported_colliding(bool coasting)
    {
        var reported = 0;
        const int runs = 12;
        for (var k = 0; k < runs; k++)
        {
            Recorder barrier = null!;
            var (host, _) = EngineFixture.Start(s =>
            {
                var root = s.Add(new SceneObject("traffic"));
                root.AddComponent(new LaneNetwork { Lanes = [new Lane { Id = 0, Points = { Vector3.Zero, new Vector3(0, 0, -100) } }] });
                var car = root.Add(new SceneObject("car", "Car"));
                car.AddComponent(new RigidBody { Mass = 1200f });
                car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
                car.AddComponent(new WheelDriver { CruiseSpeed = 9f });
                // Starting points run from 5 to about 6.5 in uneven steps, so the car reaches the
                // barrier at a different point within a frame in each run.
                car.AddComponent(new TrafficCar { LaneId = 0, Along = 5 + k * 0.137f });
                barrier = Box(s, "barrier", new Vector3(0, 1, -30), new Vector3(6, 2, 1)).AddComponent(new Recorder());
            });
            host.Physics.Coasting = coasting;
            Steps(host, 60 * 8);
            // A run counts only with exactly one hit, so a missed contact and a repeated one both
            // fail.
            if (barrier.Count("hit:Car") == 1) reported++;
        }

        Assert.Equal(runs, reported);
    }
}
