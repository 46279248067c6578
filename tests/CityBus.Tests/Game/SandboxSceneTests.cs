/*
 * Loads the sandbox through the game's scene registry and checks that it can be driven at once,
 * with camera, bus, horn, engine sound and on-screen controls in place. Scenes have to be
 * registered with a host before LoadNow is asked for one, so each test begins with those two
 * calls. Input is set on the host and takes effect when Frame or RunFor advances it.
 */
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

public class SandboxSceneTests
{
    private static (Host host, Scene scene) Load()
    {
        var host = new Host(new HostOptions { TraceToMemory = true });
        GameScenes.Register(host);
        return (host, host.Scenes.LoadNow(GameScenes.Sandbox));
    }

    [Fact]
    public void The_sandbox_has_a_view_a_look_and_a_bus_to_drive()
    {
        var (host, scene) = Load();
        var camera = Camera.Current(scene);
        Assert.NotNull(camera);
        Assert.Single(scene.AllComponents<SceneLook>());
        var rig = Assert.Single(scene.AllComponents<ChaseCameraRig>());
        Assert.Equal(13f, rig.Distance);
        // The rig must move the very camera that is being shown; a second camera would leave the
        // view standing still.
        Assert.Same(camera!.Object, rig.CameraObject);

        var bus = host.Vehicles.Active;
        Assert.NotNull(bus);
        Assert.Same(bus, rig.Target);
        var body = bus!.Object.Require<RigidBody>();
        Assert.True(body.Upright);
        Assert.Contains(bus.Object.GetComponents<BoxCollider>(), c => !c.IsTrigger && c.Enabled);
        var hum = bus.Object.Require<AudioSource>();
        Assert.Same(Sounds.EngineHum, hum.Clip);
        Assert.True(hum.Loop && hum.IsPlaying);
        Assert.True(bus.Object.Children.Count(c => c.GetComponent<MeshRenderer>() is not null) >= 5, "the bus is more than a box");
        // The camera starts behind the bus, looking at it.
        var toBus = bus.Object.Transform.Position - camera.Object.Transform.Position;
        // Both vectors have length 1, so the dot product is the cosine of the angle between them:
        // above 0.9 means the bus lies within about 26 degrees of the view's centre.
        Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(toBus), camera.Object.Transform.Forward) > 0.9f);
        Assert.Contains(scene.AllObjects(), o => o.Name == "ramp" && o.GetComponent<BoxCollider>() is { IsTrigger: false });
        Assert.True(scene.AllComponents<MeshRenderer>().Count(r => r.Material.MainTexture is not null) >= 5, "textured blocks");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_horn_button_and_its_key_sound_the_horn_from_the_start(bool byKey)
    {
        var (host, scene) = Load();
        var button = scene.AllComponents<UiButton>().Single(b => b.Label == "Horn");
        Assert.Equal(Key.H, button.Shortcut);
        var horn = scene.AllComponents<AudioSource>().Single(a => a.Clip == Sounds.Horn);
        Assert.False(horn.IsPlaying);
        // The second press comes one frame after the first, while the horn still sounds. IsPlaying
        // alone could not tell a fresh start from the old one, so PlayCount is compared as well.
        for (var press = 1; press <= 2; press++)
        {
            var before = horn.PlayCount;
            // The pointer case releases 5 px inside the button's corner, so it goes through hit
            // testing, as the key case goes through the shortcut.
            if (byKey) host.Input.Tap(Key.H);
            else { host.Input.Pointer = new System.Numerics.Vector2(button.Rect.X + 5, button.Rect.Y + 5); host.Input.PointerReleased = true; }
            host.Frame(1f / 60f);
            Assert.True(horn.IsPlaying);
            Assert.Equal(before + 1, horn.PlayCount);
        }
    }

    [Fact]
    public void The_engine_hum_rises_with_speed_and_falls_silent_with_the_engine_off()
    {
        var (host, _) = Load();
        var bus = host.Vehicles.Active!;
        var hum = bus.Object.Require<AudioSource>();
        host.Frame(1f / 60f);
        // Read after one frame, so the comparison starts from the pitch of a bus at rest.
        var idle = hum.Pitch;
        host.Input.Throttle = 1;
        host.RunFor(5); // about 13 m/s, before the block at the end of the road
        Assert.True(hum.Pitch > idle + 0.5f, $"pitch {hum.Pitch} at {bus.ForwardSpeed:0.0} m/s, {idle} at rest");
        bus.EngineRunning = false;
        host.Frame(1f / 60f);
        Assert.False(hum.Muted); // it winds down rather than cutting out
        // The engine has gone quiet by the end of this run, which sets an upper limit of about 1.5
        // s on the winding down.
        host.RunFor(1.5f);
        Assert.True(hum.Muted);
    }
}

public class DrivingControlsVisibilityTests
{
    [Fact]
    public void Driving_controls_show_in_the_sandbox_but_not_under_a_dimming_panel_or_without_a_bus()
    {
        var host = new Host();
        GameScenes.Register(host);
        var scene = host.Scenes.LoadNow(GameScenes.Sandbox);
        Assert.True(CityBus.Desktop.WindowLoop.ShowsDrivingControls(host));

        var pause = scene.Add(new SceneObject("pause"));
        pause.AddComponent(new UiPanel { DimsScene = true });
        Assert.False(CityBus.Desktop.WindowLoop.ShowsDrivingControls(host));
        pause.SetActive(false);
        Assert.True(CityBus.Desktop.WindowLoop.ShowsDrivingControls(host));

        // The pause object is inactive again by now, so the missing bus is the only thing that can
        // hide the controls.
        host.Vehicles.Active!.Object.SetActive(false);
        Assert.False(CityBus.Desktop.WindowLoop.ShowsDrivingControls(host));

        host.Scenes.LoadNow(GameScenes.Splash);
        Assert.False(CityBus.Desktop.WindowLoop.ShowsDrivingControls(host));
    }
}
