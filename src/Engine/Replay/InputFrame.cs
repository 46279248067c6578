using System.Numerics;

namespace CityBus.Engine;

/// <summary>What the game read from the input state in one frame, and how long the frame was.</summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public InputFrame() { }

    /// <summary>The frame's real duration, as handed to <see cref="Host.Frame"/>.</summary>
    public float Seconds;
    public float Steer;
    public float Throttle;
    public float Brake;
    public bool Reverse;
    public bool PointerDown;
    public bool PointerPressed;
    public bool PointerReleased;
    /// <summary>Where the pointer was at the last click or hold.</summary>
    public Vector2 Pointer;
    /// <summary>Held keys, one bit per <see cref="Key"/>.</summary>
    public ulong Held;
    /// <summary>Keys pressed this frame, one character per key, in the order they came.</summary>
    public string Pressed = "";

    public readonly bool Equals(InputFrame o) =>
        BitEq(Seconds, o.Seconds) && BitEq(Steer, o.Steer) && BitEq(Throttle, o.Throttle) && BitEq(Brake, o.Brake)
        && Reverse == o.Reverse && PointerDown == o.PointerDown && PointerPressed == o.PointerPressed && PointerReleased == o.PointerReleased
        && BitEq(Pointer.X, o.Pointer.X) && BitEq(Pointer.Y, o.Pointer.Y) && Held == o.Held && Pressed == o.Pressed;

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);
    public override readonly int GetHashCode() => HashCode.Combine(Seconds, Steer, Throttle, Brake, Held, Pressed);

    // Bit for bit: a replay must feed back exactly what was read, including the sign of a zero.
    internal static bool BitEq(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
