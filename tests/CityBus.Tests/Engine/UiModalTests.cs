using CityBus.Engine;

namespace CityBus.Tests.Engine;

/// <summary>Whether a dimming panel is up, and what a click reaches, follow panels and buttons as they come and go.</summary>
public class UiModalTests
{
    [Fact]
    public void A_dimming_panel_holds_the_scene_while_it_is_shown_and_stops_when_it_goes()
    {
        var (host, scene) = EngineFixture.Start(s =>
        {
            s.Add(new SceneObject("hud")).AddComponent(new UiButton { Label = "horn" });
        });
        string Reach() => string.Join(",", UiDispatch.Reachable(scene).Select(b => b.Label));
        Assert.False(UiDispatch.ModalUp(scene));
        Assert.Equal("horn", Reach());

        // A panel added while the scene runs, with its own button over it.
        var ask = scene.Add(new SceneObject("ask"));
        var dim = ask.AddComponent(new UiPanel { DimsScene = true });
        ask.Add(new SceneObject("yes")).AddComponent(new UiButton { Label = "yes" });
        var steps = new (string What, Action Do, bool Modal, string Reached)[]
        {
            ("added", () => { }, true, "yes"),
            ("hidden", () => ask.SetActive(false), false, "horn"),
            ("shown again", () => ask.SetActive(true), true, "yes"),
            ("disabled", () => dim.Enabled = false, false, "horn,yes"),
            ("enabled", () => dim.Enabled = true, true, "yes"),
            ("no longer dimming", () => dim.DimsScene = false, false, "horn,yes"),
            ("dimming again", () => dim.DimsScene = true, true, "yes"),
            ("destroyed", () => ask.Destroy(), false, "horn"),
        };
        foreach (var (what, act, modal, reached) in steps)
        {
            act();
            host.Frame(1 / 60f);
            Assert.Equal((what, modal, reached), (what, UiDispatch.ModalUp(scene), Reach()));
        }
    }
}
