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
    [InlineData(0f, 50f + 1.75f, true)]          // in the lane
    [InlineData(0f, 50f + 6.3f, true)]           // at the far side of the bay strip
    [InlineData(0f, 50f + 8f, false)]            // on the pavement
    [InlineData(-50f + 6f, 50f + 6f, true)]      // the junction's corner is asphalt
    [InlineData(-50f + 7f, 50f + 7f, false)]     // just round the corner is the kerb
    [InlineData(0f, 0f, false)]                  // in the middle of a block
    [InlineData(-200f, 50f, false)]              // beyond the outer ring
    [InlineData(-50f + 40f, -50f + 14f, true)]   // the paint garage's drive-through, off Mill Street
    public void Asphalt_is_the_streets_junctions_and_garage_drive(float x, float z, bool asphalt) =>
        Assert.Equal(asphalt, CityData.OnAsphalt(new Vector2(x, z)));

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
}
