using System.Numerics;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// The on-screen driving controls, in reference coordinates: a steering wheel the pointer turns by
/// dragging plus two pedals (wheel scheme), or left/right and pedal buttons (touch scheme). They fade
/// out while the keyboard or a pad drives and come back when the mouse moves; the drawn wheel turns
/// with whatever steers.
/// </summary>
internal sealed class OnScreenControls
{
    public static readonly Vector2 WheelCenter = new(170, 565);
    public const float WheelRadius = 120f;
    /// <summary>How far the wheel turns each way, radians.</summary>
    public const float WheelLock = 2.4f;
    private const float ReturnRate = 7f;
    private const float FadeRate = 2.5f;
    /// <summary>Radians a second the drawn wheel turns towards the keys' or pad's steering.</summary>
    private const float FollowRate = 8f;

    public static readonly UiRect Brake = new(1000, 545, 110, 140);
    public static readonly UiRect Gas = new(1130, 505, 110, 180);
    public static readonly UiRect Left = new(40, 560, 130, 130);
    public static readonly UiRect Right = new(190, 560, 130, 130);

    private static readonly UiRect[] WheelAreas =
        [new(WheelCenter.X - WheelRadius, WheelCenter.Y - WheelRadius, 2 * WheelRadius, 2 * WheelRadius), Brake, Gas];
    private static readonly UiRect[] TouchAreas = [Left, Right, Brake, Gas];

    /// <summary>Where the controls of a scheme are on the canvas: the game's UI grows around them, never over them.</summary>
    public static IReadOnlyList<UiRect> Areas(ControlScheme scheme) => scheme == ControlScheme.Wheel ? WheelAreas : TouchAreas;

    private bool _dragging;
    private float _lastPointerAngle;

    private Vector2? _lastPointer;

    public float WheelAngle { get; private set; }
    /// <summary>The angle the wheel is drawn at: the drag, or the steering of the keys or pad.</summary>
    public float DrawnAngle { get; private set; }
    /// <summary>0 faded out .. 1 fully shown.</summary>
    public float Opacity { get; private set; } = 1f;
    public float Steer { get; private set; }
    public float Throttle { get; private set; }
    public float BrakeAmount { get; private set; }
    public bool LeftHeld { get; private set; }
    public bool RightHeld { get; private set; }

    public void Update(ControlScheme scheme, Vector2 pointer, bool down, bool pressedNow, float dt)
    {
        Throttle = down && Gas.Contains(pointer) ? 1 : 0;
        BrakeAmount = down && Brake.Contains(pointer) ? 1 : 0;
        if (scheme == ControlScheme.Wheel)
        {
            LeftHeld = RightHeld = false;
            UpdateWheel(pointer, down, pressedNow, dt);
            Steer = WheelAngle / WheelLock;
        }
        else
        {
            _dragging = false;
            WheelAngle = 0;
            LeftHeld = down && Left.Contains(pointer);
            RightHeld = down && Right.Contains(pointer);
            Steer = (RightHeld ? 1 : 0) - (LeftHeld ? 1 : 0);
        }
    }

    private void UpdateWheel(Vector2 pointer, bool down, bool pressedNow, float dt)
    {
        var d = pointer - WheelCenter;
        var angle = MathF.Atan2(d.Y, d.X);
        if (pressedNow && d.Length() <= WheelRadius)
        {
            _dragging = true;
            _lastPointerAngle = angle;
        }
        if (_dragging && down)
        {
            // Screen y points down, so a clockwise drag grows the angle: that is a right turn.
            var delta = angle - _lastPointerAngle;
            if (delta > MathF.PI) delta -= MathF.Tau;
            if (delta < -MathF.PI) delta += MathF.Tau;
            if (d.Length() > 8) WheelAngle = Math.Clamp(WheelAngle + delta, -WheelLock, WheelLock);
            _lastPointerAngle = angle;
            return;
        }
        _dragging = false;
        // Let go, the wheel springs back to straight ahead.
        var step = ReturnRate * dt;
        WheelAngle = MathF.Abs(WheelAngle) <= step ? 0 : WheelAngle - MathF.Sign(WheelAngle) * step;
    }

    /// <summary>
    /// Before <see cref="ApplyTo"/>, while the input holds only what the keyboard and pad ask: a mouse that
    /// moves brings the controls back, driving by keys or pad fades them; the drawn wheel follows.
    /// </summary>
    public void Follow(InputState keys, Vector2 pointer, float dt)
    {
        var moved = _lastPointer is { } last && Vector2.Distance(last, pointer) > 1.5f;
        _lastPointer = pointer;
        var usingPointer = moved || _dragging || Throttle > 0 || BrakeAmount > 0 || LeftHeld || RightHeld;
        if (usingPointer) Opacity = MathF.Min(1, Opacity + FadeRate * 2 * dt);
        else if (keys.AnyDriving) Opacity = MathF.Max(0, Opacity - FadeRate * dt);

        var target = _dragging || keys.Steer == 0 ? WheelAngle : Math.Clamp(keys.Steer, -1, 1) * WheelLock;
        DrawnAngle = _dragging ? WheelAngle : Steps.Towards(DrawnAngle, target, FollowRate * dt);
    }

    /// <summary>Adds what the on-screen controls ask for to what the keyboard and gamepad asked.</summary>
    public void ApplyTo(InputState input)
    {
        input.Steer = Math.Clamp(input.Steer + Steer, -1, 1);
        input.Throttle = MathF.Max(input.Throttle, Throttle);
        input.Brake = MathF.Max(input.Brake, BrakeAmount);
    }
}
