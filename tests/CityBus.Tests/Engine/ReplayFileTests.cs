/*
 * Checks that a recorded run survives being turned into bytes and read back, that unusable input
 * is refused with a ReplayFileException, and that a frame carries the whole input state. The file
 * tests build a Recording with F and Sample and pass it through ReplayFile in memory, so no disk
 * is involved. The capture test instead copies an InputState into an InputFrame and restores it
 * into a new one. Replays depend on both steps being exact.
 */
using System.Numerics;
using CityBus.Engine;

namespace CityBus.Tests.Engine;

public class ReplayFileTests
{
    /// <summary>
    /// The defaults describe an idle frame at 60 frames a second, so a test names only what
    /// differs. A released pointer also counts as down here.
    /// </summary>
    private static InputFrame F(float seconds = 1f / 60f, float steer = 0, string pressed = "", bool released = false, Vector2 pointer = default, ulong held = 0) =>
        new() { Seconds = seconds, Steer = steer, Pressed = pressed, PointerReleased = released, Pointer = pointer, Held = held, PointerDown = released };

    /// <summary>
    /// The version goes into the start data and must match the one given to the reader. The key
    /// with accented letters and the negative value test text and sign encoding.
    /// </summary>
    private static Recording Sample(IEnumerable<InputFrame> frames, string version = "1.2.3") => new()
    {
        Start = new RunStart
        {
            Version = version, Scene = "Game Manager", Statics = [new("LevelNo", 4)], Prefs = [new("level0", 1), new("ünïcode key", -7)],
            Clock = new ClockState(123.456, 130.5, 0.004, 9876, 1f, 1f / 60f, 1f / 60f, 1),
            Volume = 0.25f, Scheme = ControlScheme.Touch, DeviceMemoryMb = 1024, Input = F(held: 1UL << (int)Key.W),
        },
        Frames = frames.ToList(),
        FinishedAt = 3,
    };

    private static Recording RoundTrip(Recording r, string version = "1.2.3") => ReplayFile.Read(new MemoryStream(ReplayFile.ToBytes(r)), version);

    [Fact]
    public void Frames_and_start_come_back_bit_for_bit()
    {
        InputFrame[] frames =
        [
            F(),
            F(), F(), // a run of unchanged frames
            F(steer: -0f), // a negative zero is not a zero
            F(seconds: 0.0333f, steer: -1), // a long window frame
            F(pressed: "\u0009\u0001"), // presses in the order they came, not sorted
            F(), // presses last one frame
            F(released: true, pointer: new(640.5f, 360.25f)),
            new() { Seconds = 1f / 60f, PointerPressed = true, PointerDown = true, Pointer = new(10, 20) },
            F(pointer: new(640.5f, 360.25f), held: ulong.MaxValue),
            F(seconds: float.Epsilon),
        ];
        var back = RoundTrip(Sample(frames));

        Assert.Equal(frames, back.Frames);
        Assert.Equal(-0f, back.Frames[3].Steer);
        // Float comparison treats -0 and 0 as equal, so the line above would pass even if the sign
        // were lost. Only this check proves it was kept.
        Assert.True(float.IsNegative(back.Frames[3].Steer));
        var start = Sample(frames).Start;
        Assert.Equal((start.Scene, start.Clock, start.Volume, start.Scheme, start.DeviceMemoryMb, start.Input), (back.Start.Scene, back.Start.Clock, back.Start.Volume, back.Start.Scheme, back.Start.DeviceMemoryMb, back.Start.Input));
        // Compared apart from the tuple because Assert.Equal goes through a collection item by
        // item, whereas a tuple would ask the collections themselves whether they are equal.
        Assert.Equal(start.Prefs, back.Start.Prefs);
        Assert.Equal(4, back.Start.Static("LevelNo"));
        Assert.Equal(3, back.FinishedAt);
    }

    [Fact]
    public void Ten_minutes_of_steady_driving_take_a_few_hundred_bytes()
    {
        // 36,000 frames are 600 seconds. Integer division makes the steering change only every 600
        // frames, running through -1, 0 and 1: frame 1200 gives 2 % 3 - 1 = 1 and frame 1800 gives
        // -1 again. That is 60 unchanged stretches, or about 33 bytes for each within the limit.
        var frames = Enumerable.Range(0, 36_000).Select(i => F(steer: i / 600 % 3 - 1, held: 1UL << (int)Key.W));
        Assert.InRange(ReplayFile.ToBytes(Sample(frames)).Length, 1, 2_000);
    }

    [Fact]
    public void Another_version_is_refused_in_one_line_that_names_both()
    {
        var e = Assert.Throws<ReplayFileException>(() => RoundTrip(Sample([F()], version: "0.9.0"), version: "1.0.0"));
        Assert.Contains("0.9.0", e.Message);
        Assert.Contains("1.0.0", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("not a replay at all")]
    [InlineData("")]
    public void Something_else_is_refused(string text)
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text)), "1.2.3"));
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_file_cut_short_is_refused_not_played_in_part()
    {
        // The steering differs in every frame, so there are no runs of equal frames to fold. The
        // cuts fall near the start, in the middle and three bytes before the end, where almost all
        // the data is present.
        var bytes = ReplayFile.ToBytes(Sample(Enumerable.Range(0, 500).Select(i => F(steer: i))));
        foreach (var keep in new[] { 8, bytes.Length / 2, bytes.Length - 3 })
            Assert.Throws<ReplayFileException>(() => ReplayFile.Read(new MemoryStream(bytes[..keep]), "1.2.3"));
    }

    [Fact]
    public void Every_key_has_a_bit_of_its_own_in_a_frame()
    {
        // Held is a 64-bit mask indexed by the key's value. C# takes a shift count modulo 64, so a
        // key numbered 64 would silently share bit 0.
        Assert.True(Enum.GetValues<Key>().Max(k => (int)k) < 64);
    }
}

public class InputCaptureTests
{
    [Fact]
    public void Everything_the_game_can_read_from_the_input_state_comes_back_from_a_recorded_frame()
    {
        // A field added to the input state and left out of the recording would make replays drift: this names it.
        var input = new InputState();
        // Reflection finds the properties, so a newly added one is tested without touching this
        // code, and one of an unhandled type throws with a message naming it.
        var settable = typeof(InputState).GetProperties().Where(p => p.CanWrite && p.SetMethod!.IsPublic).ToList();
        foreach (var p in settable)
            p.SetValue(input, p.PropertyType switch
            {
                var t when t == typeof(float) => 0.25f,
                var t when t == typeof(bool) => true,
                var t when t == typeof(System.Numerics.Vector2) => new System.Numerics.Vector2(3, 4),
                var t => throw new InvalidOperationException($"InputState.{p.Name} is a {t.Name}: teach the recorded frame to carry it"),
            });
        // Keys go in through methods and not through a property, so they are set separately.
        // Holding W also counts as a press, which is why it leads the expected list.
        input.SetHeld(Key.W, true);
        input.Tap(Key.Digit9);
        input.Tap(Key.Enter);

        var frame = new InputFrame();
        input.CaptureInto(ref frame);
        var back = new InputState();
        back.Restore(frame);

        // The values set above differ from type defaults, so a property missing from the frame
        // shows up as a mismatch here.
        foreach (var p in settable) Assert.True(Equals(p.GetValue(input), p.GetValue(back)), $"InputState.{p.Name} did not come back");
        Assert.True(back.IsHeld(Key.W));
        Assert.Equal([Key.W, Key.Digit9, Key.Enter], back.PressedThisFrame);
    }
}
