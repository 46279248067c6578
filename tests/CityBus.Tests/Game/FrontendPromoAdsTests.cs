using System.Numerics;
using CityBus.Desktop;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Game;

public class FrontendPromoAdsTests
{
    /// <summary>
    /// In seconds. The lambda reads the field on each call, so raising it takes effect in a
    /// PromoAds already built.
    /// </summary>
    private double _now = 100;
    private PromoAds Ads() => new(() => _now);

    [Fact]
    public void Banners_follow_the_calls()
    {
        var ads = Ads();
        ads.ShowTopBanner();
        ads.ShowLeftBanner();
        Assert.True(ads.TopShown && ads.LeftShown);
        ads.HideTopBanner();
        // Destroying a banner must clear its shown flag just as hiding does.
        ads.DestroyLeftBanner();
        Assert.False(ads.TopShown || ads.LeftShown);
    }

    [Fact]
    public void A_card_closes_by_itself_after_five_seconds_and_a_second_request_keeps_the_first()
    {
        var ads = Ads();
        ads.ShowInterstitial();
        _now += 3;
        ads.ShowInterstitial();
        // The request at 103 does not restart the timer: the card is still open at 104.9 and
        // closes at 105, five seconds after the first request.
        Assert.Equal(100, ads.InterstitialOpenSince);
        _now += 1.9;
        ads.Tick();
        Assert.True(ads.InterstitialOpen);
        _now += 0.1;
        ads.Tick();
        Assert.False(ads.InterstitialOpen);
    }

    public static TheoryData<Vector2, bool, bool, bool, bool> Inputs => new()
    {
        // pointer, clicked, escape -> taken, still open
        { PromoAds.CloseRect.Center(), true, false, true, false },
        { new Vector2(10, 10), true, false, true, true },
        { new Vector2(10, 10), false, true, true, false },
        // No click at all: the card still holds the frame, so a key (R, L) cannot reach the level behind it.
        { new Vector2(10, 10), false, false, true, true },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void An_open_card_holds_the_input_and_closes_at_its_button_or_escape(Vector2 pointer, bool clicked, bool escape, bool taken, bool open)
    {
        var ads = Ads();
        var overlay = new AdsOverlay(ads);
        ads.ShowInterstitial();
        // Taken and closed are separate answers: a click at (10, 10) misses the close button, yet
        // is still withheld from the game.
        Assert.Equal(taken, overlay.Update(pointer, clicked, escape));
        Assert.Equal(open, ads.InterstitialOpen);
    }

    [Fact]
    public void With_drawing_off_the_calls_and_the_timer_are_unchanged_and_no_input_is_taken()
    {
        var ads = Ads();
        var overlay = new AdsOverlay(ads, drawing: false);
        ads.ShowInterstitial();
        // Either the click on the close button or Escape would close a drawn card; undrawn, it
        // ignores both.
        Assert.False(overlay.Update(PromoAds.CloseRect.Center(), clicked: true, escape: true));
        Assert.True(ads.InterstitialOpen);
        _now += PromoAds.InterstitialSeconds;
        // Update also advances the timer, so the card ends on time without a separate Tick.
        overlay.Update(default, false, false);
        Assert.False(ads.InterstitialOpen);
    }

    [Fact]
    public void The_game_never_changes_time_scale_for_a_card()
    {
        var f = FrontendFixture.AtMenu(("Save", 1));
        f.Call("Play");
        f.Call("Levels");
        f.Call("LevelBack");
        // LevelBack is the step that requests the interstitial. Time scale entries such as
        // "timescale time 1" are allowed; one ending in another value fails.
        Assert.DoesNotContain(f.OpsSince(0), s => s.StartsWith("timescale") && !s.EndsWith(" 1"));
    }
}

/// <summary>
/// Gives the tests a point surely inside a rectangle, for clicking the close button.
/// </summary>
internal static class UiRectExtensions
{
    public static Vector2 Center(this UiRect r) => new(r.X + r.W / 2, r.Y + r.H / 2);
}
