using CityBus.Desktop;

namespace CityBus.Tests.Desktop;

/// <summary>Clicks the window library lost come back once, a frame late; clicks it saw are never counted twice.</summary>
public class ClickLatchTests
{
    /// <summary>Each frame: releases the X server reported, whether the library saw a release, whether the button is down; then the frames that get an extra click.</summary>
    public static TheoryData<string, (int Reported, bool Seen, bool Down)[], int[]> Frames() => new()
    {
        { "a click the library saw", [(1, true, false), (0, false, false), (0, false, false)], [] },
        { "a click within one poll", [(1, false, false), (0, false, false), (0, false, false)], [1] },
        { "seen a frame late, by the poll after ours", [(1, false, false), (0, true, false), (0, false, false)], [] },
        { "two lost taps, then pressed again", [(2, false, false), (0, false, false), (0, false, true), (0, false, false), (0, false, false)], [1, 4] },
        { "a release only the library saw, then a lost one", [(0, true, false), (1, false, false), (0, false, false)], [2] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Lost_clicks_come_back_once(string what, (int Reported, bool Seen, bool Down)[] frames, int[] extra)
    {
        var latch = new ClickLatch();
        var got = frames.Select((f, i) => (i, latch.Step(f.Reported, f.Seen, f.Down))).Where(x => x.Item2).Select(x => x.i);
        Assert.True(extra.SequenceEqual(got), what);
    }
}
