/*
 * Builds the real level and menu scenes and checks operation names in both directions: what a
 * button binds must resolve to a method, and what the autopilot tables press must be bound by some
 * button.
 */
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

/// <summary>Operations are bound and pressed by name; a name that does not resolve would do nothing, silently.</summary>
public class OperationNameTests
{
    [Fact]
    public void Every_name_the_panels_bind_and_the_autopilot_presses_resolves_to_a_method()
    {
        var buttons = new[] { LevelScene.Build(), MenuScene.Build() }.SelectMany(s => s.AllComponents<UiButton>()).ToList();
        Assert.All(buttons, b => Assert.True(b.Unresolved.Count == 0, $"{b.Object.Name}: {string.Join(", ", b.Unresolved)}"));

        var bound = buttons.SelectMany(b => b.Bindings).ToHashSet();
        var pressed = AutopilotTables.DriveBack.Concat(
            [AutopilotTables.NextLevel, AutopilotTables.Home, AutopilotTables.AcceptPrivacy, AutopilotTables.Play, AutopilotTables.Levels]);
        // Levels count from zero, so this adds one name per level, up to LevelCount - 1.
        pressed = pressed.Concat(Enumerable.Range(0, CityData.LevelCount).Select(AutopilotTables.SelectLevel));
        Assert.All(pressed, name => Assert.True(bound.Contains(name), $"the autopilot presses {name}, which no button binds"));
        // Answers are matched by predicate, so one bound name that IsAnswer accepts is enough for
        // each.
        foreach (var answer in new[] { Answer.Yes, Answer.No })
            Assert.Contains(bound, name => AutopilotTables.IsAnswer(name, answer));
    }
}
