using System.Numerics;

namespace CityBus.Engine;

/// <summary>A line on a map, in ground metres (X, Z); drawn from point <see cref="First"/> on.</summary>
public sealed class MapLine
{
    public Vector2[] Points { get; set; } = [];
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Width in ground metres, so it scales with the map.</summary>
    public float Width { get; set; } = 1f;
    public int First { get; set; }
    public bool Visible { get; set; } = true;
}

/// <summary>A point on a map: a dot, or an arrowhead when it has a heading.</summary>
public sealed class MapMark
{
    public Vector2 At { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Size in canvas pixels, the same at every zoom.</summary>
    public float Size { get; set; } = 8f;
    /// <summary>Unit direction on the ground the arrowhead points along; null for a dot.</summary>
    public Vector2? Heading { get; set; }
    public bool Visible { get; set; } = true;
}

/// <summary>
/// A map drawn inside <see cref="UiElement.Rect"/>: the ground point <see cref="Centre"/> at the rectangle's
/// centre, <see cref="Up"/> (a unit ground direction) pointing up the screen, <see cref="PixelsPerMetre"/> in
/// canvas pixels. Lines are drawn in order, then marks; nothing leaves the rectangle.
/// </summary>
public sealed class UiMap : UiElement
{
    public List<MapLine> Lines { get; } = new();
    public List<MapMark> Marks { get; } = new();
    public Vector2 Centre { get; set; }
    public Vector2 Up { get; set; } = new(0, -1);
    public float PixelsPerMetre { get; set; } = 0.5f;

    /// <summary>Where a ground point lands on the canvas.</summary>
    public Vector2 ToCanvas(Vector2 ground)
    {
        var d = ground - Centre;
        var right = new Vector2(-Up.Y, Up.X);
        var x = Vector2.Dot(d, right);
        var y = -Vector2.Dot(d, Up);
        return new Vector2(Rect.X + Rect.W / 2 + x * PixelsPerMetre, Rect.Y + Rect.H / 2 + y * PixelsPerMetre);
    }

    /// <summary>A ground direction as a canvas direction (y down).</summary>
    public Vector2 DirectionToCanvas(Vector2 ground)
    {
        var right = new Vector2(-Up.Y, Up.X);
        return new Vector2(Vector2.Dot(ground, right), -Vector2.Dot(ground, Up));
    }
}
