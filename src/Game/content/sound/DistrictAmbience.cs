using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The sound of the part of town the bus is in, over the street ambience everywhere: a low rumble of traffic
/// and people talking near downtown's towers, birds and leaves in and beside the park. Each layer is full
/// within <see cref="Inside"/> metres of its blocks and gone beyond <see cref="Beyond"/>, following the bus
/// over a couple of seconds. It is heard while the street ambience is (off while a scene camera shows), and
/// only sets volume and mute, so nothing the game does through the scene changes.
/// </summary>
public sealed class DistrictAmbience : Component, IFrameUpdate
{
    public const float Inside = 15f, Beyond = 80f;
    /// <summary>How fast a layer follows the bus (a full change takes about this many seconds).</summary>
    private const float ChangeSeconds = 2.5f;
    private const float GateSeconds = 1f;

    private float _gate;

    public AudioSource? Downtown { get; set; }
    public AudioSource? Park { get; set; }
    /// <summary>The layers are heard while this is active.</summary>
    public SceneObject? While { get; set; }
    public float DowntownLevel { get; set; } = 0.9f;
    public float ParkLevel { get; set; } = 1f;

    /// <summary>How much of each layer the bus hears now, 0 to 1, before the gate.</summary>
    public float DowntownMix { get; private set; }
    public float ParkMix { get; private set; }

    /// <summary>1 within <see cref="Inside"/> of a block of the kind, 0 beyond <see cref="Beyond"/>, eased between.</summary>
    public static float Nearness(BlockKind kind, Vector2 at)
    {
        var u = Math.Clamp((CityData.DistanceTo(kind, at) - Inside) / (Beyond - Inside), 0f, 1f);
        return 1f - u * u * (3f - 2f * u);
    }

    protected override void Start()
    {
        // The first frame starts at the bus's place rather than fading in from nowhere.
        if (Host.Vehicles.Active is { } bus) (DowntownMix, ParkMix) = Targets(bus);
    }

    public void FrameUpdate(float dt)
    {
        if (Host.Vehicles.Active is { } bus)
        {
            var (downtown, park) = Targets(bus);
            var step = dt / ChangeSeconds;
            DowntownMix = Steps.Towards(DowntownMix, downtown, step);
            ParkMix = Steps.Towards(ParkMix, park, step);
        }
        _gate = Steps.Towards(_gate, While is { ActiveInHierarchy: true } ? 1f : 0f, dt / GateSeconds);
        Downtown?.SetLevel(DowntownLevel * DowntownMix * _gate);
        Park?.SetLevel(ParkLevel * ParkMix * _gate);
    }

    private static (float Downtown, float Park) Targets(VehicleController bus)
    {
        var p = bus.Object.Transform.Position;
        var at = new Vector2(p.X, p.Z);
        var park = Nearness(BlockKind.Park, at);
        // Where the towers and the park meet, the trees win a little.
        return (Nearness(BlockKind.Downtown, at) * (1f - 0.5f * park), park);
    }
}
