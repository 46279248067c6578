/*
 * Checks the staging around a bus upgrade: lamps lighting in a darkened shot, a coat of paint
 * spreading, and a camera that keeps the bus in sight. Each test builds a minimal scene, switches
 * on the object that marks the work as under way, and steps the host at 60 frames a second.
 * Results are read from the component's own progress values, such as Dark and Covered, and from
 * what it does to renderers, the scene look and transforms. The order in which the marker objects
 * are switched matters, as the components react to those changes.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;
using CityBus.Tests.Engine;

namespace CityBus.Tests.Game;

/// <summary>The upgrades seen happening: the lights coming on in a darkened shot, the paint going on, the view kept on the bus.</summary>
public class ShowcaseStagingTests
{
    [Fact]
    public void The_lights_come_on_one_by_one_in_a_darkened_shot_and_the_light_comes_back_as_it_was()
    {
        SceneObject bus = null!, work = null!, lamps = null!;
        SceneLook look = null!;
        SceneObject[] steps = [];
        LightsComingOn lights = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            look = s.Add(new SceneObject("look")).AddComponent(new SceneLook());
            bus = s.Add(new SceneObject("bus"));
            bus.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            work = s.Add(new SceneObject("ligh"));
            work.SetActive(false);
            lamps = s.Add(new SceneObject("Alllight[0]"));
            lamps.SetActive(false);
            var root = s.Add(new SceneObject("lights coming on"));
            steps = Enumerable.Range(0, 4).Select(k =>
            {
                var o = root.Add(new SceneObject($"step {k}"));
                o.AddComponent(new MeshRenderer(Mesh.Box, new Material("lamp", Rgba.White)) { Enabled = false });
                return o;
            }).ToArray();
            lights = root.AddComponent(new LightsComingOn { Buses = [bus], While = work, Lamps = [lamps], Steps = [steps], Look = look });
        });
        // Taken before any work starts, so the later comparison proves that all five values return
        // exactly, not just roughly.
        var day = (look.SkyTop, look.SkyHorizon, look.SunColor, look.Ambient, look.CloudColor);
        int Lit() => steps.Count(o => o.Require<MeshRenderer>().Enabled);

        work.SetActive(true);
        var seen = new List<int>();
        for (var k = 0; k < 6 * 60; k++)
        {
            host.Frame(1f / 60);
            // Records the count only when it changes. Two lamps lighting in the same frame would
            // skip a number and one going out would repeat a lower one, so the exact list 0 to 4
            // proves they light singly and stay lit.
            if (seen.Count == 0 || seen[^1] != Lit()) seen.Add(Lit());
        }
        Assert.Equal([0, 1, 2, 3, 4], seen);
        Assert.True(look.Ambient.R < day.Ambient.R / 2 && look.SkyTop.B < day.SkyTop.B / 2, "the shot is dark");

        // The real lamps come on as the work ends: the stand-ins go out, the dark holds a moment, then lifts.
        work.SetActive(false);
        lamps.SetActive(true);
        host.Frame(1f / 60);
        Assert.Equal(0, Lit());
        host.RunFor(1);
        Assert.True(lights.Dark > 0.9f, "the lit bus is shown in the dark");
        // A second has already passed since the lamps came on, so this wait ends about a second
        // after the hold and the fade are over, leaving slack before the exact comparison.
        host.RunFor(LightsComingOn.ShowLit + LightsComingOn.Fade);
        Assert.Equal(day, (look.SkyTop, look.SkyHorizon, look.SunColor, look.Ambient, look.CloudColor));

        // Lights already on: a later job with the work light (a repaint) neither darkens nor lights stand-ins.
        work.SetActive(true);
        host.RunFor(4);
        Assert.Equal(0, Lit());
        Assert.Equal(day.Ambient, look.Ambient);
    }

    [Fact]
    public void A_repaint_that_fits_the_lights_darkens_the_shot_only_half_way_to_the_end_so_the_paint_is_seen()
    {
        SceneObject work = null!, spray = null!, lamps = null!;
        LightsComingOn lights = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var look = s.Add(new SceneObject("look")).AddComponent(new SceneLook());
            var bus = s.Add(new SceneObject("bus"));
            bus.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            (work, spray, lamps) = (s.Add(new SceneObject("ligh")), s.Add(new SceneObject("spray")), s.Add(new SceneObject("Alllight[0]")));
            foreach (var o in new[] { work, spray, lamps }) o.SetActive(false);
            lights = s.Add(new SceneObject("lights")).AddComponent(new LightsComingOn { Buses = [bus], While = work, Lamps = [lamps], Steps = [[]], Look = look, Dimmer = spray });
        });
        work.SetActive(true);
        spray.SetActive(true);
        var darkest = 0f;
        // The peak is carried on through the next loop, so the limit also covers the three seconds
        // after the lamps come on, when the lit bus is shown.
        for (var k = 0; k < 9 * 60; k++) { host.Frame(1f / 60); darkest = MathF.Max(darkest, lights.Dark); }
        work.SetActive(false);
        spray.SetActive(false);
        lamps.SetActive(true);
        for (var k = 0; k < 3 * 60; k++) { host.Frame(1f / 60); darkest = MathF.Max(darkest, lights.Dark); }
        Assert.InRange(darkest, 0.4f, 0.6f);
    }

    [Fact]
    public void The_new_coat_goes_on_from_the_front_back_over_the_repaint_time_in_the_new_paint()
    {
        SceneObject bus = null!, spray = null!, offer = null!, mist = null!;
        var paint = new Material("paint", Rgba.White, Texture.Solid("old", Rgba.White));
        var green = new Material("green coat", Rgba.White, Texture.Solid("green", Rgba.Hex(0x1e8449)));
        PaintMist booth = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            bus = s.Add(new SceneObject("bus"));
            spray = s.Add(new SceneObject("spray"));
            offer = s.Add(new SceneObject("changebus[4]"));
            spray.SetActive(false);
            offer.SetActive(false);
            mist = s.Add(new SceneObject("mist"));
            var on = mist.Add(new SceneObject("on bus"));
            var drops = on.Add(new SceneObject("droplets"));
            for (var k = 0; k < 6; k++) drops.Add(new SceneObject($"drop {k}")).AddComponent(new MeshRenderer(Mesh.Box, paint));
            on.Add(new SceneObject("coat")).AddComponent(new MeshRenderer(Mesh.Box, paint));
            // The repaint runs from 1 s to 5 s after the spray appears. At 0.5 s nothing is
            // covered, at 3 s it is (3 - 1) / (5 - 1) = 0.5, and at 5.5 s it is held at 1. Reach
            // is the distance from the bus's middle to its end, so the coat has 12 m to cover.
            booth = mist.AddComponent(new PaintMist { Buses = [bus], ShowWhile = spray, Paint = paint, Reach = [6f], HalfWidth = [1.3f], Repaints = [(offer, green, 1f, 5f)] });
        });
        offer.SetActive(true);
        host.Frame(1f / 60);
        // The offer is shown for one frame and is gone before spraying begins, so the booth must
        // keep the green it stood for.
        offer.SetActive(false);
        spray.SetActive(true);
        host.RunFor(0.5);
        var coatObject = mist.SelfAndDescendants().First(o => o.Name == "coat");
        Assert.Same(green, coatObject.Require<MeshRenderer>().Material);
        Assert.Equal(0f, booth.Covered);
        host.RunFor(2.5);
        Assert.InRange(booth.Covered, 0.4f, 0.6f);
        // The coat stays anchored at the front of the bus, at Z = -6, and grows backwards through
        // its scale: half of 12 m is 6.
        Assert.InRange(coatObject.Transform.LocalPosition.Z, -6.1f, -6f);
        Assert.InRange(coatObject.Transform.LocalScale.Z, 5f, 7f);
        host.RunFor(2.5);
        Assert.Equal(1f, booth.Covered);
    }

    [Fact]
    public void The_showcase_lens_moves_round_a_wall_between_it_and_the_bus_and_hides_the_driving_controls_meanwhile()
    {
        SceneObject bus = null!, work = null!, cam = null!, controls = null!;
        Scene scene = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            scene = s;
            bus = s.Add(new SceneObject("bus"));
            bus.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            controls = s.Add(new SceneObject("ui"));
            s.DrivingControls = controls;
            work = s.Add(new SceneObject("work"));
            work.SetActive(false);
            // A wall across where the lens starts: ahead of the bus and out to its left.
            var wall = s.Add(new SceneObject("wall"));
            // With the size below, the wall fills X from -7 to -1, Y from 0 to 6 and Z from -8.5
            // to -7.5.
            wall.Transform.Position = new Vector3(-4f, 3f, -8f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 6f, 1f) });
            cam = s.Add(new SceneObject("showcase"));
            cam.AddComponent(new Camera { Priority = ShowcaseCamera.OffPriority });
            cam.AddComponent(new ShowcaseCamera { Buses = [bus], Watch = [work] });
        });
        host.RunFor(0.2);
        Assert.False(scene.DrivingControlsOutOfView);
        work.SetActive(true);
        for (var k = 0; k < 8 * 60; k++)
        {
            host.Frame(1f / 60);
            var eye = cam.Transform.Position;
            // The first 15 frames, a quarter of a second, are left for the lens to get clear of
            // the wall. After that, every frame must have a free line to a point 1.5 m above the
            // bus's origin.
            if (k >= 15) Assert.True(ClearShot.Sees(host, null, bus.Transform.Position + new Vector3(0, 1.5f, 0), eye), $"at frame {k} the lens at {eye} does not see the bus");
        }
        Assert.True(scene.DrivingControlsOutOfView);
        // The controls are hidden through the scene's flag alone. Their active state belongs to
        // the game, and changing it here could undo what the game had set.
        Assert.True(controls.ActiveSelf, "the controls stay as the game left them");
        work.SetActive(false);
        // When the next frame runs, the work has ended and the bus is rolling forward at 5 m/s;
        // with both true, the controls are back in view within that frame.
        bus.Require<RigidBody>().Velocity = new Vector3(0, 0, -5);
        host.Frame(1f / 60);
        Assert.False(scene.DrivingControlsOutOfView);
    }
}
