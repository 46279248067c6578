using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Keeps a level's music under the engine and the street while the bus drives, and lets it come up a little
/// while the bus stands (at a stop, at a red light, in a scene), easing between over a couple of seconds.
/// It only sets the music's volume, so the game's own switching of the music stays as the game does it.
/// </summary>
public sealed class MusicBed : Component, IFrameUpdate
{
    /// <summary>The music's volume while the bus drives, and while it stands.</summary>
    public const float Driving = 0.42f, Standing = 0.6f;
    /// <summary>Above this road speed (m/s) the bus is driving.</summary>
    private const float MovingSpeed = 2f;
    private const float ChangeSeconds = 2f;

    private float _level = Standing;

    public AudioSource? Music { get; set; }

    public void FrameUpdate(float dt)
    {
        if (Music is null) return;
        var moving = Host.Vehicles.Active is { } bus && MathF.Abs(bus.ForwardSpeed) > MovingSpeed;
        _level = Steps.Towards(_level, moving ? Driving : Standing, dt * (Standing - Driving) / ChangeSeconds);
        Music.Volume = _level;
    }
}
