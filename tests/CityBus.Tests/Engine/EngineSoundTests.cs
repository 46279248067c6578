/*
 * Drives the bus in the sandbox scene and checks what its engine, horn, brake hiss and reversing
 * beep do in response. Each test takes a fresh host from Load, sets the throttle, brake, reverse
 * or H key on the host's input, and steps time with Frame or RunFor. Inputs stay as set until the
 * test changes them, and the bus carries its speed from one step to the next, so the order of the
 * steps matters.
 */
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Engine;

/// <summary>The bus's engine and horn, as the sandbox drives them from the vehicle and the keys.</summary>
public class EngineSoundTests
{
    private static (Host host, VehicleController bus, EngineSound sound) Load()
    {
        var host = new Host(new HostOptions { TraceToMemory = true });
        GameScenes.Register(host);
        host.Scenes.LoadNow(GameScenes.Sandbox);
        var bus = host.Vehicles.Active!;
        return (host, bus, bus.Object.Require<EngineSound>());
    }

    /// <summary>
    /// Playing alone is not enough: a source that runs on muted, or at a volume of 0.01 or less,
    /// counts as silent.
    /// </summary>
    private static bool Heard(AudioSource s) => s.IsPlaying && !s.Muted && s.Volume > 0.01f;

    [Fact]
    public void The_load_layer_follows_the_throttle_and_the_engine_audio_mode_silences_the_engine()
    {
        var (host, bus, sound) = Load();
        host.RunFor(1);
        // Copied as a number now, because the same source is read again under throttle.
        var idleLoad = sound.Load!.Volume;
        Assert.True(Heard(sound.Idle!) && sound.Running == 1f);

        host.Input.Throttle = 1;
        host.RunFor(2);
        Assert.True(sound.Load.Volume > idleLoad * 3, $"load {sound.Load.Volume} against {idleLoad} at idle");
        Assert.True(sound.Load.Volume > sound.Idle!.Volume);
        Assert.Equal(sound.Idle.Pitch, sound.Load.Pitch);

        // The throttle is still at 1, so the silence one frame later can only come from the mode.
        bus.EngineAudio = EngineAudioMode.Off;
        host.Frame(1f / 60f);
        Assert.False(Heard(sound.Idle) || Heard(sound.Load));
        bus.EngineAudio = EngineAudioMode.Normal;
        host.Frame(1f / 60f);
        Assert.True(Heard(sound.Idle) && Heard(sound.Load));
    }

    [Fact]
    public void The_horn_sounds_for_as_long_as_H_is_held_and_a_tap_still_beeps()
    {
        var (host, _, sound) = Load();
        var horn = sound.Horn!;
        // A hold is given as both the key's held state and a press; the tap further down gives the
        // press alone.
        host.Input.SetHeld(Key.H, true);
        host.Input.Tap(Key.H);
        host.RunFor(0.1);
        // 150 frames are 2.5 s of holding, checked one by one so that even a single silent frame
        // fails.
        for (var t = 0; t < 150; t++)
        {
            Assert.True(Heard(horn) && horn.Volume == 1f, $"horn gone {t} frames into a hold");
            host.Frame(1f / 60f);
        }
        host.Input.SetHeld(Key.H, false);
        host.Frame(1f / 60f);
        Assert.True(Heard(horn), "a release, not a cut");
        host.RunFor(0.5);
        Assert.False(Heard(horn));

        // A press and release between two frames.
        host.Input.Tap(Key.H);
        host.Frame(1f / 60f);
        Assert.True(Heard(horn));
        host.RunFor(0.6);
        Assert.False(Heard(horn));
    }

    [Fact]
    public void The_brakes_hiss_once_when_the_bus_pulls_up_and_not_while_it_creeps_or_stands()
    {
        var (host, bus, sound) = Load();
        var hiss = sound.BrakeHiss!;
        host.RunFor(1);
        Assert.False(Heard(hiss), "standing with the engine on");

        host.Input.Throttle = 1;
        host.RunFor(3);
        // The bus must have been faster than this threshold, or the stop below would not put the
        // hiss to the test.
        Assert.True(bus.ForwardSpeed > EngineSound.HissAfterSpeed);
        Assert.False(Heard(hiss), "driving");

        host.Input.Throttle = 0;
        host.Input.Brake = 1;
        // Negative means not heard yet. The loop ends on the first frame with a hiss, so the speed
        // checked after it is the speed at that moment.
        var heardAt = -1f;
        for (var t = 0f; t < 6f && heardAt < 0; t += 1f / 60f)
        {
            host.Frame(1f / 60f);
            if (Heard(hiss)) heardAt = t;
        }
        Assert.True(heardAt >= 0, "no hiss at the stop");
        Assert.True(MathF.Abs(bus.ForwardSpeed) < EngineSound.StoppedSpeed);
        host.RunFor(1.5);
        Assert.False(Heard(hiss), "the hiss dies away");

        // Still held on the brake at a standstill: no second hiss.
        host.RunFor(2);
        Assert.False(Heard(hiss));
    }

    [Fact]
    public void The_reversing_beep_sounds_while_the_bus_backs_and_not_going_forward_or_standing()
    {
        var (host, bus, sound) = Load();
        var beep = sound.ReverseBeep!;
        host.RunFor(1);
        Assert.False(Heard(beep), "standing");
        host.Input.Throttle = 1;
        host.RunFor(1.5);
        Assert.False(Heard(beep), "driving forward");
        host.Input.Throttle = 0;
        host.Input.Brake = 1;
        host.RunFor(3);
        host.Input.Brake = 0;

        host.Input.Reverse = true;
        host.Input.Throttle = 1;
        host.RunFor(1.5);
        Assert.True(bus.ForwardSpeed < -0.5f && Heard(beep), $"backing at {bus.ForwardSpeed:0.0} m/s");
        host.Input.Throttle = 0;
        // Reverse stays selected here, so the beep has to end because the bus stands.
        host.Input.Brake = 1;
        host.RunFor(3);
        Assert.False(Heard(beep), "stopped again");
    }

    [Fact]
    public void Pulling_away_the_revs_climb_through_each_gear_and_drop_back_at_each_change_up()
    {
        var (host, bus, sound) = Load();
        host.RunFor(1);
        var idle = sound.CurrentPitch;
        host.Input.Throttle = 1;
        var pitches = new List<(float Pitch, int Gear, float Speed)>();
        for (var t = 0; t < 60 * 7; t++)
        {
            host.Frame(1f / 60f);
            pitches.Add((sound.CurrentPitch, sound.Gear, bus.ForwardSpeed));
        }
        // Each change up: the revs were high just before it and are well down a little after.
        var changes = Enumerable.Range(1, pitches.Count - 1).Where(i => pitches[i].Gear > pitches[i - 1].Gear).ToList();
        // One change for each step between gears: four gears would need exactly three. A skipped
        // gear gives too few, and dropping back and changing up again gives too many.
        Assert.Equal(EngineSound.GearTop.Length - 1, changes.Count);
        foreach (var i in changes)
        {
            var before = pitches[i - 1].Pitch;
            // Twenty frames, a third of a second, let the pitch fall. A change near the end uses
            // the last sample: at index 410 of 420 it reads 419, not 430.
            var after = pitches[Math.Min(i + 20, pitches.Count - 1)].Pitch;
            Assert.True(before - after > 0.15f, $"into gear {pitches[i].Gear} at {pitches[i].Speed:0.0} m/s: {before:0.00} then {after:0.00}");
            Assert.True(before > idle + 0.6f, $"changed up at {before:0.00}, barely above idle");
        }
        Assert.All(pitches, p => Assert.InRange(p.Pitch, EngineSound.IdlePitch, EngineSound.TopPitch + 0.15f));

        // Off the throttle the bus runs on in gear; on the brakes it changes down and settles to idle.
        host.Input.Throttle = 0;
        host.Input.Brake = 1;
        host.RunFor(6);
        // Gears count from 0, and rounding forgives a pitch still a few thousandths away from
        // idle.
        Assert.Equal((0, EngineSound.IdlePitch), (sound.Gear, MathF.Round(sound.CurrentPitch, 2)));
    }
}
