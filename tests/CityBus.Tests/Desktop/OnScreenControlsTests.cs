/*
 * Feeds OnScreenControls a scripted pointer, frame by frame, and checks the steering, pedals and
 * fading that result. Update takes the pointer and sets the control state, ApplyTo merges that
 * state into an InputState, and Follow, called after Update, adjusts only what is drawn. No window
 * is needed, because position, button state and frame time are all passed in. A second class
 * checks how raw gamepad trigger readings become a pull from 0 to 1.
 */
using System.Numerics;
using CityBus.Desktop;
using CityBus.Engine;

namespace CityBus.Tests.Desktop;

public class OnScreenControlsTests
{
    private static readonly Vector2 C = OnScreenControls.WheelCenter;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Screen y grows downwards, so a growing angle runs clockwise, which is a turn to the right.
    /// </summary>
    private static Vector2 OnRim(float angle) => C + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 80;

    [Theory]
    [InlineData(1f)]   // clockwise on screen: right
    [InlineData(-1f)]  // anticlockwise: left
    public void Dragging_the_wheel_steers_and_letting_go_returns_it(float direction)
    {
        var c = new OnScreenControls();
        var start = -MathF.PI / 2;
        c.Update(ControlScheme.Wheel, OnRim(start), down: true, pressedNow: true, Dt);
        // Ten moves of 0.1 make one radian, so the steer expected is 1 / WheelLock.
        for (var k = 1; k <= 10; k++) c.Update(ControlScheme.Wheel, OnRim(start + direction * k * 0.1f), true, false, Dt);
        Assert.Equal(direction * 1f / OnScreenControls.WheelLock, c.Steer, 3);

        // The pointer stays over the rim with the button up, so the return must come from the
        // release, not from the position.
        for (var k = 0; k < 60; k++) c.Update(ControlScheme.Wheel, OnRim(start), false, false, Dt);
        Assert.Equal(0f, c.Steer);
    }

    [Fact]
    public void The_wheel_turns_no_further_than_its_lock_even_past_half_a_turn()
    {
        var c = new OnScreenControls();
        c.Update(ControlScheme.Wheel, OnRim(0), true, true, Dt);
        // Goes 8 radians round, past the half turn where an angle flips from π to -π. Steering
        // taken from the bare angle would swing to the left there.
        for (var k = 1; k <= 80; k++) c.Update(ControlScheme.Wheel, OnRim(k * 0.1f), true, false, Dt);
        Assert.Equal(1f, c.Steer);
    }

    [Fact]
    public void A_press_outside_the_wheel_does_not_grab_it()
    {
        var c = new OnScreenControls();
        c.Update(ControlScheme.Wheel, new Vector2(640, 300), true, true, Dt);
        // The button is still held, but pressedNow is false: sliding onto the rim does not count
        // as a grab.
        c.Update(ControlScheme.Wheel, OnRim(1), true, false, Dt);
        Assert.Equal(0f, c.Steer);
    }

    [Theory]
    [InlineData(ControlScheme.Wheel, 1175f, 600f, 0f, 1f, 0f)]
    [InlineData(ControlScheme.Wheel, 1050f, 600f, 0f, 0f, 1f)]
    [InlineData(ControlScheme.Touch, 100f, 620f, -1f, 0f, 0f)]
    [InlineData(ControlScheme.Touch, 250f, 620f, 1f, 0f, 0f)]
    [InlineData(ControlScheme.Touch, 1175f, 600f, 0f, 1f, 0f)]
    [InlineData(ControlScheme.Touch, 640f, 360f, 0f, 0f, 0f)]
    public void Pedals_and_touch_buttons_write_into_the_input(ControlScheme scheme, float x, float y, float steer, float throttle, float brake)
    {
        var c = new OnScreenControls();
        c.Update(scheme, new Vector2(x, y), true, true, Dt);
        var input = new InputState();
        c.ApplyTo(input);
        Assert.Equal((steer, throttle, brake), (input.Steer, input.Throttle, input.Brake));
    }

    [Fact]
    public void Keyboard_and_on_screen_controls_add_up_within_range()
    {
        var c = new OnScreenControls();
        c.Update(ControlScheme.Touch, new Vector2(250, 620), true, true, Dt);
        var input = new InputState { Steer = 1f, Throttle = 0.3f };
        c.ApplyTo(input);
        // Key and button each give 1, and the sum is held at 1. The throttle keeps its 0.3 because
        // no pedal is pressed.
        Assert.Equal(1f, input.Steer);
        Assert.Equal(0.3f, input.Throttle);
    }

    /// <summary>Driving by keys fades the controls out and turns the drawn wheel with them; moving the mouse brings them back.</summary>
    [Fact]
    public void Keys_fade_the_controls_and_turn_the_drawn_wheel_and_the_mouse_brings_them_back()
    {
        var c = new OnScreenControls();
        var keys = new InputState { Throttle = 1, Steer = -1 };
        var still = new Vector2(640, 300);
        for (var k = 0; k < 60; k++)
        {
            c.Update(ControlScheme.Wheel, still, false, false, Dt);
            c.Follow(keys, still, Dt);
        }
        Assert.Equal(0f, c.Opacity);
        Assert.Equal(-OnScreenControls.WheelLock, c.DrawnAngle, 3);
        Assert.Equal(0f, c.Steer); // only drawn: the keys already steer

        keys.ClearDriving();
        for (var k = 0; k < 30; k++)
        {
            // Moves 4 pixels a frame, since a change of position, not the position itself, brings
            // the controls back.
            c.Update(ControlScheme.Wheel, still + new Vector2(k * 4, 0), false, false, Dt);
            c.Follow(keys, still + new Vector2(k * 4, 0), Dt);
        }
        Assert.Equal(1f, c.Opacity);
        Assert.Equal(0f, c.DrawnAngle, 3);
    }
}

/// <summary>
/// The first reading settles how an axis rests, so each case needs a fresh TriggerAxis. Resting at
/// -1, a reading r means (r + 1) / 2, so 0 is half pulled; resting at 0, the reading counts as it
/// is, so 0.6 stays 0.6.
/// </summary>
public class TriggerAxisTests
{
    [Theory]
    [InlineData(new[] { -1f, -1f }, 0f)]        // rests at -1: released
    [InlineData(new[] { -1f, 1f }, 1f)]         // then pulled fully
    [InlineData(new[] { -1f, 0f }, 0.5f)]       // halfway
    [InlineData(new[] { 0f, 0f }, 0f)]          // a pad that rests at 0 is not pressed halfway
    [InlineData(new[] { 0f, 0.6f }, 0.6f)]
    public void Triggers_read_from_released_to_pulled_whichever_way_the_pad_rests(float[] readings, float last)
    {
        var axis = new TriggerAxis();
        var value = 0f;
        foreach (var r in readings) value = axis.Read(r);
        Assert.Equal(last, value, 4);
    }
}
