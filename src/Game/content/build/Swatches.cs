using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// A texture of flat colour swatches, one per colour asked for, so parts of many plain colours can share
/// one merged mesh and one material: each part samples the middle of its colour's swatch. Sampled
/// without smoothing or mip levels, so neighbouring swatches never bleed into each other.
/// </summary>
public sealed class Swatches
{
    private const int PerRow = 16, Pixels = 4;
    private readonly List<Rgba> _colours = new();

    public Swatches(string name) => Texture = new Texture(name, PerRow * Pixels, PerRow * Pixels, Pixel) { Point = true };

    /// <summary>Its pixels are made when first drawn, so every colour must be asked for before then.</summary>
    public Texture Texture { get; }

    /// <summary>The texture coordinate of the colour's swatch, adding the swatch on first use.</summary>
    public Vector2 Uv(Rgba colour)
    {
        var i = _colours.IndexOf(colour);
        if (i < 0)
        {
            if (_colours.Count == PerRow * PerRow) throw new InvalidOperationException($"swatches '{Texture.Name}' are full ({PerRow * PerRow} colours)");
            i = _colours.Count;
            _colours.Add(colour);
        }
        return new Vector2((i % PerRow + 0.5f) / PerRow, (i / PerRow + 0.5f) / PerRow);
    }

    private Rgba Pixel(int x, int y)
    {
        var i = y / Pixels * PerRow + x / Pixels;
        return i < _colours.Count ? _colours[i] : Rgba.White;
    }
}
