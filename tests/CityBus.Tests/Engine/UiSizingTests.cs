/*
 * Checks how on-screen controls are enlarged to a wanted scale and how pointer positions map back
 * to the unscaled layout. A test builds a small scene, calls UiSizing.Measure, and inspects the
 * zoom and drawn rectangle of the returned blocks. A measurement is a snapshot, so tests that
 * switch things on or off ask StillHolds whether it has gone stale, then measure again. ToLayout
 * goes the other way, from a point as drawn to the reference rectangles that buttons are declared
 * with.
 */
using System.Numerics;
using CityBus.Engine;

namespace CityBus.Tests.Engine;

public class UiSizingTests
{
    private static readonly UiRect Canvas = new(0, 0, UiCanvas.Width, UiCanvas.Height);

    /// <summary>
    /// Puts the button on an object of its own under the parent, so several can share one block. A
    /// press appends the name to the list; without a list it does nothing.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, UiRect rect, List<string>? pressed = null)
    {
        var b = parent.Add(new SceneObject(name)).AddComponent(new UiButton { Rect = rect, Label = name });
        b.Bind(name, () => pressed?.Add(name));
        return b;
    }

    private static void Label(SceneObject parent, string name, UiRect rect) =>
        parent.Add(new SceneObject(name)).AddComponent(new UiLabel { Rect = rect, Text = name });

    /// <summary>
    /// The slack of 0.01 absorbs float rounding in scaled positions, so a block ending exactly on
    /// the limit counts as inside.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.X + inner.W <= outer.X + outer.W + 0.01f && inner.Y + inner.H <= outer.Y + outer.H + 0.01f;

    [Fact]
    public void At_the_reference_size_nothing_moves_and_the_pointer_is_left_alone()
    {
        var (_, scene) = EngineFixture.Start(s => Button(s.Add(new SceneObject("ui")), "a", new UiRect(16, 16, 200, 60)));
        var sizing = UiSizing.Measure(scene, 1f);
        // Scale 1 yields no blocks at all, rather than blocks with zoom 1, so ToLayout has nothing
        // to map.
        Assert.Empty(sizing.Blocks);
        Assert.Equal(new Vector2(500, 300), sizing.ToLayout(new Vector2(500, 300)));
        Assert.True(sizing.StillHolds(scene, 1f));
    }

    /// <summary>A lone button grows around the edge (or the middle) it is nearest, with its gap to that edge.</summary>
    [Theory]
    [InlineData(16, 16, 20, 20)]        // top left: its gap to the margin grows with it
    [InlineData(540, 330, 490, 315)]    // the middle stays the middle
    [InlineData(1064, 644, 960, 610)]   // bottom right
    public void A_lone_button_grows_from_its_nearest_edge_and_stays_on_the_canvas(float x, float y, float shownX, float shownY)
    {
        var (_, scene) = EngineFixture.Start(s => Button(s.Add(new SceneObject("ui")), "a", new UiRect(x, y, 200, 60)));
        // The button forms a block by itself, without a UiBlock. Only the gap beyond the margin is
        // scaled: the first case fits a margin of 8, as 8 + 8 × 1.5 = 20. The middle case keeps
        // its centre at x 640, from 540 + 100 to 490 + 150.
        var block = Assert.Single(UiSizing.Measure(scene, 1.5f).Blocks);
        Assert.Equal(1.5f, block.Zoom.Scale, 3);
        Assert.Equal(new UiRect(shownX, shownY, 300, 90), block.Shown);
        Assert.True(Inside(block.Shown, Canvas));
    }

    [Fact]
    public void A_card_too_big_to_grow_all_the_way_grows_as_far_as_the_screen_holds()
    {
        var (_, scene) = EngineFixture.Start(s =>
        {
            var screen = s.Add(new SceneObject("card"));
            // This panel already fills the canvas, so counting it towards the card's size would
            // leave no room to grow. The zoom expected below rests on the inner 1000 by 600 panel.
            screen.AddComponent(new UiPanel { Rect = Canvas, DimsScene = true });
            screen.Add(new SceneObject("back")).AddComponent(new UiPanel { Rect = new UiRect(240, 60, 1000, 600) });
            Button(screen, "ok", new UiRect(900, 560, 300, 80));
        });
        var card = Assert.Single(UiSizing.Measure(scene, 1.5f).Blocks);
        Assert.True(card.Modal);
        // Height is the tighter limit: the 600 high panel fills the space between the margins
        // before the 1000 wide one does, short of the 1.5 asked for.
        Assert.Equal((UiCanvas.Height - 2 * UiSizing.Margin) / 600f, card.Zoom.Scale, 3);
        Assert.True(Inside(card.Shown, new UiRect(UiSizing.Margin, UiSizing.Margin, UiCanvas.Width - 2 * UiSizing.Margin, UiCanvas.Height - 2 * UiSizing.Margin)));
    }

    /// <summary>
    /// A column of buttons at the right and a caption low in the middle would meet at 150%: the caption
    /// gives way and the buttons grow all the way; two blocks of buttons both stop where they would meet.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f)]
    [InlineData(true, 1.30f)]
    public void Blocks_that_would_meet_never_overlap_and_buttons_win_the_room(bool captionIsAButton, float columnZoom)
    {
        var (_, scene) = EngineFixture.Start(s =>
        {
            var column = s.Add(new SceneObject("column"));
            column.AddComponent(new UiBlock());
            for (var i = 0; i < 5; i++) Button(column, $"b{i}", new UiRect(1064, 90 + 70 * i, 200, 60));
            var caption = s.Add(new SceneObject("caption"));
            caption.AddComponent(new UiBlock());
            // The rectangle is the same either way, so the kind of control decides who gives way.
            // Grown by 1.5 about its middle, the caption would span x 190 to 1090 while the column
            // would begin near 960.
            if (captionIsAButton) Button(caption, "c", new UiRect(340, 604, 600, 52));
            else Label(caption, "c", new UiRect(340, 604, 600, 52));
        });
        var blocks = UiSizing.Measure(scene, 1.5f).Blocks;
        var (column, caption) = (blocks.Single(b => b.Object.Name == "column"), blocks.Single(b => b.Object.Name == "caption"));
        Assert.Equal(columnZoom, column.Zoom.Scale, 2);
        Assert.True(caption.Zoom.Scale <= column.Zoom.Scale);
        Assert.False(UiSizing.Overlap(column.Shown, caption.Shown), $"{column.Shown} and {caption.Shown} overlap");
        Assert.All(blocks, b => Assert.True(Inside(b.Shown, Canvas)));
    }

    /// <summary>A title shown for a few seconds (its parts switched off after) takes room only while it is drawn.</summary>
    [Fact]
    public void A_block_with_all_its_parts_switched_off_takes_no_room_until_they_come_back()
    {
        UiLabel title = null!;
        var (_, scene) = EngineFixture.Start(s =>
        {
            var column = s.Add(new SceneObject("column"));
            column.AddComponent(new UiBlock());
            Button(column, "pause", new UiRect(1064, 90, 200, 60));
            // The title ends at x 1060 and the column starts at 1064, at overlapping heights, so a
            // visible title leaves the column hardly any room to grow leftwards.
            title = s.Add(new SceneObject("title")).AddComponent(new UiLabel { Rect = new UiRect(300, 96, 760, 116), Text = "Central Station" });
        });
        var Column = (UiSizing sizing) => sizing.Blocks.Single(b => b.Object.Name == "column").Zoom.Scale;
        var withTitle = UiSizing.Measure(scene, 1.5f);
        Assert.True(Column(withTitle) < 1.1f, $"{Column(withTitle)}");

        // Disabling the component, without touching its object, is enough to make the earlier
        // measurement stale.
        title.Enabled = false;
        Assert.False(withTitle.StillHolds(scene, 1.5f));
        var without = UiSizing.Measure(scene, 1.5f);
        Assert.Equal(1.5f, Column(without), 3);
        Assert.True(without.StillHolds(scene, 1.5f));
        title.Enabled = true;
        Assert.False(without.StillHolds(scene, 1.5f));
    }

    [Fact]
    public void A_click_where_a_grown_button_is_drawn_presses_it_and_one_where_it_was_does_not()
    {
        var pressed = new List<string>();
        UiButton? button = null;
        var (host, scene) = EngineFixture.Start(s => button = Button(s.Add(new SceneObject("ui")), "pause", new UiRect(1064, 90, 200, 60), pressed));
        var sizing = UiSizing.Measure(scene, 1.5f);
        var shown = sizing.Blocks.Single().Shown;
        // Growth moves the button's top edge from y 90 to about 131, so a point at y 95 now lies
        // above it.
        Assert.False(shown.Contains(new Vector2(1070, 95)));

        void Click(Vector2 canvas)
        {
            // Buttons are hit by their reference rectangles, so a point on the canvas has to go
            // through ToLayout before it becomes input.
            host.Input.Pointer = sizing.ToLayout(canvas);
            host.Input.PointerReleased = true;
            host.Frame(1f / 60f);
        }
        Click(new Vector2(1070, 95)); // inside its reference rectangle, outside where it is drawn
        Assert.Empty(pressed);
        Click(new Vector2(shown.X + shown.W - 4, shown.Y + shown.H - 4)); // a corner of it as drawn
        Assert.Equal(["pause"], pressed);
    }

    [Fact]
    public void While_a_card_dims_the_scene_the_pointer_reaches_nothing_behind_it()
    {
        SceneObject card = null!;
        var (_, scene) = EngineFixture.Start(s =>
        {
            Button(s.Add(new SceneObject("hud")), "horn", new UiRect(1064, 90, 200, 60));
            card = s.Add(new SceneObject("card"));
            card.AddComponent(new UiPanel { Rect = Canvas, DimsScene = true });
            Button(card, "resume", new UiRect(490, 300, 300, 80));
            // Hidden at first, so that the horn's block is the single one measured.
            card.SetActive(false);
        });
        var onHorn = UiSizing.Measure(scene, 1.5f).Blocks.Single().Shown;
        var point = new Vector2(onHorn.X + onHorn.W / 2, onHorn.Y + onHorn.H / 2);
        var driving = UiSizing.Measure(scene, 1.5f);
        Assert.True(new UiRect(1064, 90, 200, 60).Contains(driving.ToLayout(point)));

        card.SetActive(true);
        Assert.False(driving.StillHolds(scene, 1.5f)); // a new block is up: worked out again
        var paused = UiSizing.Measure(scene, 1.5f);
        // The same point mapped onto the horn a moment ago. It lies off the card's button, and
        // with the dimming panel up the horn's block no longer receives it.
        Assert.Equal(UiSizing.Nowhere, paused.ToLayout(point));
        Assert.True(paused.StillHolds(scene, 1.5f));
    }
}
