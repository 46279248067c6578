using System.Numerics;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

public class AutopilotSteeringTests
{
    // Wheelbase 6.5 m and a 0.6 rad lock, as on the bus.
    [Theory]
    [InlineData(0f, 0f, -10f, 0f)]          // straight ahead
    [InlineData(0f, 1f, -10f, 0.2133f)]     // a metre right: atan(6.5 * 2 / 101) / 0.6
    [InlineData(0f, -1f, -10f, -0.2133f)]   // a metre left
    [InlineData(0f, 5f, -5f, 1f)]           // sharp right saturates
    [InlineData(0f, 3f, 4f, 1f)]            // behind and to the right: full right
    [InlineData(0f, -3f, 4f, -1f)]          // behind and to the left: full left
    [InlineData(1.5707964f, -10f, 0f, 0f)]  // turned left to face -X: -X is straight ahead
    [InlineData(1.5707964f, -10f, -1f, 0.2133f)] // facing -X, -Z lies to the right
    [InlineData(-1.5707964f, 10f, 1f, 0.2133f)]  // facing +X, +Z lies to the right
    public void Steer_sign_and_size_follow_the_engine_conventions(float yaw, float tx, float tz, float expected)
    {
        var t = new SceneObject("bus").Transform;
        t.Rotation = Transform.FromYaw(yaw);
        var steer = PurePursuit.Steer(Vector2.Zero, PurePursuit.Heading(t), new Vector2(tx, tz), 6.5f, 0.6f);
        Assert.Equal(expected, steer, 3);
    }

    [Fact]
    public void Route_measures_and_projects_along_its_length()
    {
        var route = new RoutePath([new(0, 0, 0), new(0, 0, 0), new(0, 5, -10), new(10, 0, -10)]);
        Assert.Equal(20f, route.Length, 3);
        Assert.Equal(new Vector2(0, -5), route.PointAt(5));
        Assert.Equal(new Vector2(1, 0), route.DirectionAt(15));
        Assert.Equal(new Vector2(10, -10), route.PointAt(99));
        Assert.Equal(14f, route.Project(new Vector2(4, -12), 0, float.MaxValue, out var off), 3);
        Assert.Equal(2f, off, 3);
        // A search that starts past a point never goes back to it.
        Assert.Equal(12f, route.Project(new Vector2(0, -3), 12, float.MaxValue, out _), 3);
    }
}

public class AutopilotSpeedTests
{
    private static readonly RoutePath Route = new(AutopilotFixture.Route); // 60 m straight, a 20 m radius right turn, 60 m straight
    private static readonly AutopilotOptions O = new();

    [Theory]
    [InlineData(0f, 9f, 9f)]     // far from the turn: cruise
    [InlineData(56f, 5.5f, 8.5f)] // coming into the turn: slowing
    [InlineData(75f, 5.5f, 6.2f)] // in the turn: about 1.7 m/s² sideways on its 20 m radius
    [InlineData(120f, 9f, 9f)]   // well past it
    public void Slows_for_the_turn_ahead(float progress, float atLeast, float atMost) =>
        Assert.InRange(SpeedPlan.Corners(Route, progress, O), atLeast, atMost);

    [Theory]
    [InlineData(10f, 2f, 999f)]
    [InlineData(-10f, 0.3f, 2f)]  // 10 m from the end: creep
    [InlineData(-0.2f, 0f, 0f)]   // at the end: stop
    public void Creeps_to_a_stop_at_the_end(float fromEnd, float atLeast, float atMost)
    {
        var progress = fromEnd > 0 ? fromEnd : Route.Length + fromEnd;
        Assert.InRange(SpeedPlan.End(Route, progress, O), atLeast, atMost);
    }

    [Theory]
    [InlineData(0f, 9f, true, false)]
    [InlineData(9f, 9f, true, false)]   // holding speed
    [InlineData(9f, 3f, false, true)]   // well over: brake
    [InlineData(0.5f, 0f, false, true)] // asked to stop
    public void Pedals_follow_the_target(float speed, float target, bool throttle, bool brake)
    {
        var input = new InputState();
        SpeedPlan.Pedals(input, speed, target);
        Assert.Equal((throttle, brake), (input.Throttle > 0, input.Brake > 0));
    }
}

public class AutopilotButtonTests
{
    private static UiButton B(params string[] ops)
    {
        var b = new SceneObject(string.Join("+", ops)).AddComponent(new UiButton());
        foreach (var op in ops) b.Bind(op, () => { });
        return b;
    }

    public static TheoryData<string[], bool, int, int?, Answer, string?> Cases => new()
    {
        { ["Pause", "Light", "StartDriving"], false, 0, null, Answer.No, "StartDriving" },
        { ["Pause", "Restart", "Home", "Playhorn", "Light1"], false, 0, null, Answer.No, null },
        { ["Stbuttion", "Yes2", "No2"], false, 1, null, Answer.No, "No2" },
        { ["Stbuttion", "Yes2", "No2"], false, 1, null, Answer.Yes, "Yes2" },
        { ["No", "Yes"], false, 0, null, Answer.Yes, "Yes" },
        { ["No", "Yes"], false, 0, null, Answer.No, "No" },
        { ["Skip", "Stbuttion", "StartDriving"], false, 0, null, Answer.No, "StartDriving" },
        { ["Skip", "Pause"], false, 0, null, Answer.No, "Skip" },
        { ["Resume", "Restart", "Home"], false, 0, null, Answer.No, "Resume" },
        { ["ReverseOut", "Light"], false, 2, null, Answer.No, "ReverseOut" },
        { ["Home", "Restart", "Next"], true, 3, 5, Answer.No, "Next" },
        { ["Home", "Restart", "Next"], true, 5, 5, Answer.No, null },
        { ["Home", "Restart", "Next"], true, 3, null, Answer.No, null },
        // On the completion panel nothing but the next level is pressed.
        { ["StartDriving", "Next"], true, 3, null, Answer.No, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Presses_only_what_a_player_would(string[] ops, bool completion, int level, int? through, Answer answer, string? expected)
    {
        var buttons = ops.Select(o => B(o)).ToList();
        var (button, _) = ButtonChoice.Choose(buttons, completion, level, through, answer);
        Assert.Equal(expected, button?.Bindings.Single());
    }

    [Fact]
    public void Hidden_buttons_and_pressed_answers_are_passed_over()
    {
        var hidden = B("StartDriving");
        hidden.Object.SetActive(false);
        var no = B("No3");
        var skip = B("Skip");
        var (first, kind) = ButtonChoice.Choose([hidden, no, skip], false, 2, null, Answer.No);
        Assert.Same(no, first);
        Assert.Equal(ButtonKind.Answer, kind);
        // Once the answer is given, a panel that stays up does not stop the drive coming back.
        var (second, _) = ButtonChoice.Choose([hidden, no, skip], false, 2, null, Answer.No, (b, _) => b != no);
        Assert.Same(skip, second);
    }

    [Theory]
    [InlineData("Yes", Answer.Yes, true)]
    [InlineData("Yes6", Answer.Yes, true)]
    [InlineData("No4", Answer.No, true)]
    [InlineData("No", Answer.No, true)]
    [InlineData("Next", Answer.No, false)]
    [InlineData("None", Answer.No, false)]
    [InlineData("YesAll", Answer.Yes, false)]
    [InlineData("No2", Answer.Yes, false)]
    public void Answer_operations_are_recognised_by_name(string op, Answer answer, bool expected) =>
        Assert.Equal(expected, AutopilotTables.IsAnswer(op, answer));

    [Theory]
    [InlineData(3, 125.04, "drop1 (dropparking[3])", "stuck at level 3 after 125.0 s; last stop reached: drop1 (dropparking[3])")]
    [InlineData(0, 600, null, "stuck at level 0 after 600.0 s; last stop reached: none")]
    public void Stuck_message_is_one_line(int level, double seconds, string? stop, string expected) =>
        Assert.Equal(expected, AutopilotRun.Stuck(level, seconds, stop));
}
