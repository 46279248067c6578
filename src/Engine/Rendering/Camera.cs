namespace CityBus.Engine;

/// <summary>A view into the scene. The view shown is the enabled, active camera with the highest priority.</summary>
public sealed class Camera : Component
{
    protected override string? TraceKind => "camera";
    public int Priority { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 600f;

    /// <summary>The camera that draws the frame, or null when none is enabled.</summary>
    public static Camera? Current(Scene scene)
    {
        Camera? best = null;
        foreach (var cam in scene.AllComponents<Camera>())
            if (cam.IsLive && (best is null || cam.Priority > best.Priority)) best = cam;
        return best;
    }
}

/// <summary>How a scene looks: sky, sun, ambient light and fog. One per scene, on any object.</summary>
public sealed class SceneLook : Component
{
    public Rgba SkyTop { get; set; } = Rgba.Hex(0x6fa8dc);
    public Rgba SkyHorizon { get; set; } = Rgba.Hex(0xd9ecf7);
    public System.Numerics.Vector3 SunDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, -0.3f));
    public Rgba SunColor { get; set; } = Rgba.Hex(0xfff2d9);
    public Rgba Ambient { get; set; } = Rgba.Hex(0x8090a8);
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 420f;
    /// <summary>The far clouds' colour (white by day, lit warm at dusk).</summary>
    public Rgba CloudColor { get; set; } = Rgba.Hex(0xffffff, 210);
}
