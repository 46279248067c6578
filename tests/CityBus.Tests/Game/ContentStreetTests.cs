using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using CityBus.Tests.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Game;

/// <summary>The street is solid where it should be: a bus-sized body meets the street furniture of the built town, but rides up the kerb.</summary>
public class ContentStreetTests
{
    /// <summary>On the ring road's north street, away from stops: along the pavement's tree line.</summary>
    [Theory]
    [InlineData("along the trees", 28f, 8.8f, 10f, 0f)]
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
        if (forward > 0) Assert.True(Vector3.Dot(at, d) < s + 10f, $"{how}: drove on to {Vector3.Dot(at, d)} m");
        else Assert.InRange(Vector3.Dot(at, right), lateral, CityData.HalfRoad - 1.25f + 0.05f);
    }

    /// <summary>
    /// A bus driven at 30 m/s into a signal pole (from the junction, across the kerb) and into a street-name sign
    /// post (diagonally out of the junction) is stopped by it: thin as they are, neither lets it through.
    /// </summary>
    [Theory]
    [InlineData("signal pole")]
    [InlineData("street sign post")]
    public void A_bus_at_30_m_s_stops_at_a_pole(string what)
    {
        var junction = new Node(1, 1);
        var (pole, towards) = what == "signal pole"
            ? (TrafficLights.Poles().First(p => p.Junction == junction).At, -RoadGeometry.RightOf(TrafficLights.Poles().First(p => p.Junction == junction).Heading))
            : (StreetSigns.Posts().First(p => p.Junction == junction).At, Vector3.Normalize(StreetSigns.Posts().First(p => p.Junction == junction).At - CityData.At(junction)));
        const float halfLength = 6f;
        SceneObject bus = null!;
        CityBus.Tests.Engine.Recorder hits = null!;
        var (host, _) = EngineFixture.Start(scene =>
        {
            scene.Add(new CityBuilder(new Palette()).Build().Root);
            bus = Box(scene, "bus", pole - towards * (halfLength + 2f) + new Vector3(0, 1.5f, 0), new Vector3(2.5f, 3f, 2 * halfLength), "Player");
            bus.Transform.Rotation = RoadGeometry.Facing(towards);
            hits = bus.AddComponent(new CityBus.Tests.Engine.Recorder());
            Upright(bus, 12000f);
        });
        // Coasting in at 30 m/s: nothing pushes it on once it meets the pole.
        bus.Require<RigidBody>().Velocity = towards * 30f;
        var furthest = float.NegativeInfinity;
        for (var i = 0; i < 60; i++)
        {
            host.Frame(1f / 60f);
            furthest = MathF.Max(furthest, Vector3.Dot(bus.Transform.Position - pole, towards) + halfLength);
        }

        Assert.True(hits.Count("hit:") >= 1, $"{what}: no contact");
        Assert.True(furthest < 0.6f, $"{what}: the bus's front went {furthest:0.00} m past it");
    }

    /// <summary>
    /// Harbour Street, west from the ring road's east side (a turn of level 1): a bus at full throttle running onto the
    /// pavement at the kerb's end, coming out of the turn a little wide, and square into the kerb
    /// mid-street. It rides up, is slowed by the pavement and drives on.
    /// </summary>
    [Theory]
    [InlineData("kerb end, shallow", 4f, 5f, 0.1f)]
    [InlineData("mid-street, steep", 40f, 3f, 0.6f)]
    public void A_bus_at_full_throttle_rides_up_the_kerb_and_keeps_moving(string how, float s, float lateral, float towardsKerb)
    {
        var (a, b) = (new Node(3, 2), new Node(2, 2));
        var d = RoadGeometry.Direction(a, b);
        var right = RoadGeometry.RightOf(d);
        var heading = Vector3.Normalize(d * MathF.Cos(towardsKerb) + right * MathF.Sin(towardsKerb));
        SceneObject bus = null!;
        var (host, scene) = EngineFixture.Start(sc =>
        {
            sc.Add(new CityBuilder(new Palette()).Build().Root);
            bus = Box(sc, "bus", RoadGeometry.Along(a, b, s, lateral) + new Vector3(0, 1.5f, 0), new Vector3(2.5f, 3f, 12f), "Player");
            bus.Transform.Rotation = RoadGeometry.Facing(heading);
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true });
            sc.Add(new SceneObject("watch")).AddComponent(new SurfaceWatch());
        });
        var body = bus.Require<RigidBody>();
        var watch = scene.AllComponents<SurfaceWatch>().Single();
        body.Velocity = heading * 3.2f;
        host.Input.Throttle = 1;
        float Lateral() => Vector3.Dot(bus.Transform.Position - CityData.At(a), right);
        // Until the whole bus is over the kerb line: its centre more than half its width beyond it.
        for (var i = 0; i < 60 * 8 && Lateral() < CityData.HalfRoad + 1.5f; i++) host.Frame(1f / 60f);

        Assert.True(Lateral() >= CityData.HalfRoad + 1.5f, $"{how}: held at {Lateral():0.00} m from the centre line");
        Assert.True(Vector3.Dot(body.Velocity, heading) > 3f, $"{how}: slowed to {Vector3.Dot(body.Velocity, heading):0.00} m/s");
        Assert.True(watch.PavementHits >= 1, $"{how}: the pavement was not felt");
    }
}
