using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The driving hint is for the first moments at the wheel: it shows while the player drives (the
/// in-level controls are up) and no panel asks anything, and fades for good after a while of driving.
/// The level's own steps still switch its object, and a scene view may quiet it; this only fades its
/// colours, so every reason to hide it holds at once.
/// </summary>
public sealed class DrivingHint : Component, IFrameUpdate
{
    /// <summary>Seconds of driving the hint stays for.</summary>
    public const float ShownFor = 20f;
    private const float FadeRate = 3f;

    public SceneObject? Controls { get; set; }
    public UiElement[] Parts { get; set; } = [];
    public float Shown { get; private set; }
    /// <summary>0 hidden .. 1 fully shown.</summary>
    public float Visibility { get; private set; }

    private Rgba[]? _colors;

    public void FrameUpdate(float dt)
    {
        _colors ??= Parts.Select(p => p.Color).ToArray();
        // Once its time is up the scene is not walked for panels any more.
        var driving = Shown < ShownFor && Controls is { ActiveInHierarchy: true } && !Object.Scene!.DrivingControlsOutOfView && !UiDispatch.ModalUp(Object.Scene!);
        if (driving) Shown += dt;
        var target = driving && Shown < ShownFor ? 1f : 0f;
        // A panel coming up hides it at once; showing and the end of its time fade.
        Visibility = target == 0 && !driving && Shown < ShownFor ? 0f : Steps.Towards(Visibility, target, FadeRate * dt);
        for (var i = 0; i < Parts.Length; i++)
            Parts[i].Color = _colors[i].WithAlpha((byte)(_colors[i].A * Visibility));
    }
}
