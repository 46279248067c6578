/*
 * Drives HeadlessLoop over a host from EngineFixture, with one DesktopAppServices shared by both
 * so that a quit asked for inside the game reaches the loop. Run either gets a frame count, or
 * null to go on until that quit. The clock and the captured output show how far it ran.
 */
using CityBus.Desktop;
using CityBus.Engine;
using CityBus.Tests.Engine;

namespace CityBus.Tests.Desktop;

public class HeadlessLoopTests
{
    /// <summary>Asks the app to quit once it has seen enough frames.</summary>
    private sealed class Quitter : Component, IFrameUpdate
    {
        public int Frames;
        public int QuitAfter;
        public void FrameUpdate(float dt)
        {
            Frames++;
            // Equality makes the request go out once, on the frame numbered QuitAfter.
            if (Frames == QuitAfter) Host.App.Quit();
        }
    }

    [Fact]
    public void A_run_without_a_frame_count_ends_when_the_game_quits()
    {
        var app = new DesktopAppServices();
        Quitter quitter = null!;
        var (host, _) = EngineFixture.Start(s => quitter = s.Add(new SceneObject("q")).AddComponent(new Quitter { QuitAfter = 90 }),
            new HostOptions { App = app });
        var stdout = new StringWriter();
        Assert.Equal(0, new HeadlessLoop(host, app).Run(null, stdout));
        Assert.Equal(90, quitter.Frames);
        // 90 frames at 1/60 s each make 1.5 s.
        Assert.Equal(1.5, host.Clock.Time, 4);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Headless_frames_are_a_fixed_sixtieth_of_a_second()
    {
        var app = new DesktopAppServices();
        var (host, _) = EngineFixture.Start(_ => { }, new HostOptions { App = app });
        var stdout = new StringWriter();
        new HeadlessLoop(host, app).Run(600, stdout);
        Assert.Equal(10.0, host.Clock.Time, 4);
        Assert.Equal(600, host.Clock.Frame);
        Assert.StartsWith("frames: 600, median ", stdout.ToString());
    }
}
