/*
 * Drives the first bus into stop zones and compares the trace of the sequences that follow with
 * compact timelines, which MissionHarness.Expand turns into full lines. Tables holds what differs
 * by level; the single tests cover the common parts around it: the braking, the door, and the
 * Delay sequence that gives the drive back 2 s after it starts. Conductor lines run beside the
 * stops and are filtered out before exact comparisons. A test takes Mark before Enter, so its
 * times count from the entry.
 */
using System.Globalization;
using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

/// <summary>The passenger stops, level by level: what each stop does after its first step, and when it hands over.</summary>
public class MissionStopTests
{
    // Per stop: the rows of its level table, as the timeline from the stop's entry up to the start of
    // Delay (or Complete at "drop2"). Levels without a row run no level action.
    private static readonly Dictionary<string, (string Other, Dictionary<int, string> Rows)> Tables = new()
    {
        ["pick"] = ("14: start Delay", new()
        {
            [0] = "9: walk 0 1, show dropparking[0] | 14: start Delay",
            [1] = "9: show dropparking1[1] | 11: swap, walk 2 3 | 19: start Delay",
            [2] = "9: show dropparking[2] | 11: swap, walk 4 5 | 19: start Delay",
            [3] = "9: show pickParking1[3] | 11: swap, walk 6 7 | 19: start Delay",
            [4] = "9: anim, walk 12 13 14 15 16 17, show dropparking1[4] | 14: start Delay",
            [6] = "9: anim, walk 26 27, show dropparking1[6] | 14: start Delay",
            [7] = "9: swap, walk 28 29, show dropparking1[7] | 17: start Delay",
            [8] = "9: hide traffic, swap, show dropparking1[8], walk 30 31 | 17: start Delay",
            [9] = "9: swap, show pickParking1[9], walk 32 33 | 17: start Delay",
        }),
        ["pick1"] = ("14: start Delay", new()
        {
            [3] = "9: anim, walk 8 9, show dropparking1[3] | 14: start Delay",
            [9] = "9: show dropparking1[9] | 11: swap, walk 34 35 | 19: start Delay",
        }),
        ["drop1"] = ("14: start Delay", new()
        {
            [0] = "10: show ~/1/0, show dropparking1[0] | 14: start Delay",
            [5] = "10: show ~/1/5/0, show ~/1/5/3, show dropparking2[5] | 16: start Delay",
            [6] = "10: show ~/1/5/1, show ~/1/5/3, show pickParking[6] | 16: start Delay",
        }),
        ["drop2"] = ("", new()
        {
            [0] = "2: show ~/1/1 | 4: start Complete",
            [1] = "2: show ~/1/0 | 4: start Complete",
            [2] = "2: show ~/1/2 | 4: start Complete",
            [3] = "2: show ~/1/1 | 4: show ~/1/0 | 6: start Complete",
            [4] = "2: show ~/1/4 | 4: start Complete",
            [5] = "2: show ~/1/5/1, show ~/1/5/4 | 4: start Complete",
            [6] = "2: show ~/1/5/0, show ~/1/5/5 | 4: start Complete",
            [7] = "2: hide audi[0], hide audi[1], hide audi[2], hide ~/0, show levelcam[0]"
                + " | 8: show ~/0, hide levelcam[0], show ~/1/6, show audi[0], show audi[1], show audi[2] | 10: start Complete",
            [8] = "2: show ~/1/0 | 4: start Complete",
            [9] = "2: show ~/1/1 | 4: start Complete",
        }),
        ["drop3"] = ("15: start Delay", new()
        {
            [5] = "10: show ~/1/5/2, show ~/1/5/5, show dropparking1[5] | 17: start Delay",
        }),
    };

    /// <summary>
    /// Crosses each stop with each level, including levels that have no row, so the fallback
    /// timeline is tested too. A new stop in Tables is picked up here without further change.
    /// </summary>
    public static TheoryData<string, int> StopsAndLevels()
    {
        var data = new TheoryData<string, int>();
        foreach (var stop in Tables.Keys)
            for (var level = 0; level < CityData.LevelCount; level++) data.Add(stop, level);
        return data;
    }

    /// <summary>
    /// Compares the part of the stop between its opening and its hand-over. For example, "pick" at
    /// level 5 has no row, so the expected timeline is the fallback "14: start Delay", while level
    /// 1 has its own row and hands over at 19 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(StopsAndLevels))]
    public void Each_stop_runs_the_level_actions_of_its_table(string stop, int level)
    {
        var (other, rows) = Tables[stop];
        var h = MissionHarness.Start(level);
        var mark = h.Mark;
        h.Enter(stop);
        // 25 s outlasts the latest hand-over in the tables, which is at 19 s.
        h.F.Run(25);

        // After the stop's opening (its first step, and the door a second later at drop-offs), up to the hand-over.
        var opening = stop.StartsWith("pick") ? 0.0 : 1.0;
        var actual = new List<string>();
        foreach (var line in h.Timeline(mark).Where(l => !MissionHarness.IsConductor(l)))
        {
            // Lines at or before the end of the opening are dropped: for "pick" those at 0 s, for
            // "drop1" also the door lines at 1 s.
            if (double.Parse(line[..line.IndexOf(' ')], CultureInfo.InvariantCulture) <= opening) continue;
            actual.Add(line);
            // The hand-over line itself is kept and then the loop ends, so what Delay or Complete
            // does afterwards is not compared with the table.
            if (line.Contains(" start Player[0] Delay") || line.Contains(" start Player[0] Complete")) break;
        }
        Assert.Equal(MissionHarness.Expand(rows.GetValueOrDefault(level, other)), actual);
    }

    /// <summary>
    /// One stop checked from end to end, opening and hand-back included. Delay starts at 19 s and
    /// gives the drive back at 21 s, within the 25 s run.
    /// </summary>
    [Fact]
    public void Pick_at_level_1_follows_the_worked_timeline()
    {
        var h = MissionHarness.Start(1);
        var mark = h.Mark;
        h.Enter("pick");
        h.F.Run(25);
        var expected = MissionHarness.Expand(
            "0: start Entry, hide ui, disable Rcc camera, drag Player[0] 50,"
            + " place Player[0] pickposition[1], place Player[1] pickposition[1], place Player[2] pickposition[1],"
            + " door on, show dooropen, hide pickParking[1], show ~/0"
            + " | 9: show dropparking1[1] | 11: swap, walk 2 3 | 19: start Delay"
            + " | 21: enable Rcc camera, hide ~/5, hide ~/2, hide ~/0,"
            + " door off, hide dooropen, drag Player[0] 0, show ui");
        // The conductor's lines would fall between the stop's own, so they are filtered out here
        // and the start of that scene is checked separately on the unfiltered timeline.
        Assert.Equal(expected, h.Timeline(mark).Where(l => !MissionHarness.IsConductor(l)).ToList());
        Assert.Contains("0 start Player[0] Conductor", h.Timeline(mark));

        var g = h.F.G;
        Assert.True(g.Rcc.Require<Camera>().Enabled);
        Assert.True(g.ui.ActiveSelf);
        Assert.Equal(0f, g.Player[0].Require<RigidBody>().Drag);
        Assert.False(h.F.Bus(0, BusLayout.Door).Require<Animator>().GetBool("Dooropen"));
        Assert.False(g.pickParking[1].ActiveSelf);
        Assert.True(g.dropparking1[1].ActiveSelf);
        // All the bus variants must stand at the marker, not just the first one, whose sequence
        // ran.
        Assert.All(g.Player, bus => Assert.Equal(g.pickposition[1].Transform.Position, bus.Transform.Position));
    }

    /// <summary>
    /// Neither level has a row for its stop in Tables, so delayAt is that stop's fallback: 14 s for
    /// "drop1" and 15 s for "drop3". The two stops also differ in their marker, their zone and the
    /// conductor scene they start.
    /// </summary>
    [Theory]
    [InlineData("drop1", 1, "dropposition", "dropparking", "Conductor2", 14)]
    [InlineData("drop3", 0, "dropposition2", "dropparking2", "Conductor", 15)]
    public void A_drop_off_brakes_at_once_and_opens_the_door_a_second_later(string stop, int level, string marker, string zone, string conductor, int delayAt)
    {
        var h = MissionHarness.Start(level);
        var mark = h.Mark;
        h.Enter(stop);
        // Delay needs 2 s to give the drive back, so 3 s past its start takes in its last lines:
        // for "drop1" that is a run of 17 s with the last lines at 16 s.
        h.F.Run(delayAt + 3);
        var expected = MissionHarness.Expand(
            $"0: start Entry, hide ui, disable Rcc camera, drag Player[0] 10,"
            + $" place Player[0] {marker}[{level}], place Player[1] {marker}[{level}], place Player[2] {marker}[{level}],"
            + $" show ~/2, hide {zone}[{level}]"
            + " | 1: door on, show dooropen"
            + $" | {delayAt}: start Delay"
            + $" | {delayAt + 2}: enable Rcc camera, hide ~/5, hide ~/2, hide ~/0,"
            + " door off, hide dooropen, drag Player[0] 0, show ui");
        Assert.Equal(expected, h.Timeline(mark).Where(l => !MissionHarness.IsConductor(l)).ToList());
        // The conductor starts along with the door at 1 s, not at the entry.
        Assert.Contains($"1 start Player[0] {conductor}", h.Timeline(mark));
    }

    /// <summary>
    /// The times are the last entries of the "drop2" rows: level 7 has the longest row, with a
    /// camera cut from 2 s to 8 s, level 3 shows two groups 2 s apart, and level 0 shows one group.
    /// </summary>
    [Theory]
    [InlineData(7, 10)]
    [InlineData(3, 6)]
    [InlineData(0, 4)]
    public void The_last_stop_starts_Complete_and_never_gives_the_drive_back(int level, int completeAt)
    {
        var h = MissionHarness.Start(level);
        var mark = h.Mark;
        h.Enter("drop2");
        // 40 s leaves room for the ending's panel, which comes 9 s after Complete starts, so at 19
        // s for level 7.
        h.F.Run(40);
        var timeline = h.Timeline(mark);
        Assert.Contains($"{completeAt} start Player[0] Complete", timeline);
        Assert.DoesNotContain(timeline, l => l.Contains(" Delay") || l.Contains(" Conductor"));

        var g = h.F.G;
        // The bus is left as the stop's opening set it, with drag 10, camera and controls off and
        // door open, because Delay is what undoes these and it does not run here.
        Assert.Equal(10f, g.Player[0].Require<RigidBody>().Drag);
        Assert.False(g.Rcc.Require<Camera>().Enabled);
        Assert.False(g.ui.ActiveSelf);
        Assert.True(h.F.Bus(0, BusLayout.Door).Require<Animator>().GetBool("Dooropen"));
        Assert.True(g.complete.ActiveSelf);
    }

    /// <summary>
    /// Level 5 has no "pick" row, so Delay starts at 14 s and the controls return 2 s later. The
    /// runs of 15.9 s and then 0.2 s bracket that moment.
    /// </summary>
    [Fact]
    public void Pick_at_level_5_gives_the_drive_back_16_s_after_the_entry()
    {
        var h = MissionHarness.Start(5);
        var mark = h.Mark;
        h.Enter("pick");
        h.F.Run(15.9);
        Assert.False(h.F.G.ui.ActiveSelf);
        h.F.Run(0.2);
        Assert.True(h.F.G.ui.ActiveSelf);
        Assert.Contains("14 start Player[0] Delay", h.Timeline(mark));
        Assert.Contains("16 show ui", h.Timeline(mark));
    }

    /// <summary>
    /// Entry starts whatever the tag is, so its start line is expected; no later line may follow it
    /// in 30 s.
    /// </summary>
    [Theory]
    [InlineData("Car")]
    [InlineData("Player")]
    [InlineData("checkpoint")]
    [InlineData("")]
    public void A_tag_outside_the_chain_does_nothing(string tag)
    {
        var h = MissionHarness.Start(1);
        var mark = h.Mark;
        h.Enter(tag);
        h.F.Run(30);
        Assert.Equal(["0 start Player[0] Entry"], h.Timeline(mark));
    }

    /// <summary>
    /// The comparison is by position as well as content, so a tag that is added, removed or moved
    /// must change in the same way in both lists and here.
    /// </summary>
    [Fact]
    public void The_chain_tries_the_twenty_zone_tags_in_order()
    {
        Assert.Equal(
        [
            "bus1", "colour", "Change", "bus2", "level6", "level7", "door", "door2", "colTex", "colTex1",
            "level2cam", "Crash", "pick5", "pick6", "pick7", "pick", "pick1", "drop1", "drop2", "drop3",
        ], Player.ChainTags);
        // The catalogue every other part reads its tags from lists them in the same order.
        Assert.Equal(Player.ChainTags, ZoneTags.All.Select(z => z.Tag));
    }

    /// <summary>
    /// Each entry keeps its own clock. The second comes 4 s after the first, so its lines at 9 s
    /// and 19 s appear at 13 s and 23 s, while the first entry's lines keep their times.
    /// </summary>
    [Fact]
    public void A_second_entry_during_a_stop_runs_beside_it_and_leaves_it_untouched()
    {
        var h = MissionHarness.Start(1);
        var mark = h.Mark;
        h.Enter("pick");
        h.F.Run(4);
        h.Enter("pick");
        h.F.Run(25);
        var timeline = h.Timeline(mark);
        Assert.Contains("9 show dropparking1[1]", timeline);
        Assert.Contains("13 show dropparking1[1]", timeline);
        Assert.Contains("19 start Player[0] Delay", timeline);
        Assert.Contains("23 start Player[0] Delay", timeline);
    }

    [Fact]
    public void A_stop_whose_marker_is_missing_ends_there_and_keeps_what_it_did()
    {
        // Cutting the array to one marker leaves index 1, which level 1 uses, out of range.
        var h = MissionHarness.Start(1, before: g => g.pickposition = [g.pickposition[0]]);
        var mark = h.Mark;
        h.Enter("pick");
        h.F.Run(30);
        var timeline = h.Timeline(mark);
        Assert.Equal(["0 start Player[0] Entry", "0 hide ui", "0 disable Rcc camera", "0 drag Player[0] 50"], timeline.Take(4));
        // The failure shows up as a trace line and does not stop the run. It takes the place of
        // the first "place" line, right after the drag is set.
        Assert.StartsWith("0 sequence.fault", timeline[4]);
        Assert.Equal(5, timeline.Count);
        // With the sequence ended, Delay is not reached, so the controls stay hidden.
        Assert.False(h.F.G.ui.ActiveSelf);
    }
}
