using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The spray booth round the active bus while the paint notice is up and no bus swap shares it, until
/// the new paint goes on: a spray gun's mist of fine droplets works from the front of the bus to the
/// back, and behind it the new colour covers the side panels, so the coat is seen going on. When the
/// paint really changes it all clears and the bus wears its new colours. Child k is built for bus
/// variant k; its first child holds the droplets, its second is the new coat.
/// </summary>
public sealed class PaintMist : Component, IFrameUpdate
{
    public SceneObject[] Buses { get; set; } = [];
    public SceneObject? ShowWhile { get; set; }
    public SceneObject[] NotWhile { get; set; } = [];
    /// <summary>The bus's paint: the booth clears when its texture changes.</summary>
    public Material? Paint { get; set; }
    /// <summary>Half the length of each variant's body the spray works along.</summary>
    public float[] Reach { get; set; } = [];
    /// <summary>Half the width of each variant's body: the droplets drift out from its sides.</summary>
    public float[] HalfWidth { get; set; } = [];
    /// <summary>The repaint offers: the panel that asked, the new coat (a material in that paint), and the seconds from the start of the spraying over which it goes on.</summary>
    public (SceneObject Panel, Material Coat, float From, float To)[] Repaints { get; set; } = [];
    /// <summary>The droplets' colour for each repaint (every third droplet stays white).</summary>
    public Material[] DropletColours { get; set; } = [];
    /// <summary>Seconds a droplet lives as it drifts out.</summary>
    public float DropletLife { get; set; } = 0.9f;

    /// <summary>Metres the coat stands out from the body's front, so the two faces do not fight.</summary>
    private const float Proud = 0.05f;

    private float _t;
    private bool _spraying;
    private Texture? _oldPaint;
    private int _repaint = -1;
    private List<SubtreeRenderers> _drawn = new();

    protected override void OnCloned() => _drawn = new();

    /// <summary>How far along the body the new coat has gone, 0 to 1.</summary>
    public float Covered { get; private set; }

    public void FrameUpdate(float dt)
    {
        for (var k = 0; k < Repaints.Length; k++)
            if (Repaints[k].Panel.ActiveInHierarchy) _repaint = k;
        var v = SceneObject.IndexOfActive(Buses);
        var spraying = ShowWhile is { ActiveInHierarchy: true };
        if (spraying && !_spraying)
        {
            _oldPaint = Paint?.MainTexture;
            if (_repaint >= 0) Colour(Repaints[_repaint].Coat, _repaint < DropletColours.Length ? DropletColours[_repaint] : null);
        }
        _spraying = spraying;
        var on = v >= 0 && spraying && Paint?.MainTexture == _oldPaint && SceneObject.FirstActive(NotWhile) is null;
        _t = on ? _t + dt : 0;
        for (var k = 0; k < Object.Children.Count; k++)
            SubtreeRenderers.At(_drawn, k, Object.Children[k]).SetEnabled(on && k == v);
        if (!on) { Covered = 0; return; }
        Object.Transform.Position = Buses[v].Transform.Position;
        Object.Transform.Rotation = Buses[v].Transform.Rotation;
        var (from, to) = _repaint >= 0 ? (Repaints[_repaint].From, Repaints[_repaint].To) : (0.5f, 6f);
        Covered = Math.Clamp((_t - from) / MathF.Max(to - from, 0.1f), 0f, 1f);
        var reach = v < Reach.Length ? Reach[v] : 5f;
        // The gun: where the coat has got to (the front of the bus is at -Z), swinging up and down a little.
        var gun = -reach + 2 * reach * Covered;
        var children = Object.Children[v].Children;
        if (children.Count > 1)
        {
            var coat = children[1].Transform;
            // The coat's mesh runs one metre back from its pivot: stretched from the front as far as the gun has gone.
            // It starts a little proud of the front, so the coat is seen on the front panel too.
            coat.LocalScale = new Vector3(1, 1, MathF.Max(2 * reach * Covered + Proud, 0.001f));
            coat.LocalPosition = new Vector3(0, 0, -reach - Proud);
        }
        if (children.Count > 0) Droplets(children[0], gun, v < HalfWidth.Length ? HalfWidth[v] : 1.3f);
    }

    /// <summary>Once as the spraying starts: the coat is the new paint, and the droplets take its colour.</summary>
    private void Colour(Material coat, Material? droplets)
    {
        foreach (var variant in Object.Children)
        {
            if (variant.Children.Count > 1 && variant.Children[1].GetComponent<MeshRenderer>() is { } c) c.Material = coat;
            if (droplets is null || variant.Children.Count == 0) continue;
            for (var i = 0; i < variant.Children[0].Children.Count; i++)
                if (i % 3 != 0 && variant.Children[0].Children[i].GetComponent<MeshRenderer>() is { } r) r.Material = droplets;
        }
    }

    /// <summary>Each droplet leaves the gun's spot on one side or the other, drifts out and up, and shrinks away.</summary>
    private void Droplets(SceneObject cloud, float gun, float halfWidth)
    {
        var drops = cloud.Children;
        for (var i = 0; i < drops.Count; i++)
        {
            // A fixed scatter per droplet, so no random numbers are drawn a frame.
            var phase = i * 0.618034f % 1f;
            var age = (_t / DropletLife + phase) % 1f;
            var side = (i & 1) == 0 ? 1f : -1f;
            var height = 0.6f + (i * 0.381966f % 1f) * 2.2f;
            var along = gun + ((i * 0.7548777f % 1f) - 0.5f) * 1.6f;
            var out_ = halfWidth + 0.15f + age * 1.2f;
            var t = drops[i].Transform;
            t.LocalPosition = new Vector3(side * out_, height + age * 0.5f, along + age * 0.4f);
            var s = 1.1f - age;
            t.LocalScale = new Vector3(s, s, s);
        }
    }
}
