using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game;

/// <summary>Where a run from the splash screen has got to.</summary>
public enum FrontDoorStage
{
    /// <summary>On the way in: splash, privacy notice, main menu, mode selection, level list, loading.</summary>
    Menus,
    /// <summary>In the level scene, the autopilot at the wheel.</summary>
    Playing,
    /// <summary>Home pressed on the completion panel; waiting for the main menu.</summary>
    GoingHome,
    /// <summary>The main menu is up again: the run is over and went well.</summary>
    Back,
    /// <summary>The level's button in the level list does not take presses.</summary>
    Locked,
    /// <summary>The level list has no button for the level.</summary>
    NotListed,
}

/// <summary>
/// Plays a level from the splash screen on, as a player would: through the menus by clicking their
/// buttons (one a frame), at the wheel with <see cref="Autopilot"/> once the level scene is up, then
/// home from the completion panel until the main menu shows again.
/// Call <see cref="Tick"/> once before each <see cref="Host.Frame"/>.
/// </summary>
public sealed class FrontDoor
{
    private readonly Host _host;
    // A button is clicked once per visit to its scene: the menus move on at once, and a second
    // click on a level button would only start its load again.
    private readonly HashSet<UiButton> _pressed = new();
    private Scene? _scene;

    public FrontDoor(Host host, int level, Func<int, IReadOnlyList<Vector3>> routes, AutopilotOptions? options = null)
    {
        _host = host;
        Level = level;
        Pilot = new Autopilot(host, routes, options);
        // The autopilot moves on with next up to the last level asked for; home is pressed there.
        Last = Math.Max(level, Pilot.Options.Through ?? level);
    }

    /// <summary>The level picked in the level list.</summary>
    public int Level { get; }
    /// <summary>The level whose completion panel sends the bus home.</summary>
    public int Last { get; }
    public Autopilot Pilot { get; }
    public FrontDoorStage Stage { get; private set; }
    public bool IsOver => Stage is FrontDoorStage.Back or FrontDoorStage.Locked or FrontDoorStage.NotListed;
    /// <summary>The operations of every button clicked outside the drive, in order ("Save+ShowMainMenu", "Play", ..., "Home").</summary>
    public List<string> Presses { get; } = new();

    public void Tick()
    {
        var scene = _host.Scenes.Current;
        if (scene is null || IsOver) { Hold(); return; }
        if (scene != _scene)
        {
            _scene = scene;
            _pressed.Clear();
        }
        if (Stage == FrontDoorStage.Menus && scene.Name == GameScenes.Level) Stage = FrontDoorStage.Playing;

        switch (Stage)
        {
            case FrontDoorStage.Menus:
                Hold();
                if (scene.Name == GameScenes.MainMenu) WalkMenus(scene);
                break;
            case FrontDoorStage.Playing when scene.Name != GameScenes.Level:
                // The level left by some other way than home: nothing here for the autopilot to play.
                Hold();
                break;
            case FrontDoorStage.Playing when AutopilotRun.IsComplete(_host, Last):
                Hold();
                if (HomeButton() is { } home)
                {
                    Click(scene, home);
                    Stage = FrontDoorStage.GoingHome;
                }
                break;
            case FrontDoorStage.Playing:
                Pilot.Tick();
                break;
            case FrontDoorStage.GoingHome:
                Hold();
                if (scene.Name == GameScenes.MainMenu && MainMenuShown(scene)) Stage = FrontDoorStage.Back;
                break;
        }
    }

    /// <summary>Privacy notice, play, levels, then the level's own button: whichever is on screen now.</summary>
    private void WalkMenus(Scene scene)
    {
        var live = scene.AllComponents<UiButton>().Where(b => b.IsLive).ToList();
        foreach (var op in new[] { AutopilotTables.AcceptPrivacy, AutopilotTables.Play, AutopilotTables.Levels })
        {
            var b = live.FirstOrDefault(x => x.CanPress && x.Bindings.Contains(op) && !_pressed.Contains(x));
            if (b is null) continue;
            Click(scene, b);
            return;
        }

        var pick = AutopilotTables.SelectLevel(Level);
        var button = live.FirstOrDefault(b => b.Bindings.Contains(pick));
        if (button is null)
        {
            // The list is up, but none of its buttons starts this level.
            if (live.Any(b => b.Bindings.Any(AutopilotTables.IsLevelPick))) Stage = FrontDoorStage.NotListed;
            return;
        }
        if (_pressed.Contains(button)) return; // the loading screen is up
        // A locked level keeps its cover and takes no presses until the level before it is completed.
        if (!button.Interactable) { Stage = FrontDoorStage.Locked; return; }
        Click(scene, button);
    }

    private UiButton? HomeButton() =>
        Gameplay.Instance?.complete is { } panel
            ? panel.SelfAndDescendants().SelectMany(o => o.GetComponents<UiButton>())
                .FirstOrDefault(b => b.CanPress && b.Bindings.Contains(AutopilotTables.Home))
            : null;

    private static bool MainMenuShown(Scene scene) =>
        scene.AllComponents<Menu>().Any(m => m.MainMenuPanel is { ActiveInHierarchy: true });

    /// <summary>A click at the button's centre, as the pointer would give it; a press when another button covers it.</summary>
    private void Click(Scene scene, UiButton button)
    {
        _pressed.Add(button);
        Presses.Add(string.Join("+", button.Bindings));
        ButtonClick.At(_host, scene, button);
    }

    private void Hold()
    {
        var input = _host.Input;
        input.Throttle = 0;
        input.Brake = 1;
        input.Reverse = false;
        input.Steer = 0;
    }
}
