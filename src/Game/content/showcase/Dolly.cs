using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>A camera pose at a time into a scene: where it stands and what it looks at.</summary>
public readonly record struct ShotKey(float At, Vector3 Eye, Vector3 Look) : ITimedKey;

/// <summary>A caption line from a time into a scene until the next one.</summary>
public readonly record struct CaptionKey(float At, string Text);

/// <summary>
/// Moves a scene camera smoothly through its keys each time its object is shown, and says the
/// caption of the moment on the object's label. Only the transform and the label text change.
/// </summary>
public sealed class Dolly : Component, IFrameUpdate
{
    public ShotKey[] Keys { get; set; } = [];
    public CaptionKey[] Captions { get; set; } = [];

    private float _t;
    private UiLabel? _label;

    protected override void OnCloned() => _label = null;

    protected override void OnShown()
    {
        _t = 0;
        Apply();
    }

    public void FrameUpdate(float dt)
    {
        _t += dt;
        Apply();
    }

    private void Apply()
    {
        if (Keys.Length > 0)
        {
            var (eye, look) = Pose(Keys, _t);
            Object.Transform.Position = eye;
            Object.Transform.Rotation = Look.At(eye, look);
        }
        if (Captions.Length > 0 && (_label ??= Object.GetComponent<UiLabel>()) is { } label)
            label.Text = Caption(Captions, _t);
    }

    /// <summary>The caption of the moment: the last one begun by <paramref name="t"/>, or the first before any has.</summary>
    public static string Caption(CaptionKey[] captions, float t)
    {
        for (var i = captions.Length - 1; i > 0; i--)
            if (captions[i].At <= t || captions[i].Equals(captions[0])) return captions[i].Text;
        return captions[0].Text;
    }

    /// <summary>The pose at time <paramref name="t"/>: eased from one key to the next, held after the last.</summary>
    public static (Vector3 Eye, Vector3 Look) Pose(ShotKey[] keys, float t)
    {
        var (k, u) = Timeline.Segment(keys, t);
        var (a, b) = (keys[k], keys[Math.Min(k + 1, keys.Length - 1)]);
        u = u * u * (3 - 2 * u);
        return (Vector3.Lerp(a.Eye, b.Eye, u), Vector3.Lerp(a.Look, b.Look, u));
    }
}
