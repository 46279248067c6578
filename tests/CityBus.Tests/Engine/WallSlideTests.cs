using System.Numerics;
using CityBus.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Engine;

/// <summary>A bus driven at a long wall with the throttle held, on an empty plane.</summary>
public class WallSlideTests
{
    private const float WallFace = -14.5f;

    private static (Host host, SceneObject bus, VehicleController v) IntoWall(float degrees)
    {
        SceneObject bus = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            // The wall runs along X with its face 14.5 m ahead; the bus heads at it, turned right of square by 90 - degrees.
            Box(s, "wall", new Vector3(0, 1.5f, WallFace - 0.5f), new Vector3(400, 3, 1), "Wall");
            bus = Box(s, "Bus", Vector3.Zero, new Vector3(2.5f, 3f, 12f), "Player");
            bus.Transform.Rotation = Transform.FromYaw(-(90f - degrees) * MathF.PI / 180f);
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true });
        });
        return (host, bus, bus.Require<VehicleController>());
    }

    /// <summary>At a glancing angle the bus scrapes, swings along the wall and drives on; square on it stops.</summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(45f, true)]
    [InlineData(80f, false)]
    public void Driven_into_a_wall_the_bus_slides_along_it_unless_it_meets_it_square(float degrees, bool slides)
    {
        var (host, bus, v) = IntoWall(degrees);
        host.Input.Throttle = 1;
        var nearest = 0f;
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Frame(1 / 60f);
            nearest = MathF.Min(nearest, bus.Transform.Position.Z);
        }

        Assert.True(nearest > WallFace, $"the bus went into the wall to z {nearest}");
        if (slides)
        {
            Assert.True(v.ForwardSpeed > 5f, $"sliding along at {v.ForwardSpeed} m/s");
            Assert.True(MathF.Abs(bus.Transform.Forward.Z) < 0.2f, "turned along the wall");
        }
        else Assert.InRange(v.ForwardSpeed, -0.1f, 0.5f);
    }

    [Fact]
    public void Stuck_against_a_wall_the_bus_backs_off_freely()
    {
        var (host, bus, v) = IntoWall(80f);
        host.Input.Throttle = 1;
        Steps(host, 60 * 6);
        var stuckAt = bus.Transform.Position;
        host.Input.Reverse = true;
        Steps(host, 60 * 3);

        Assert.True(Vector3.Distance(bus.Transform.Position, stuckAt) > 4f, $"backed {Vector3.Distance(bus.Transform.Position, stuckAt)} m");
        Assert.True(v.ForwardSpeed < -2f);
    }
}
