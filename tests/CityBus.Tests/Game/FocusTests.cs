/*
 * Drives the menus by keyboard and checks where the focus ring lands and what Enter does. The
 * tests begin at the main menu and send keys through Press, which gives each key its own frame and
 * reports the ringed button. Expected positions come from the reachable buttons' own rectangles
 * where the layout decides the answer.
 */
using CityBus.Engine;

namespace CityBus.Tests.Game;

/// <summary>Playing the menus without a mouse: the ring moves between buttons in reading order, Enter presses the one it is on.</summary>
public class FocusTests
{
    private static FrontendFixture AtMainMenu()
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        Assert.True(f.Active("MainMenuPanel"));
        return f;
    }

    /// <summary>
    /// Returns the name of the ringed button after the last key, or null when no ring is shown.
    /// </summary>
    private static string? Press(FrontendFixture f, params Key[] keys)
    {
        foreach (var key in keys)
        {
            f.Host.Input.Tap(key);
            // Without a frame for each key, several taps would arrive together and the ring could
            // not move step by step.
            f.Host.Frame(1f / 60f);
        }
        return f.Host.Focus.Shown?.Object?.Name;
    }

    [Fact]
    public void The_main_menu_reads_top_to_bottom_then_the_links_left_to_right()
    {
        var f = AtMainMenu();
        var order = UiFocus.ReadingOrder(UiDispatch.Reachable(f.Scene)).Select(b => b.Object!.Name).ToList();
        Assert.Equal(["play", "settings", "exit"], order.Take(3));
        Assert.All(order.Skip(3), name => Assert.StartsWith("link-", name));
        Assert.Equal(order.Skip(3).OrderBy(n => f.Get(n).Require<UiButton>().Rect.X), order.Skip(3));
    }

    /// <summary>
    /// Left and Right walk the reading order, so Right reaches exit from settings although the
    /// buttons stand in a column, and Left wraps round. Up does not wrap.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Down }, "play")]                        // the first press shows the ring on the Enter button
    [InlineData(new[] { Key.Down, Key.Down }, "settings")]
    [InlineData(new[] { Key.Down, Key.Up }, "play")]                // nothing above Play: it stays
    [InlineData(new[] { Key.FocusNext, Key.Left }, "link-AdsMM")]   // back from the first wraps to the last
    [InlineData(new[] { Key.Down, Key.Right, Key.Right }, "exit")]
    public void Arrows_and_tab_move_the_ring(Key[] keys, string lands)
    {
        Assert.Equal(lands, Press(AtMainMenu(), keys));
    }

    [Fact]
    public void Down_from_the_last_button_of_a_column_goes_to_the_nearest_button_below()
    {
        var f = AtMainMenu();
        // Nearest is measured between horizontal centres, so the test survives a change in the
        // links' widths or positions.
        var exit = f.Get("exit").Require<UiButton>().Rect;
        var nearest = UiDispatch.Reachable(f.Scene).Where(b => b.Object!.Name.StartsWith("link-"))
            .MinBy(b => MathF.Abs(b.Rect.X + b.Rect.W / 2 - (exit.X + exit.W / 2)))!.Object!.Name;
        // The first Down only shows the ring on play, so it takes four to go past settings and
        // exit.
        Assert.Equal(nearest, Press(f, Key.Down, Key.Down, Key.Down, Key.Down));
    }

    [Fact]
    public void Enter_presses_the_ringed_button_and_not_the_screens_enter_button()
    {
        var f = AtMainMenu();
        // The ring is on settings when Enter is pressed, so the settings panel must open, not the
        // one behind the screen's default button.
        Press(f, Key.Down, Key.Down, Key.Enter);
        Assert.True(f.Active("SettingPanel"));
        Assert.False(f.Active("ModePanel"));
        // The ring comes up again on the new panel, and Escape still goes back.
        Assert.Equal(UiFocus.ReadingOrder(UiDispatch.Reachable(f.Scene))[0].Object!.Name, Press(f, Key.Down));
        Press(f, Key.Escape);
        Assert.True(f.Active("MainMenuPanel"));
    }

    [Fact]
    public void A_click_hides_the_ring_and_enter_is_the_screens_own_again()
    {
        var f = AtMainMenu();
        Press(f, Key.Down, Key.Down);
        // A released pointer counts as a click and hides the ring. Enter must then leave the main
        // menu without opening settings, though settings was the last button ringed.
        f.Host.Input.Pointer = new System.Numerics.Vector2(5, 5);
        f.Host.Input.PointerReleased = true;
        f.Host.Frame(1f / 60f);
        Assert.Null(f.Host.Focus.Shown);
        Press(f, Key.Enter);
        Assert.False(f.Active("SettingPanel"));
        Assert.False(f.Active("MainMenuPanel"));
    }
}
