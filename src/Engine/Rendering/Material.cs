namespace CityBus.Engine;

/// <summary>A surface: a tint and a main texture slot. Swapping the texture shows at the next frame.</summary>
public sealed class Material
{
    private Texture? _mainTexture;

    public Material(string name, Rgba color, Texture? texture = null)
    {
        Name = name;
        Color = color;
        _mainTexture = texture;
    }

    public string Name { get; set; }
    public Rgba Color { get; set; }
    /// <summary>Ignores the sun: lamps, glowing zones, lights.</summary>
    public bool Unlit { get; set; }
    /// <summary>Host to trace texture changes through; set when a game-facing material is registered.</summary>
    public Host? TraceHost { get; set; }
    /// <summary>Only dresses the scene (a board's lettering): its texture swaps are not game operations, so they stay out of the trace.</summary>
    public bool Decoration { get; init; }

    public Texture? MainTexture
    {
        get => _mainTexture;
        set
        {
            TraceHost?.Trace.Record("texture", Name, value?.Name ?? "none");
            _mainTexture = value;
        }
    }
}
