using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

/// <summary>The bus running into the sandbox's tall block head on, at a given speed.</summary>
public class ImpactSoundTests
{
    private static bool Heard(AudioSource s) => s.IsPlaying && !s.Muted && s.Volume > 0.01f;

    private static (Host host, ImpactSound impact) RunInto(float speed)
    {
        var host = new Host(new HostOptions { TraceToMemory = true });
        GameScenes.Register(host);
        host.Scenes.LoadNow(GameScenes.Sandbox);
        var bus = host.Vehicles.Active!;
        host.RunFor(0.5);
        // The block's face stands at z = -64; the bus's nose 1.5 m short of it, rolling at it.
        bus.Object.Transform.Position = new Vector3(0, bus.Object.Transform.Position.Y, -57f);
        bus.Object.Require<RigidBody>().Velocity = new Vector3(0, 0, -speed);
        var impact = bus.Object.Require<ImpactSound>();
        host.RunFor(1.5 / speed + 0.5, until: () => impact.Hits > 0);
        return (host, impact);
    }

    [Theory]
    [InlineData(0.6f, 0)]
    [InlineData(2.5f, 1)]
    [InlineData(8f, 2)]
    [InlineData(15f, 2)]
    public void A_hit_is_heard_as_a_knock_or_a_crunch_by_how_hard_it_was(float speed, int heard)
    {
        var (host, impact) = RunInto(speed);
        host.Frame(1f / 60f);
        Assert.Equal(heard == 0 ? 0 : 1, impact.Hits);
        Assert.Equal(heard == 1, Heard(impact.Knock!));
        Assert.Equal(heard == 2, Heard(impact.Smash!));
        // A second later the sound is over, and showing the bus again replays nothing.
        host.RunFor(2);
        Assert.False(Heard(impact.Knock!) || Heard(impact.Smash!));
    }

    [Fact]
    public void A_harder_hit_is_louder_and_one_hit_on_many_boxes_sounds_once()
    {
        var (_, slow) = RunInto(6f);
        var (_, fast) = RunInto(14f);
        Assert.True(fast.Smash!.Volume > slow.Smash!.Volume + 0.2f, $"{fast.Smash.Volume} at 14 m/s against {slow.Smash.Volume} at 6 m/s");
        Assert.InRange(fast.LastHit, 8f, 16f);

        fast.Hit(10f);
        fast.Hit(11f);
        Assert.Equal(1, fast.Hits);
        fast.Hit(15f * 1.6f);
        Assert.Equal(2, fast.Hits);
    }
}
