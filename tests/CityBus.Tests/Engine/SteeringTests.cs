using System.Numerics;
using CityBus.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Engine;

/// <summary>How the bus answers a steering key held at a steady speed: the bus alone on an empty plane.</summary>
public class SteeringTests
{
    private const float Dt = 1f / 60f;

    private sealed record Drive(float LockAfter, float CentredAfter, float YawLag, float TurnDegrees, float MostSidePull);

    /// <summary>Holds <paramref name="kmh"/> with the pedals, holds a key for <paramref name="hold"/> seconds, lets go and drives on.</summary>
    private static Drive HoldKey(float kmh, float hold, float key = 1f)
    {
        SceneObject bus = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            bus = Box(s, "Bus", Vector3.Zero, new Vector3(2.5f, 3f, 12f), "Player");
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true, Wheelbase = 6.5f });
        });
        var v = bus.Require<VehicleController>();
        var body = bus.Require<RigidBody>();
        var speed = kmh / 3.6f;
        body.Velocity = new Vector3(0, 0, -speed);
        float Heading() => MathF.Atan2(bus.Transform.Forward.X, -bus.Transform.Forward.Z);
        void Frame()
        {
            var err = speed - v.ForwardSpeed;
            host.Input.Throttle = Math.Clamp(0.1f + 2f * err, 0f, 1f);
            host.Input.Brake = err < -0.3f ? Math.Clamp(-err, 0f, 1f) : 0f;
            host.Frame(Dt);
        }
        for (var i = 0; i < 30; i++) Frame();

        var start = Heading();
        float lockAt = -1, wheelNearAt = -1, yawNearAt = -1, centredAt = -1, side = 0;
        var keys = new SteerKeys();
        var frames = (int)MathF.Round(hold / Dt);
        for (var i = 1; i <= frames; i++)
        {
            host.Input.Steer = keys.Ask(key, Dt);
            Frame();
            var t = i * Dt;
            var full = v.LockNow;
            if (lockAt < 0 && MathF.Abs(v.SteerAngle) >= 0.99f * full) lockAt = t;
            if (wheelNearAt < 0 && MathF.Abs(v.SteerAngle) >= 0.9f * full) wheelNearAt = t;
            // The yaw rate full lock gives at this speed: the body turning as its wheels ask.
            var steady = MathF.Abs(v.ForwardSpeed * MathF.Tan(full) / v.Wheelbase);
            if (yawNearAt < 0 && MathF.Abs(body.AngularVelocity.Y) >= 0.9f * steady) yawNearAt = t;
            side = MathF.Max(side, MathF.Abs(v.ForwardSpeed * body.AngularVelocity.Y));
        }
        for (var i = 1; i <= 120; i++)
        {
            host.Input.Steer = keys.Ask(0, Dt);
            Frame();
            if (centredAt < 0 && MathF.Abs(v.SteerAngle) < 0.01f) centredAt = i * Dt;
        }
        var turned = (Heading() - start) * 180f / MathF.PI;
        Assert.Equal(MathF.Sign(key), MathF.Sign(turned));
        Assert.InRange(v.ForwardSpeed, speed - 0.5f, speed + 0.5f);
        return new Drive(lockAt, centredAt, yawNearAt - wheelNearAt, MathF.Abs(turned), side);
    }

    /// <summary>Full lock comes quickly and goes quicker; the body turns with its wheels; the turn a held key gives falls with speed.</summary>
    [Theory]
    [InlineData(8f, 1f, 15f, 30f)]
    [InlineData(15f, 1f, 35f, 50f)]    // a one second hold at 15 km/h: about half a street corner
    [InlineData(15f, 2.2f, 80f, 110f)] // held on through a corner
    [InlineData(30f, 1f, 12f, 25f)]
    [InlineData(50f, 1f, 6f, 16f)]     // at 50 km/h a held key is a lane change, not a spin
    public void A_held_key_turns_the_wheels_quickly_and_lets_them_run_back_as_quickly(float kmh, float hold, float minDegrees, float maxDegrees)
    {
        var d = HoldKey(kmh, hold);

        Assert.InRange(d.LockAfter, 0.01f, 0.4f);
        Assert.InRange(d.CentredAfter, 0.01f, 0.25f);
        Assert.InRange(d.YawLag, -0.02f, 0.15f);
        Assert.InRange(d.TurnDegrees, minDegrees, maxDegrees);
        Assert.InRange(d.MostSidePull, 0f, Steering.MaxSideAccel * 1.05f);
    }

    /// <summary>
    /// A short tap straightens the bus by a degree or two; only a hold turns it: the heading a tap of the
    /// key gives at 15 km/h grows much faster than the tap's length.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.05f, 0.6f)]
    [InlineData(0.2f, 0.5f, 2.2f)]
    [InlineData(0.3f, 3f, 6.5f)]
    [InlineData(0.5f, 12f, 19f)]
    public void A_tap_of_a_key_nudges_the_bus_and_a_hold_turns_it(float tap, float minDegrees, float maxDegrees)
    {
        var d = HoldKey(15f, tap);

        Assert.InRange(d.TurnDegrees, minDegrees, maxDegrees);
        Assert.InRange(d.CentredAfter, 0.01f, 0.25f);
    }

    [Fact]
    public void At_15_kmh_full_lock_takes_a_third_of_a_second_and_either_key_turns_as_far()
    {
        var right = HoldKey(15f, 1f, 1f);
        var left = HoldKey(15f, 1f, -1f);

        Assert.InRange(right.LockAfter, 0.3f, 0.4f);
        Assert.Equal(right.TurnDegrees, left.TurnDegrees, 1);
    }

    /// <summary>The other key at once: the wheels come back through the centre at the centring rate, then turn the other way.</summary>
    [Fact]
    public void The_other_key_swings_the_wheels_through_the_centre_without_a_pause()
    {
        var angle = Steering.MaxLock;
        var t = 0f;
        while (angle > -0.5f * Steering.MaxLock && t < 2f)
        {
            angle = Steering.Towards(angle, -Steering.MaxLock, Dt);
            t += Dt;
        }
        var expected = Steering.MaxLock / Steering.CentreRate + 0.5f * Steering.MaxLock / Steering.InRate;
        Assert.True(Steering.MaxLock / Steering.CentreRate < 0.25f, "the centring alone takes a quarter of a second");
        Assert.InRange(t, expected - Dt, expected + Dt);
    }
}
