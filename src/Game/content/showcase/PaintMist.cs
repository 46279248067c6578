using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Paint mist round the active bus while the paint notice is up and no bus swap shares it, until the
/// new paint goes on: then it clears and shows the new colour. A soft cloud the size of that bus and a
/// brighter band that sweeps along it like the spray gun's pass. Child k is built for bus variant k;
/// its first child is the cloud, its second the band.
/// </summary>
public sealed class PaintMist : Component, IFrameUpdate
{
    public SceneObject[] Buses { get; set; } = [];
    public SceneObject? ShowWhile { get; set; }
    public SceneObject[] NotWhile { get; set; } = [];
    /// <summary>The bus's paint: the mist clears when its texture changes.</summary>
    public Material? Paint { get; set; }
    /// <summary>Half the length each variant's band sweeps over.</summary>
    public float[] Reach { get; set; } = [];
    public float SweepRate { get; set; } = 1.4f;

    private float _t;
    private bool _spraying;
    private Texture? _oldPaint;
    private List<SubtreeRenderers> _drawn = new();

    protected override void OnCloned() => _drawn = new();

    public void FrameUpdate(float dt)
    {
        var v = Array.FindIndex(Buses, b => b.ActiveInHierarchy);
        var spraying = ShowWhile is { ActiveInHierarchy: true };
        if (spraying && !_spraying) _oldPaint = Paint?.MainTexture;
        _spraying = spraying;
        var on = v >= 0 && spraying && Paint?.MainTexture == _oldPaint && !Array.Exists(NotWhile, o => o.ActiveInHierarchy);
        _t = on ? _t + dt : 0;
        for (var k = 0; k < Object.Children.Count; k++)
            SubtreeRenderers.At(_drawn, k, Object.Children[k]).SetEnabled(on && k == v);
        if (!on) return;
        Object.Transform.Position = Buses[v].Transform.Position;
        Object.Transform.Rotation = Buses[v].Transform.Rotation;
        if (Object.Children[v].Children is [_, var band, ..])
            band.Transform.LocalPosition = new Vector3(0, 0, MathF.Sin(_t * SweepRate) * Reach[v]);
    }
}
