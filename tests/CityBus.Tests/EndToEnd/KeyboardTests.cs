using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>The keys a player reaches for in a level press the buttons they expect.</summary>
public class KeyboardTests
{
    [Fact]
    public void Enter_starts_Escape_pauses_and_resumes_L_switches_the_lights_on()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 1;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var g = Gameplay.Instance!;
        void Tap(Key key) { run.Host.Input.Tap(key); run.Host.Frame(1 / 60f); }

        // The on-screen wheel and pedals wait for the in-level controls.
        Assert.False(CityBus.Desktop.WindowLoop.ShowsDrivingControls(run.Host));
        Tap(Key.Enter);
        Assert.True(g.ui.ActiveInHierarchy);
        Assert.True(CityBus.Desktop.WindowLoop.ShowsDrivingControls(run.Host));
        Assert.False(g.startbuttion.ActiveSelf);

        Tap(Key.Escape);
        Assert.True(g.pause.ActiveInHierarchy);
        Tap(Key.Escape);
        Assert.False(g.pause.ActiveInHierarchy);
        Assert.Equal(GameScenes.Level, run.Host.Scenes.Current!.Name);

        Tap(Key.L);
        Assert.All(g.light1, l => Assert.True(l.ActiveSelf));
    }
}
