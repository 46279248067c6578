/*
 * Checks what accompanies the stops and the work on the bus: announcements, captions, paint mist
 * and a camera that takes over the view. The first two tests read the game's own level data and
 * level scene; the others assemble a few objects with EngineFixture.Start and switch the watched
 * ones on and off. Several of these components carry memory from one moment to the next, such as
 * the last line said or that the work is done, so the order of the switches, and the frames
 * between them, are part of each test.
 */
using System.Numerics;
using CityBus.Engine;
using CityBus.Game.Content;
using CityBus.Tests.Engine;

namespace CityBus.Tests.Game;

/// <summary>What the scripted moments show: one caption for the work, the camera on the bus, each stop's own name.</summary>
public class ShowcaseTests
{
    [Fact]
    public void Every_announcement_names_the_stop_that_comes_next_and_no_two_stops_of_a_level_share_a_name()
    {
        // Level 0: pick -> drop1 (Market Street) -> drop2 (North Road); level 9: pick -> pick1 -> drop2.
        Assert.Equal(["Next stop: Market Street at Mill Street", "Next stop: North Road at East Avenue"],
            LevelContent.AnnouncementLines(CityData.Levels[0]));
        Assert.Equal(2, LevelContent.AnnouncementLines(CityData.Levels[9]).Distinct().Count());
        foreach (var r in CityData.Levels)
        {
            var stops = r.Items.Where(i => CityData.BayStops.Contains(i.Kind)).Select(i => LevelContent.StopName(r, i)).ToList();
            Assert.Equal(stops.Count, stops.Distinct().Count());
            // One line is due per item of these four kinds. Level 0 shows the pattern: pick and
            // drop1 each announce the stop after them, while drop2 ends the route and announces
            // nothing, which makes two lines.
            Assert.Equal(r.Items.Count(i => i.Kind is "pick" or "pick1" or "drop1" or "drop3"), LevelContent.AnnouncementLines(r).Length);
        }
    }

    [Fact]
    public void Buttons_shown_together_on_a_level_panel_never_touch()
    {
        var scene = CityBus.Game.LevelScene.Build();
        // Buttons under one parent count as shown together. Those without a label are left out of
        // the comparison.
        var groups = scene.AllComponents<UiButton>().Where(b => b.Label != "").GroupBy(b => b.Object.Parent);
        foreach (var group in groups)
        {
            var buttons = group.ToList();
            for (var i = 0; i < buttons.Count; i++)
                for (var j = i + 1; j < buttons.Count; j++)
                {
                    var (a, b) = (buttons[i].Rect, buttons[j].Rect);
                    // The gap along one axis is positive when the rectangles are apart and
                    // negative when they overlap. With a at X 0 and 100 wide and b at X 110, the
                    // first term gives 110 - 100 = 10 and the second is negative.
                    var gapX = MathF.Max(b.X - (a.X + a.W), a.X - (b.X + b.W));
                    var gapY = MathF.Max(b.Y - (a.Y + a.H), a.Y - (b.Y + b.H));
                    // Being 8 px apart along one axis is enough, so the larger gap counts. Buttons
                    // stacked in a column overlap in X but pass through their gap in Y.
                    Assert.True(MathF.Max(gapX, gapY) >= 8f, $"'{buttons[i].Label}' and '{buttons[j].Label}' on {group.Key?.Name} are {MathF.Max(gapX, gapY)} px apart");
                }
        }
    }

    [Fact]
    public void The_announcement_says_its_next_line_each_time_it_is_shown_and_repeats_the_last()
    {
        SceneObject board = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            board = s.Add(new SceneObject("board"));
            board.AddComponent(new UiLabel());
            board.AddComponent(new StopAnnouncer { Lines = ["one", "two"] });
            board.SetActive(false);
        });
        var said = new List<string>();
        for (var k = 0; k < 3; k++)
        {
            board.SetActive(true);
            // No frame runs between showing the board and reading it, so the announcer has to set
            // the text as part of being switched on.
            said.Add(board.Require<UiLabel>().Text);
            board.SetActive(false);
        }
        Assert.Equal(["one", "two", "two"], said);
    }

    [Theory]
    [InlineData("buschange spray loadind", "buschange: new bus")]
    [InlineData("ligh loadind", "ligh: lights")]
    [InlineData("ligh spray loadind", "spray: paint and lights")]
    [InlineData("spray", "spray: paint")]
    [InlineData("loadind", "loadind: wait")]
    [InlineData("upgrade buschange spray", "upgrade: done")]
    [InlineData("", "")]
    public void Work_notices_show_one_caption_that_matches_everything_shown(string shown, string expected)
    {
        // The order is the priority: the first notice that is up wins, so "upgrade" beats all
        // others and "loadind" speaks only when alone.
        var names = new[] { "upgrade", "buschange", "spray", "ligh", "loadind" };
        var texts = new[] { "done", "new bus", "paint", "lights", "wait" };
        SceneObject[] notices = [];
        var (host, _) = EngineFixture.Start(s =>
        {
            var holder = s.Add(new SceneObject("notices"));
            notices = names.Select((n, k) =>
            {
                var o = holder.Add(new SceneObject(n));
                o.AddComponent(new UiPanel());
                o.Add(new SceneObject("label")).AddComponent(new UiLabel { Text = texts[k] });
                // An empty shown string splits into one empty entry, which matches no name, so all
                // notices stay off in that case.
                o.SetActive(shown.Split(' ').Contains(n));
                return o;
            }).ToArray();
            // When both notices of a pair are up, the joint text replaces the caption of the one
            // that wins. In the case "ligh spray loadind", spray comes before ligh in the order,
            // so it shows "paint and lights".
            holder.AddComponent(new OneCaption { Order = notices, Together = new() { [("spray", "ligh")] = "paint and lights" } });
        });
        host.Frame(1f / 60);
        // The notices that lose are still active objects, so the panel's Enabled flag must be
        // checked too; it is what tells a silenced notice from the one on show.
        var visible = notices.Where(o => o.ActiveInHierarchy && o.Require<UiPanel>().Enabled).ToList();
        if (expected == "") { Assert.Empty(visible); return; }
        var one = Assert.Single(visible);
        var label = one.Children[0].Require<UiLabel>();
        Assert.True(label.Enabled);
        Assert.Equal(expected, $"{one.Name}: {label.Text}");
    }

    [Fact]
    public void After_the_work_is_done_a_notice_left_up_does_not_bring_its_caption_back()
    {
        SceneObject done = null!, spray = null!;
        var (host, _) = EngineFixture.Start(s =>
        {
            var holder = s.Add(new SceneObject("notices"));
            SceneObject Notice(string name)
            {
                var o = holder.Add(new SceneObject(name));
                o.AddComponent(new UiLabel { Text = name });
                return o;
            }
            done = Notice("upgrade");
            spray = Notice("spray");
            holder.AddComponent(new OneCaption { Order = [done, spray] });
            // Switched off only after the caption component has its list, so the first frame finds
            // spray alone.
            done.SetActive(false);
        });
        bool Says(SceneObject o) => o.ActiveInHierarchy && o.Require<UiLabel>().Enabled;
        host.Frame(1f / 60);
        Assert.True(Says(spray));
        done.SetActive(true);
        host.Frame(1f / 60);
        Assert.True(Says(done));
        Assert.False(Says(spray));
        // Spray has been active all along. With the finished notice gone it would be first in line
        // again, but it belongs to work already reported as done and must stay silent.
        done.SetActive(false);
        host.Frame(1f / 60);
        Assert.False(Says(spray), "the garage's spray stays up after the finished notice");
        spray.SetActive(false);
        // This frame lets the component see spray down. That is what separates a new job from the
        // old notice that was merely left up.
        host.Frame(1f / 60);
        spray.SetActive(true);
        host.Frame(1f / 60);
        Assert.True(Says(spray), "the next job speaks again");
    }

    [Fact]
    public void Paint_mist_covers_the_bus_while_it_is_sprayed_and_clears_as_the_new_paint_goes_on_but_not_for_a_bus_swap()
    {
        SceneObject bus = null!, spray = null!, swap = null!, mist = null!;
        // The mist's renderers share this material with the bus's paint, and its main texture is
        // what changes when the new paint goes on.
        var paint = new Material("paint", Rgba.White, Texture.Solid("old", Rgba.White));
        var (host, _) = EngineFixture.Start(s =>
        {
            bus = s.Add(new SceneObject("bus"));
            spray = s.Add(new SceneObject("spray"));
            swap = s.Add(new SceneObject("buschange"));
            spray.SetActive(false);
            swap.SetActive(false);
            mist = s.Add(new SceneObject("mist"));
            var on = mist.Add(new SceneObject("on bus"));
            on.Add(new SceneObject("cloud")).AddComponent(new MeshRenderer(Mesh.Box, paint));
            on.Add(new SceneObject("band")).AddComponent(new MeshRenderer(Mesh.Box, paint));
            mist.AddComponent(new PaintMist { Buses = [bus], ShowWhile = spray, NotWhile = [swap], Paint = paint, Reach = [5f] });
        });
        bool Misty() => mist.SelfAndDescendants().SelectMany(o => o.GetComponents<MeshRenderer>()).All(r => r.Enabled);
        host.RunFor(0.2);
        Assert.False(Misty());
        spray.SetActive(true);
        host.RunFor(1);
        Assert.True(Misty());
        // The spray notice is still up here, so the new texture alone has to end the mist.
        paint.MainTexture = Texture.Solid("new", Rgba.Black);
        host.RunFor(0.1);
        Assert.False(Misty());
        spray.SetActive(false);
        host.RunFor(0.1);
        // The swap notice goes up before spray and in the same frame, so the mist gets no moment
        // in which spray is up by itself.
        swap.SetActive(true);
        spray.SetActive(true);
        host.RunFor(0.5);
        Assert.False(Misty());
    }

    [Fact]
    public void The_showcase_takes_the_view_during_the_work_lingers_after_it_and_hands_back_when_the_bus_moves()
    {
        SceneObject bus = null!, work = null!, garage = null!;
        Camera chase = null!, show = null!;
        var (host, scene) = EngineFixture.Start(s =>
        {
            bus = s.Add(new SceneObject("bus"));
            bus.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
            chase = s.Add(new SceneObject("chase")).AddComponent(new Camera { Priority = 0 });
            work = s.Add(new SceneObject("work"));
            work.SetActive(false);
            garage = s.Add(new SceneObject("garage"));
            garage.SetActive(false);
            var o = s.Add(new SceneObject("showcase"));
            // While idle the showcase must rank below the chase camera's priority of 0, or it
            // would hold the view from the start.
            show = o.AddComponent(new Camera { Priority = ShowcaseCamera.OffPriority });
            o.AddComponent(new ShowcaseCamera { Buses = [bus], Watch = [work], GiveWayTo = [garage], LingerSeconds = 2f });
        });
        host.RunFor(0.5);
        Assert.Same(chase, Camera.Current(scene));
        work.SetActive(true);
        host.RunFor(0.5);
        Assert.Same(show, Camera.Current(scene));
        Assert.True(Vector3.Distance(show.Object.Transform.Position, bus.Transform.Position) > 5f, "the showcase looks at the bus from a distance");
        // The work is still going on, so this shows that an object in GiveWayTo outranks one in
        // Watch.
        garage.SetActive(true);
        host.RunFor(0.1);
        Assert.Same(chase, Camera.Current(scene));
        garage.SetActive(false);
        work.SetActive(false);
        // Only 1 s of the 2 s linger has passed, so the view stays although no work is showing any
        // more.
        host.RunFor(1.0);
        Assert.Same(show, Camera.Current(scene));
        // The linger has almost 1 s left, so only the bus's movement can give the view back this
        // soon.
        bus.Require<RigidBody>().Velocity = new Vector3(0, 0, -5);
        host.RunFor(0.1);
        Assert.Same(chase, Camera.Current(scene));
        work.SetActive(true);
        host.RunFor(0.1);
        work.SetActive(false);
        bus.Require<RigidBody>().Velocity = Vector3.Zero;
        // The bus now stands still, so movement cannot end the linger; 2.5 s is simply longer than
        // its 2 s.
        host.RunFor(2.5);
        Assert.Same(chase, Camera.Current(scene));
        // The view changed hands several times above, and none of it may appear as a camera entry
        // in the trace.
        Assert.DoesNotContain(host.Trace.Memory!, l => l.Contains("\"camera\""));
    }
}
