using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;
using CityBus.Tests.Engine;
using static CityBus.Tests.Engine.PhysicsFixture;

namespace CityBus.Tests.Game;

/// <summary>The streets' asphalt against the pavement, and what a bus with a wheel up on the kerb feels.</summary>
public class SurfaceTests
{
    // Harbour Street runs west to east at Z = 50; Park Lane crosses it at X = -50.
    [Theory]
    [InlineData(0f, 50f + 1.75f, true, 0f)]                         // in the lane
    [InlineData(0f, 50f + 6.3f, true, 0f)]                          // at the far side of the bay strip
    [InlineData(0f, 50f + 8f, false, CityData.PavementTop)]         // on the pavement
    [InlineData(-50f + 6f, 50f + 6f, true, 0f)]                     // the junction's corner is asphalt
    [InlineData(-50f + 7f, 50f + 7f, false, CityData.PavementTop)]  // just round the corner is the kerb
    [InlineData(0f, 0f, false, CityData.PavementTop)]               // in the middle of a block
    [InlineData(-160f, 50f, false, CityData.PavementTop)]           // the pavement outside the outer ring
    [InlineData(-200f, 50f, false, 0f)]                             // the grass out at the fence
    [InlineData(-50f + 40f, -50f + 14f, true, CityData.DrivewayTop)] // the paint garage's drive-through, off Mill Street
    public void Asphalt_is_the_streets_junctions_and_garage_drive(float x, float z, bool asphalt, float ground)
    {
        Assert.Equal(asphalt, CityData.OnAsphalt(new Vector2(x, z)));
        Assert.Equal(ground, CityData.GroundHeight(new Vector2(x, z)));
    }

    [Fact]
    public void A_wheel_on_the_pavement_bumps_drags_and_counts_once_per_visit()
    {
        SceneObject bus = null!;
        var (host, scene) = EngineFixture.Start(s =>
        {
            bus = Box(s, "Bus", new Vector3(0, 0, 50f + CityData.DriveOffset), new Vector3(2.5f, 3f, 12f), "Player");
            bus.Transform.Rotation = Transform.FromYaw(-MathF.PI / 2);
            Upright(bus, 12000f);
            bus.AddComponent(new VehicleController { EngineRunning = true });
            s.Add(new SceneObject("watch")).AddComponent(new SurfaceWatch());
        });
        var watch = scene.AllComponents<SurfaceWatch>().Single();
        var v = bus.Require<VehicleController>();
        void At(float lateral, int frames)
        {
            bus.Transform.Position = new Vector3(0, 0, 50f + lateral);
            Steps(host, frames);
        }
        At(CityData.DriveOffset, 30);
        Assert.Equal((0, 0f), (watch.PavementHits, v.SurfaceDrag));
        At(6.5f, 1);
        Assert.Equal(1, watch.PavementHits);
        Assert.True(v.SurfaceDrag > 0 && v.BumpLeft > 0);
        // Off and on the kerb again at once is the same scrape; after a second on the road, a new one.
        At(CityData.DriveOffset, 20);
        At(6.5f, 5);
        Assert.Equal(1, watch.PavementHits);
        At(CityData.DriveOffset, 70);
        Assert.Equal(0f, v.SurfaceDrag);
        At(6.5f, 5);
        Assert.Equal(2, watch.PavementHits);
    }

    /// <summary>
    /// A city bus coasting east along Harbour Street at 15 km/h for a second: in its lane, with its right
    /// wheels over the kerb, and with all four on the pavement. Alongside the kerb it keeps rolling (a new
    /// driver must not read it as stuck); fully up on the pavement it slows plainly more.
    /// </summary>
    [Theory]
    [InlineData("in its lane", CityData.DriveOffset, 0f, 0f)]
    [InlineData("right wheels over the kerb", CityData.HalfRoad, 0.3f, 0.7f)]
    [InlineData("all four on the pavement", CityData.HalfRoad + 3.5f, 1.0f, 1.4f)]
    public void A_coasting_bus_slows_by_how_many_wheels_are_on_the_pavement(string how, float lateral, float moreLossAtLeast, float moreLossAtMost)
    {
        float Coast(float at)
        {
            SceneObject bus = null!;
            var (host, _) = EngineFixture.Start(s =>
            {
                bus = Box(s, "Bus", new Vector3(0, 0, 50f + at), new Vector3(2.5f, 3f, 12f), "Player");
                bus.Transform.Rotation = Transform.FromYaw(-MathF.PI / 2);
                Upright(bus, 12000f);
                bus.AddComponent(new VehicleController { EngineRunning = true });
                s.Add(new SceneObject("watch")).AddComponent(new SurfaceWatch());
            });
            bus.Require<RigidBody>().Velocity = new Vector3(15f / 3.6f, 0, 0);
            Steps(host, 60);
            return bus.Require<VehicleController>().ForwardSpeed;
        }
        var road = Coast(CityData.DriveOffset);
        var here = Coast(lateral);
        Assert.InRange(road, 3.0f, 15f / 3.6f - 0.5f);
        Assert.True(road - here >= moreLossAtLeast - 0.05f && road - here <= moreLossAtMost, $"{how}: {here * 3.6f:0.0} km/h after a second, {road * 3.6f:0.0} in the lane");
    }

    /// <summary>
    /// A city bus heading east along Harbour Street, its wheels part on the pavement: alongside the kerb with its
    /// right wheels over it, and nosing into it with only the front right one over. Each wheel is drawn on the
    /// ground under it, climbing in a moment rather than at once; back in its lane, the bus and every wheel are
    /// drawn where they stand.
    /// </summary>
    [Theory]
    [InlineData("alongside the kerb", 0.3f, 0f, 2)]
    [InlineData("nosing into it", -0.7f, 0.2f, 1)]
    public void A_wheel_over_the_pavement_is_drawn_on_it_and_one_on_the_road_on_the_road(string how, float beyondKerb, float towardsKerb, int wheelsUp)
    {
        var pal = new Palette();
        var paint = Enumerable.Range(0, 3).Select(k => new Material($"paint{k}", Rgba.White)).ToArray();
        var bus = new BusBuilder(pal, new FigureBuilder(pal), paint).Build(0);
        bus.Transform.LocalPosition = new Vector3(0, 0, 50f + CityData.HalfRoad + beyondKerb);
        bus.Transform.LocalRotation = Transform.FromYaw(-MathF.PI / 2 - towardsKerb);
        var (host, _) = EngineFixture.Start(s =>
        {
            s.Add(bus);
            s.Add(new SceneObject("ride")).AddComponent(new PavementRide());
        });
        var wheels = bus.Require<WheelSet>();
        var n = wheels.Contacts.Count;
        float Foot(int k) => Vector3.Transform(new Vector3(0, -BusBuilder.WheelRadius, 0), wheels.Parts[k]!.Transform.DrawWorldMatrix).Y;
        float Ground(int k)
        {
            var at = Vector3.Transform(new Vector3(wheels.Contacts[k].X, 0, wheels.Contacts[k].Y), bus.Transform.WorldMatrix);
            return CityData.GroundHeight(new Vector2(at.X, at.Z));
        }
        Assert.Equal((4, wheelsUp), (n, Enumerable.Range(0, n).Count(k => Ground(k) > 0)));

        host.Frame(1f / 60f);
        for (var k = 0; k < n; k++)
            if (Ground(k) > 0) Assert.InRange(Foot(k), 0.001f, CityData.PavementTop - 0.05f);
            else Assert.Equal(0f, Foot(k), 0.005f);
        for (var i = 0; i < 20; i++) host.Frame(1f / 60f);
        for (var k = 0; k < n; k++) Assert.True(MathF.Abs(Foot(k) - Ground(k)) < 0.005f, $"{how}: wheel {k} drawn at {Foot(k):0.000} m over ground at {Ground(k)} m");

        bus.Transform.LocalPosition = new Vector3(0, 0, 50f + CityData.DriveOffset);
        for (var i = 0; i < 20; i++) host.Frame(1f / 60f);
        for (var k = 0; k < n; k++) Assert.Equal(0f, Foot(k), 0.0001f);
        Assert.True(bus.Transform.DrawOffset.IsIdentity);

        // Left in its lane a while, then pulled over the kerb again: it rides up again.
        for (var i = 0; i < 20; i++) host.Frame(1f / 60f);
        bus.Transform.LocalPosition = new Vector3(0, 0, 50f + CityData.HalfRoad + beyondKerb);
        for (var i = 0; i < 20; i++) host.Frame(1f / 60f);
        for (var k = 0; k < n; k++) Assert.True(MathF.Abs(Foot(k) - Ground(k)) < 0.005f, $"{how}, again: wheel {k} drawn at {Foot(k):0.000} m over ground at {Ground(k)} m");
    }

    /// <summary>Everything nearer a point than its street clearance is street: the wheel ride trusts it to skip a vehicle well inside the road.</summary>
    [Fact]
    public void Within_its_street_clearance_a_point_has_only_street_around_it()
    {
        var tested = 0;
        for (var x = -170f; x <= 170f; x += 1.3f)
            for (var z = -170f; z <= 170f; z += 1.3f)
            {
                var p = new Vector2(x, z);
                var clear = CityData.StreetClearance(p);
                if (clear <= 0) continue;
                tested++;
                for (var a = 0; a < 16; a++)
                {
                    var q = p + (clear - 0.001f) * new Vector2(MathF.Cos(a * MathF.PI / 8), MathF.Sin(a * MathF.PI / 8));
                    Assert.True(CityData.GroundHeight(q) == 0f && CityData.OnAsphalt(q), $"({q.X:0.00}, {q.Y:0.00}) is within {clear:0.00} m of ({x:0.0}, {z:0.0}) but is not street");
                }
            }
        Assert.True(tested > 1000);
        // Off the streets there is no clearance.
        Assert.True(CityData.StreetClearance(new Vector2(0, 0)) <= 0);
        Assert.True(CityData.StreetClearance(new Vector2(0, 50f + 8f)) <= 0);
    }
}
