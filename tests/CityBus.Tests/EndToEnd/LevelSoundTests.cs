/*
 * Runs levels without mixing any samples and reads the state of the game's audio sources and of
 * the components that drive them. Each test sets the static LevelSelection.LevelNo before loading
 * the level scene, because the level is built from it. Some tests then press keys or set flags and
 * check after a fixed time. Others let the Autopilot drive to completion, note one tuple per
 * frame, and check the record afterwards against route positions, nearness to districts or the
 * time of a staged scene. Heard is the common measure of whether a source can be heard.
 */
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.EndToEnd;

/// <summary>What a player hears in a level, read from the sound state the game leaves for the output.</summary>
public class LevelSoundTests
{
    /// <summary>
    /// A source that is still playing but faded to 0.01 or less counts as silent, so a fade-out
    /// does not have to stop its source to pass.
    /// </summary>
    private static bool Heard(AudioSource s) => s.IsPlaying && !s.Muted && s.Volume > 0.01f;

    [Fact]
    public void The_engine_starts_with_the_bus_runs_on_under_the_horn_and_winds_down_when_stopped()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 1;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var bus = run.Host.Vehicles.Active!;
        var sound = bus.Object.Require<EngineSound>();
        // Runs one frame after the tap, so the press has been handled when the caller goes on.
        void Tap(Key key) { run.Host.Input.Tap(key); run.Host.Frame(1 / 60f); }

        run.Host.RunFor(1);
        Assert.False(Heard(sound.Idle!), "no engine before Start");
        Tap(Key.Enter);
        run.Host.RunFor(1);
        Assert.True(Heard(sound.Idle!));
        // The pitch at rest, taken before the throttle opens, so that the rise is judged against
        // this bus's own idle.
        var idle = sound.CurrentPitch;
        run.Host.Input.Throttle = 1;
        run.Host.RunFor(3);
        Assert.True(sound.CurrentPitch > idle + 0.3f, $"pitch {sound.CurrentPitch} at {bus.ForwardSpeed:0.0} m/s");
        run.Host.Input.Throttle = 0;

        // Held and tapped together: the tap starts the horn, the held state keeps it on through
        // the 90 frames, 1.5 s, checked one by one.
        run.Host.Input.SetHeld(Key.H, true);
        Tap(Key.H);
        for (var t = 0; t < 90; t++)
        {
            run.Host.Frame(1 / 60f);
            Assert.True(Heard(sound.Horn!), $"horn gone {t} frames into the hold");
            Assert.True(Heard(sound.Idle!), "the engine runs on under the horn");
        }
        run.Host.Input.SetHeld(Key.H, false);
        run.Host.RunFor(0.5);
        Assert.False(Heard(sound.Horn!));
        Assert.True(Heard(sound.Idle!));

        // Switched off directly on the vehicle, with no key; the 1.5 s leave room for the sound to
        // wind down.
        bus.EngineRunning = false;
        run.Host.RunFor(1.5);
        Assert.False(Heard(sound.Idle!) || Heard(sound.Load!));
        // Only the bus that drives makes engine sound.
        var others = Gameplay.Instance!.Player.Where(p => !ReferenceEquals(p, bus.Object)).SelectMany(p => p.GetComponents<AudioSource>());
        // Stricter than Heard: a source on another bus may not play even muted or at zero volume.
        Assert.DoesNotContain(others, s => s.IsPlaying);
    }

    [Fact]
    public void Ambience_is_the_street_not_an_engine_and_the_station_crowd_ends_with_the_intro()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 0;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var g = Gameplay.Instance!;
        // Fetched before the intro is skipped, so the same source is compared before and after.
        var crowd = g.stationsound.Require<AudioSource>();
        run.Host.RunFor(3);
        Assert.True(Heard(crowd));
        g.Skip();
        run.Host.RunFor(3);
        Assert.True(g.stationsound.ActiveSelf, "the intro leaves the station sound object on");
        // The object is still active here, so the silence has to come from the source itself and
        // not from a switched-off object.
        Assert.False(Heard(crowd));

        // Entries with no AudioSource come back as null and are dropped by OfType, so the count
        // below is of real sources.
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
        // One entry per frame once the route watch has started. At is the progress along the
        // route, on the same scale as the turns' and stops' S, so the frames can be picked by
        // place afterwards.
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
        // Pins the route to one left and then one right turn, so both sides are covered and the
        // index turns[0] below is the left one.
        Assert.Equal([TurnKind.Left, TurnKind.Right], turns.Select(t => t.Kind));
        foreach (var turn in turns)
        {
            var side = turn.Kind == TurnKind.Left ? TurnSide.Left : TurnSide.Right;
            // From 30 to 3 short of the turn, where the signal must already be on and the bus has
            // not yet begun to straighten.
            var into = frames.Where(x => x.At > turn.S - 30f && x.At < turn.S - 3f).ToList();
            // Assert.All passes on an empty list, so the window must be shown to hold frames
            // first.
            Assert.NotEmpty(into);
            Assert.All(into, x => Assert.Equal(side, x.Side));
            // While lit, just the lamp on the turn's side is on; in the dark half of the flash
            // both are off.
            Assert.All(into, x => Assert.Equal((x.Lit && side == TurnSide.Left, x.Lit && side == TurnSide.Right), (x.LeftLamp, x.RightLamp)));
            // Flashing at 1.5 a second, with a click as each lamp lights and goes out.
            var seconds = into.Count * AutopilotRun.FrameSeconds;
            var rate = (into[^1].Clicks - into[0].Clicks) / seconds;
            // Two clicks a flash: at 1.5 flashes a second that is 3 clicks a second, and the 20 %
            // tolerance accepts 2.4 to 3.6.
            Assert.InRange(rate, 2 * TurnSignals.FlashHz * 0.8f, 2 * TurnSignals.FlashHz * 1.2f);
        }
        // Away from the turns: no signal and not a click, from the start to the first and after each.
        var quiet = frames.Where(x => turns.All(t => x.At < t.S - TurnSignalling.SignalWithin - 2f || x.At > t.S + TurnSignalling.GiveUpAfter + 2f)).ToList();
        Assert.NotEmpty(quiet);
        Assert.All(quiet, x => Assert.Equal((TurnSide.None, false, false, false), (x.Side, x.Lit, x.LeftLamp, x.RightLamp)));
        // The signal is already off within GiveUpAfter of the first turn, so it was the
        // straightening that ended it and not the distance limit.
        Assert.Contains(frames, x => x.At > turns[0].S && x.At < turns[0].S + TurnSignalling.GiveUpAfter && x.Side == TurnSide.None);
        // The first stop lies just before the first turn: no signal while the bus pulls in and boards there.
        var stop = watch.Guide.Stops[0];
        // The stop has to lie within signalling range of the turn, or silence there would show
        // nothing about the stop holding the signal back.
        Assert.InRange(turns[0].S - stop.S, 0f, TurnSignalling.SignalWithin);
        // Frames from 20 before the stop that are either still unserved or almost standing. Those
        // nearer than 10 to the turn are left out, as the signal is due there.
        var atStop = frames.Where(x => x.At > stop.S - 20f && (x.Served == 0 || x.Speed < 0.1f) && x.At < turns[0].S - 10f).ToList();
        Assert.NotEmpty(atStop);
        Assert.All(atStop, x => Assert.Equal(TurnSide.None, x.Side));
    }

    [Fact]
    public void Downtown_murmurs_and_the_park_has_birds_mixed_by_how_near_the_bus_is_to_each()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 4;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var city = run.Host.Scenes.Current!.AllComponents<DistrictAmbience>().Single();
        var street = Gameplay.Instance!.audi[0];
        var pilot = new Autopilot(run.Host, LevelRoutes.For);
        // Keeps the nearness computed from the bus's position beside the mix the component
        // reached, so the two can be compared frame by frame. A layer that is not heard is noted
        // with volume 0.
        var frames = new List<(float Downtown, float Park, float DowntownMix, float ParkMix, float DowntownVolume, float ParkVolume, bool Street)>();
        for (var f = 0; f < 60 * 300 && !AutopilotRun.IsComplete(run.Host, 4); f++)
        {
            pilot.Tick();
            run.Host.Frame(AutopilotRun.FrameSeconds);
            var p = run.Host.Vehicles.Active!.Object.Transform.Position;
            // Districts are measured on the ground plane, so the height is dropped.
            var at = new System.Numerics.Vector2(p.X, p.Z);
            frames.Add((DistrictAmbience.Nearness(BlockKind.Downtown, at), DistrictAmbience.Nearness(BlockKind.Park, at), city.DowntownMix, city.ParkMix,
                Heard(city.Downtown!) ? city.Downtown!.Volume : 0f, Heard(city.Park!) ? city.Park!.Volume : 0f, street.ActiveInHierarchy));
        }
        Assert.True(AutopilotRun.IsComplete(run.Host, 4));

        // Once the bus has stayed in one part of town for a few seconds, each layer is at that part's mix.
        const int settle = 3 * 60;
        // A frame counts as settled when both nearness values stayed within 0.02 of its own over
        // the 180 frames before it. The mix follows with a delay, so frames during a change would
        // fail the comparisons below.
        var settled = Enumerable.Range(settle, frames.Count - settle)
            .Where(i => Enumerable.Range(i - settle, settle).All(k => MathF.Abs(frames[k].Park - frames[i].Park) < 0.02f && MathF.Abs(frames[k].Downtown - frames[i].Downtown) < 0.02f))
            .Select(i => frames[i]).ToList();
        Assert.All(settled, x => Assert.Equal(x.Park, x.ParkMix, 0.03f));
        // The park holds downtown back by up to half: nearness 0.8 downtown and 0.5 to the park
        // give 0.8 * 0.75 = 0.6.
        Assert.All(settled, x => Assert.Equal(x.Downtown * (1f - 0.5f * x.Park), x.DowntownMix, 0.03f));
        // The route runs past the park and between the towers, and through streets near neither.
        Assert.Contains(settled, x => x.Park == 1f && x.Street && x.ParkVolume > 0.9f * city.ParkLevel);
        // Full nearness must bring the layer to over 90 % of its set level, and the park layer
        // must be silent, not just low.
        Assert.Contains(settled, x => x.Downtown == 1f && x.Park == 0f && x.Street && x.DowntownVolume > 0.9f * city.DowntownLevel && x.ParkVolume == 0f);
        Assert.Contains(settled, x => x.Downtown < 0.5f && x.Park == 0f && x.ParkVolume == 0f);
        // Between the park and the towers, one gives way to the other.
        var passing = frames.Where(x => x.Street).ToList();
        // Looked for in all the street frames, since a crossing between districts is a change and
        // may never count as settled.
        Assert.Contains(passing, x => x.ParkMix > 0.2f && x.ParkMix < 0.8f);

        // While a scene camera shows, the street ambience is off, and these go with it.
        Assert.True(Heard(city.Downtown!) || Heard(city.Park!));
        street.SetActive(false);
        // Leaves time for the layers to fade once the street object is off.
        run.Host.RunFor(1.2);
        Assert.False(Heard(city.Downtown!) || Heard(city.Park!));
    }

    [Fact]
    public void The_doors_are_heard_closing_each_time_they_close_and_not_when_the_bus_is_shown_again()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 1;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        run.Host.RunFor(1);
        var bus = run.Host.Vehicles.Active!.Object;
        var door = bus.Child(BusLayout.Door);
        var close = door.Require<DoorSound>().Close!;
        Assert.False(Heard(close));
        // Done twice, so a sound that plays only on the first closing is caught.
        foreach (var time in new[] { 1, 2 })
        {
            door.Require<Animator>().SetBool("Dooropen", true);
            run.Host.RunFor(2);
            Assert.False(Heard(close), "opening");
            door.Require<Animator>().SetBool("Dooropen", false);
            // A single frame after the flag drops, the sound must already be heard: it belongs to
            // the start of the closing, not its end.
            run.Host.Frame(1 / 60f);
            Assert.True(Heard(close), $"closing, time {time}");
            run.Host.RunFor(1.2);
            Assert.False(Heard(close));
        }
        // Off and on again with no frame between and the door flag already false, so coming back
        // to a closed door must not be taken for a closing.
        bus.SetActive(false);
        bus.SetActive(true);
        run.Host.Frame(1 / 60f);
        Assert.False(Heard(close));
    }

    [Fact]
    public void The_staged_crash_is_heard_a_skid_the_hit_and_the_sirens_each_in_its_turn()
    {
        var run = new Playthrough();
        LevelSelection.LevelNo = 8;
        run.Host.Scenes.LoadNow(GameScenes.Level);
        var track = run.Host.Scenes.Current!.AllComponents<StageSounds>().Single();
        // Same order as track.Cues; the bool arrays below use the same indexes, so a name finds
        // its column.
        var names = track.Cues.Select(c => c.Source.Object.Name).ToArray();
        var pilot = new Autopilot(run.Host, LevelRoutes.For);
        var heard = new List<(float At, bool[] Cues)>();
        // Gathers any cue heard in a frame while the stage is not showing, after the scene as well
        // as before it.
        var before = new bool[names.Length];
        for (var f = 0; f < 60 * 300 && !AutopilotRun.IsComplete(run.Host, 8); f++)
        {
            pilot.Tick();
            run.Host.Frame(AutopilotRun.FrameSeconds);
            var now = track.Cues.Select(c => Heard(c.Source)).ToArray();
            // Frames inside the scene are stamped with the stage's own time, so the checks below
            // do not depend on when the bus arrived.
            if (track.Stage!.Showing) heard.Add((track.Stage.Time, now));
            else for (var k = 0; k < now.Length; k++) before[k] |= now[k];
        }
        Assert.True(AutopilotRun.IsComplete(run.Host, 8));
        Assert.All(before, Assert.False); // nothing of the scene outside it
        // More than 1,500 frames are needed, so the time ranges below have frames to judge.
        Assert.True(heard.Count > 60 * 25, $"the scene showed for {heard.Count / 60f:0.0} s");

        // Every recorded frame in the range must have the cue. A range reaching past the scene's
        // end judges just the frames that were recorded, and an unknown name gives index -1, which
        // throws.
        bool During(string name, float from, float to) => heard.Where(h => h.At >= from && h.At <= to).All(h => h.Cues[Array.IndexOf(names, name)]);
        // Not the opposite of During: a cue that sounds for part of the range fails both.
        bool Silent(string name, float from, float to) => heard.Where(h => h.At >= from && h.At <= to).All(h => !h.Cues[Array.IndexOf(names, name)]);
        Assert.True(During("crash street", 0.5f, 29), "the street");
        // The gap from 2.8 to 3 s between silence and sound leaves the exact start of the skid
        // free.
        Assert.True(During("crash skid", 3f, 4.1f) && Silent("crash skid", 0, 2.8f), "the skid as the car pulls out");
        Assert.True(During("crash hit", 4.2f, 5.5f) && Silent("crash hit", 0, 4.1f), "the hit");
        Assert.True(During("ambulance siren", 9, 13.5f) && Silent("ambulance siren", 15, 30), "the ambulance coming");
        // Silence is checked on both sides, so this siren must not overlap the ambulance's time
        // nor run on once the truck has arrived.
        Assert.True(During("tow truck siren", 17, 23) && Silent("tow truck siren", 0, 15) && Silent("tow truck siren", 24, 30), "the tow truck coming");
    }
}
