/*
 * Checks how AudioMirror turns the state of a scene's audio sources into voice calls on a backend,
 * using a recording fake in place of real sound. Each test builds a one-speaker scene through
 * Start, changes the source, its object or the fake, then calls Sync, which stands for one look at
 * the scene per frame. Assertions read the fake's call log, its sounding flags and its last volume
 * and pitch. Nothing plays out by itself, so a test ends a clip by clearing its sounding flag.
 * Click is covered separately, driven by the host's running total of button presses.
 */
using CityBus.Desktop;
using CityBus.Engine;
using CityBus.Tests.Engine;

namespace CityBus.Tests.Desktop;

public class AudioMirrorTests
{
    /// <summary>
    /// Voice ids count up from 1, so the single speaker's voice is 1 in the tests that index by it.
    /// Stop and Set leave no entry in Calls; they show only in Sounding and Settings, so an exact
    /// comparison of Calls says nothing about them.
    /// </summary>
    private sealed class FakeBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<int, bool> Sounding = new();
        public readonly Dictionary<int, (float Volume, float Pitch)> Settings = new();
        private int _next;

        public int CreateVoice(AudioClip clip, VoiceStyle style) { var id = ++_next; Calls.Add($"create {id} {clip.Name}"); return id; }
        public void Play(int voice, bool fromStart) { Calls.Add(fromStart ? $"play {voice}" : $"resume {voice}"); Sounding[voice] = true; }
        public void Stop(int voice) { Sounding[voice] = false; }
        public bool IsPlaying(int voice) => Sounding.GetValueOrDefault(voice);
        public void Set(int voice, float volume, float pitch) => Settings[voice] = (volume, pitch);
        public void DestroyVoice(int voice) => Calls.Add($"destroy {voice}");
        /// <summary>
        /// Counts resumes as well as plays from the top, so a test that cares which of the two
        /// happened must compare Calls itself.
        /// </summary>
        public int Plays => Calls.Count(c => c.StartsWith("play") || c.StartsWith("resume"));
        /// <summary>Clips still being made: their voices cannot start yet.</summary>
        public readonly HashSet<AudioClip> Making = new();
        public bool CanStart(AudioClip clip) => !Making.Contains(clip);
    }

    private static readonly AudioClip Clip = new("beep", () => new short[100]);

    /// <summary>
    /// The source and object are assigned inside the scene-building callback, so the fixture has to
    /// run it before returning or the tuple would carry nulls. No Sync has happened yet: the
    /// backend's log is empty until the test makes its first look.
    /// </summary>
    private static (Host host, AudioSource source, SceneObject obj, FakeBackend backend, AudioMirror mirror) Start(bool loop = false, bool enabled = true)
    {
        AudioSource source = null!;
        SceneObject obj = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            obj = s.Add(new SceneObject("speaker"));
            source = obj.AddComponent(new AudioSource { Clip = Clip, Loop = loop, Volume = 0.5f });
            source.Enabled = enabled;
        });
        var backend = new FakeBackend();
        return (host, source, obj, backend, new AudioMirror(backend));
    }

    [Fact]
    public void Plays_once_when_it_starts_and_again_only_when_restarted()
    {
        var (host, source, _, backend, mirror) = Start();
        mirror.Sync(host.Scenes.Current, 1f);
        mirror.Sync(host.Scenes.Current, 1f);
        Assert.Equal(1, backend.Plays);
        backend.Sounding[1] = false; // the clip ran out: a one-shot stays silent
        mirror.Sync(host.Scenes.Current, 1f);
        Assert.Equal(1, backend.Plays);

        source.Enabled = false;
        source.Enabled = true; // off and on again within a frame: the play count says restart
        mirror.Sync(host.Scenes.Current, 1f);
        Assert.Equal(2, backend.Plays);
    }

    [Fact]
    public void A_source_whose_clip_is_still_being_made_starts_from_the_top_once_it_is_made()
    {
        var (host, _, _, backend, mirror) = Start();
        backend.Making.Add(Clip);
        mirror.Sync(host.Scenes.Current, 1f);
        mirror.Sync(host.Scenes.Current, 1f);
        Assert.Equal(0, backend.Plays);

        backend.Making.Clear();
        mirror.Sync(host.Scenes.Current, 1f);
        // One create despite three looks, and "play" rather than "resume": the waiting looks
        // neither piled up voices nor counted as a start.
        Assert.Equal(["create 1 beep", "play 1"], backend.Calls);
    }

    [Fact]
    public void Stops_when_disabled_or_hidden_and_starts_again_when_shown()
    {
        var (host, source, obj, backend, mirror) = Start();
        // Each look comes a little longer after the last than the mirror holds a sound that went off.
        const float later = AudioMirror.HoldSeconds + 0.01f;
        // The third argument is the time since the previous look. Going past HoldSeconds makes a
        // single look enough to silence a source that is off.
        mirror.Sync(host.Scenes.Current, 1f, later);
        obj.SetActive(false);
        mirror.Sync(host.Scenes.Current, 1f, later);
        Assert.False(backend.Sounding[1]);
        obj.SetActive(true);
        mirror.Sync(host.Scenes.Current, 1f, later);
        Assert.True(backend.Sounding[1]);
        Assert.Equal(2, backend.Plays);
        source.Enabled = false;
        mirror.Sync(host.Scenes.Current, 1f, later);
        Assert.False(backend.Sounding[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_source_switched_off_and_on_again_every_step_plays_on_as_one_sound_and_stops_soon_after_it_stays_off(bool loop)
    {
        // As the car horn while a car is held: shown by each step's contact, hidden by the last one's timer
        // in the same frame, so at every look the object is off but has been on since.
        var (host, _, obj, backend, mirror) = Start(loop);
        mirror.Sync(host.Scenes.Current, 1f);
        for (var frame = 0; frame < 120; frame++)
        {
            obj.SetActive(false);
            obj.SetActive(true);
            // Frames 0, 3, 6 and so on end with the object on, the others with it off, so both end
            // states are seen while the voice must keep sounding through all 120 frames.
            if (frame % 3 != 0) obj.SetActive(false);
            mirror.Sync(host.Scenes.Current, 1f, 1f / 60f);
            Assert.True(backend.Sounding[1], $"silent {frame} frames in");
        }
        Assert.Equal(1, backend.Plays);
        obj.SetActive(false);
        var heardFor = 0;
        // heardFor counts looks, including the one that silences the voice, hence the extra frame
        // in the allowed range. The cap of 10 keeps a voice that never stops from looping forever;
        // the last assertion then fails.
        for (var frame = 0; frame < 10 && backend.Sounding[1]; frame++, heardFor++) mirror.Sync(host.Scenes.Current, 1f, 1f / 60f);
        Assert.InRange(heardFor * (1f / 60f), 0f, AudioMirror.HoldSeconds + 1f / 60f);
        Assert.False(backend.Sounding[1]);
    }

    [Fact]
    public void A_one_shot_replayed_while_on_starts_from_the_top_and_one_that_ran_out_starts_again_when_shown()
    {
        var (host, source, obj, backend, mirror) = Start();
        mirror.Sync(host.Scenes.Current, 1f);
        source.Replay();
        mirror.Sync(host.Scenes.Current, 1f);
        // The replay reuses voice 1: a second "play 1" with no second create.
        Assert.Equal(["create 1 beep", "play 1", "play 1"], backend.Calls);

        backend.Sounding[1] = false; // ran out, the object still shown
        obj.SetActive(false);
        obj.SetActive(true);
        mirror.Sync(host.Scenes.Current, 1f);
        Assert.Equal(3, backend.Plays);
        Assert.True(backend.Sounding[1]);
    }

    [Fact]
    public void A_disabled_source_makes_no_voice_until_enabled()
    {
        var (host, source, _, backend, mirror) = Start(enabled: false);
        mirror.Sync(host.Scenes.Current, 1f);
        Assert.Empty(backend.Calls);
        source.Enabled = true;
        mirror.Sync(host.Scenes.Current, 1f);
        Assert.Equal(["create 1 beep", "play 1"], backend.Calls);
    }

    [Fact]
    public void A_loop_that_ran_out_is_started_again()
    {
        var (host, _, _, backend, mirror) = Start(loop: true);
        mirror.Sync(host.Scenes.Current, 1f);
        // The same step that leaves a one-shot silent must restart a looping source.
        backend.Sounding[1] = false;
        mirror.Sync(host.Scenes.Current, 1f);
        Assert.Equal(2, backend.Plays);
    }

    /// <summary>
    /// The rows cover the plain case, the product (0.5 × 0.4 = 0.2), mute overriding both, and a
    /// product of 2 limited to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 0.5f)]
    [InlineData(0.5f, 0.4f, false, 0.2f)]
    [InlineData(0.5f, 1f, true, 0f)]
    [InlineData(2f, 1f, false, 1f)]
    public void Volume_is_the_sources_times_the_listeners_and_mute_silences(float volume, float listener, bool muted, float expected)
    {
        var (host, source, _, backend, mirror) = Start();
        source.Volume = volume;
        source.Muted = muted;
        source.Pitch = 1.3f;
        mirror.Sync(host.Scenes.Current, listener);
        mirror.Sync(host.Scenes.Current, listener);
        Assert.Equal(expected, backend.Settings[1].Volume, 4);
        Assert.Equal(1.3f, backend.Settings[1].Pitch, 4);
    }

    [Fact]
    public void Voices_of_an_unloaded_scene_are_stopped_and_freed()
    {
        var (host, _, _, backend, mirror) = Start();
        mirror.Sync(host.Scenes.Current, 1f);
        mirror.Sync(null, 1f);
        Assert.Contains("destroy 1", backend.Calls);
        // The fake's DestroyVoice only logs, so this flag can be false only because Stop was
        // called too.
        Assert.False(backend.Sounding[1]);
        Assert.Equal(0, mirror.VoiceCount);
    }

    [Fact]
    public void Every_button_press_clicks_once_even_a_hidden_panel_does_not()
    {
        var (host, _, obj, backend, mirror) = Start();
        var button = obj.AddComponent(new UiButton { Label = "Go" });
        mirror.Sync(host.Scenes.Current, 1f);
        // Already 1, from the speaker's own start, so clicks are measured as a difference from it.
        var before = backend.Plays;
        mirror.Click(Clip, host.Audio.ButtonPresses, 1f);
        Assert.Equal(before, backend.Plays);

        button.Press();
        button.Press();
        mirror.Click(Clip, host.Audio.ButtonPresses, 1f);
        // The same press total is passed again, so this call must add nothing.
        mirror.Click(Clip, host.Audio.ButtonPresses, 1f);
        Assert.Equal(before + 1, backend.Plays); // two presses in one frame are one click
        button.Press();
        mirror.Click(Clip, host.Audio.ButtonPresses, 1f);
        Assert.Equal(before + 2, backend.Plays);

        // A held button (the horn) sounds as what it works, never as a click.
        var held = obj.AddComponent(new UiButton { Label = "Horn" }).BindRelease(button, nameof(UiButton.Release));
        held.Press();
        mirror.Click(Clip, host.Audio.ButtonPresses, 1f);
        Assert.Equal(before + 2, backend.Plays);

        // Hiding the object makes Press return false, and the press total must not move either, or
        // the next Click would sound.
        obj.SetActive(false);
        Assert.False(button.Press());
        mirror.Click(Clip, host.Audio.ButtonPresses, 1f);
        Assert.Equal(before + 2, backend.Plays);
    }
}
