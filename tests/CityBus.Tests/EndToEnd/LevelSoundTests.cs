using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.EndToEnd;

/// <summary>What a player hears in a level, read from the sound state the game leaves for the output.</summary>
[Collection("statics")]
public class LevelSoundTests
{
    private static bool Heard(AudioSource s) => s.IsPlaying && !s.Muted && s.Volume > 0.01f;

    [Fact]
    public void The_engine_starts_with_the_bus_gives_way_to_the_horn_and_winds_down_when_stopped()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 1;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var bus = run.Host.Vehicles.Active!;
        var sound = bus.Object.Require<EngineSound>();
        void Tap(Key key) { run.Host.Input.Tap(key); run.Host.Frame(1 / 60f); }

        run.Host.RunFor(1);
        Assert.False(Heard(sound.Idle!), "no engine before Start");
        Tap(Key.Enter);
        run.Host.RunFor(1);
        Assert.True(Heard(sound.Idle!));
        var idle = sound.CurrentPitch;
        run.Host.Input.Throttle = 1;
        run.Host.RunFor(3);
        Assert.True(sound.CurrentPitch > idle + 0.3f, $"pitch {sound.CurrentPitch} at {bus.ForwardSpeed:0.0} m/s");
        run.Host.Input.Throttle = 0;

        run.Host.Input.SetHeld(Key.H, true);
        Tap(Key.H);
        for (var t = 0; t < 90; t++)
        {
            run.Host.Frame(1 / 60f);
            Assert.True(Heard(sound.Horn!), $"horn gone {t} frames into the hold");
            Assert.False(Heard(sound.Idle!) || Heard(sound.Load!));
        }
        run.Host.Input.SetHeld(Key.H, false);
        run.Host.RunFor(0.5);
        Assert.False(Heard(sound.Horn!));
        Assert.True(Heard(sound.Idle!));

        bus.EngineRunning = false;
        run.Host.RunFor(1.5);
        Assert.False(Heard(sound.Idle!) || Heard(sound.Load!));
        // Only the bus that drives makes engine sound.
        var others = Gameplay.Instance!.Player.Where(p => !ReferenceEquals(p, bus.Object)).SelectMany(p => p.GetComponents<AudioSource>());
        Assert.DoesNotContain(others, s => s.IsPlaying);
    }

    [Fact]
    public void Ambience_is_the_street_not_an_engine_and_the_station_crowd_ends_with_the_intro()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 0;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var g = Gameplay.Instance!;
        var crowd = g.stationsound.Require<AudioSource>();
        run.Host.RunFor(3);
        Assert.True(Heard(crowd));
        g.Skip();
        run.Host.RunFor(3);
        Assert.True(g.stationsound.ActiveSelf, "the intro leaves the station sound object on");
        Assert.False(Heard(crowd));

        var ambience = g.audi.Select(a => a.GetComponent<AudioSource>()).OfType<AudioSource>().ToList();
        Assert.Equal(2, ambience.Count);
        Assert.All(ambience, a => Assert.Equal(AudioGroup.Ambience, a.Group));
        Assert.DoesNotContain(ambience, a => a.Clip == Sounds.EngineHum || a.Clip == Sounds.EngineLoad);
        Assert.Equal(AudioGroup.Music, g.bg.Group);
        Assert.True(g.endingsound.DucksMusic && g.announcementsoun.Require<AudioSource>().DucksMusic);
        Assert.Equal(Sounds.Spray, g.spray.Require<AudioSource>().Clip);
    }

    [Fact]
    public void The_indicators_flash_and_tick_into_each_turn_and_stop_once_the_bus_has_straightened()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 1;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var watch = Gameplay.Instance!.Object.Require<RouteWatch>();
        var pilot = new Autopilot(run.Host, LevelRoutes.For);
        var frames = new List<(float At, TurnSide Side, bool Lit, int Clicks, bool LeftLamp, bool RightLamp, int Served, float Speed)>();
        for (var f = 0; f < 60 * 300 && !AutopilotRun.IsComplete(run.Host, 1); f++)
        {
            pilot.Tick();
            run.Host.Frame(AutopilotRun.FrameSeconds);
            var signals = run.Host.Vehicles.Active!.Object.Require<TurnSignals>();
            if (watch.Started)
                frames.Add((watch.Tracker!.Progress, signals.Side, signals.Lit, signals.Clicks, signals.Left[0].Enabled, signals.Right[0].Enabled, watch.Served, watch.SpeedKmh));
        }
        Assert.True(AutopilotRun.IsComplete(run.Host, 1));

        var turns = watch.Guide!.Turns.Where(t => t.Kind != TurnKind.Straight).ToList();
        Assert.Equal([TurnKind.Left, TurnKind.Right], turns.Select(t => t.Kind));
        foreach (var turn in turns)
        {
            var side = turn.Kind == TurnKind.Left ? TurnSide.Left : TurnSide.Right;
            var into = frames.Where(x => x.At > turn.S - 30f && x.At < turn.S - 3f).ToList();
            Assert.NotEmpty(into);
            Assert.All(into, x => Assert.Equal(side, x.Side));
            Assert.All(into, x => Assert.Equal((x.Lit && side == TurnSide.Left, x.Lit && side == TurnSide.Right), (x.LeftLamp, x.RightLamp)));
            // Flashing at 1.5 a second, with a click as each lamp lights and goes out.
            var seconds = into.Count * AutopilotRun.FrameSeconds;
            var rate = (into[^1].Clicks - into[0].Clicks) / seconds;
            Assert.InRange(rate, 2 * TurnSignals.FlashHz * 0.8f, 2 * TurnSignals.FlashHz * 1.2f);
        }
        // Away from the turns: no signal and not a click, from the start to the first and after each.
        var quiet = frames.Where(x => turns.All(t => x.At < t.S - TurnSignalling.SignalWithin - 2f || x.At > t.S + TurnSignalling.GiveUpAfter + 2f)).ToList();
        Assert.NotEmpty(quiet);
        Assert.All(quiet, x => Assert.Equal((TurnSide.None, false, false, false), (x.Side, x.Lit, x.LeftLamp, x.RightLamp)));
        Assert.Contains(frames, x => x.At > turns[0].S && x.At < turns[0].S + TurnSignalling.GiveUpAfter && x.Side == TurnSide.None);
        // The first stop lies just before the first turn: no signal while the bus pulls in and boards there.
        var stop = watch.Guide.Stops[0];
        Assert.InRange(turns[0].S - stop.S, 0f, TurnSignalling.SignalWithin);
        var atStop = frames.Where(x => x.At > stop.S - 20f && (x.Served == 0 || x.Speed < 0.1f) && x.At < turns[0].S - 10f).ToList();
        Assert.NotEmpty(atStop);
        Assert.All(atStop, x => Assert.Equal(TurnSide.None, x.Side));
    }
}
