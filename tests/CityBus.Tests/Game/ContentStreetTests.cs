using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;
using CityBus.Tests.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Game;

/// <summary>The street is solid: a bus-sized body meets the street furniture and the kerb of the built town.</summary>
public class ContentStreetTests
{
    /// <summary>On the ring road's north street, away from stops: along the pavement's tree line, and sideways at the kerb.</summary>
    [Theory]
    [InlineData("along the trees", 5f, 8.8f, 10f, 0f)]
    [InlineData("into the kerb", 50f, 4f, 0f, 2f)]
    public void A_bus_is_stopped_by_the_street(string how, float s, float lateral, float forward, float sideways)
    {
        var (a, b) = (new Node(0, 0), new Node(1, 0));
        var d = RoadGeometry.Direction(a, b);
        var right = RoadGeometry.RightOf(d);
        SceneObject bus = null!;
        CityBus.Tests.Engine.Recorder hits = null!;
        var (host, _) = EngineFixture.Start(scene =>
        {
            scene.Add(new CityBuilder(new Palette()).Build().Root);
            bus = Box(scene, "bus", RoadGeometry.Along(a, b, s, lateral) + new Vector3(0, 1.5f, 0), new Vector3(2.5f, 3f, 12f), "Player");
            bus.Transform.Rotation = RoadGeometry.Facing(d);
            hits = bus.AddComponent(new CityBus.Tests.Engine.Recorder());
            Upright(bus, 12000f);
        });
        var body = bus.Require<RigidBody>();
        for (var i = 0; i < 60 * 4; i++)
        {
            body.Velocity = d * forward + right * sideways;
            host.Frame(1f / 60f);
        }

        var at = bus.Transform.Position - CityData.At(a);
        Assert.True(hits.Count("hit:") >= 1, $"{how}: no contact");
        if (forward > 0) Assert.True(Vector3.Dot(at, d) < 15f, $"{how}: drove on to {Vector3.Dot(at, d)} m");
        else Assert.InRange(Vector3.Dot(at, right), lateral, CityData.HalfRoad - 1.25f + 0.05f);
    }
}
