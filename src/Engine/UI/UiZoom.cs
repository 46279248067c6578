using System.Numerics;

namespace CityBus.Engine;

/// <summary>How a block is drawn at the player's UI size: a point p of the reference layout lands at p * Scale + Shift.</summary>
public readonly record struct UiZoom(float Scale, Vector2 Shift)
{
    public static readonly UiZoom None = new(1f, Vector2.Zero);

    public bool IsNone => Scale == 1f && Shift == Vector2.Zero;

    public Vector2 Map(Vector2 p) => p * Scale + Shift;
    public UiRect Map(UiRect r) => new(r.X * Scale + Shift.X, r.Y * Scale + Shift.Y, r.W * Scale, r.H * Scale);
    /// <summary>Where a point on the canvas is in the block's own layout.</summary>
    public Vector2 Unmap(Vector2 p) => (p - Shift) / Scale;
}
