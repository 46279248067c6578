using System.Numerics;
using CityBus.Engine;
using CityBus.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace CityBus.Desktop;

/// <summary>
/// Draws what <see cref="PromoAds"/> holds over the finished frame: the top banner strip, the
/// bottom-left rectangle and the full-screen card. The card closes at a click on its close button,
/// at Escape, or by itself after 5 s of real time; game time runs on underneath all along. With
/// <see cref="Drawing"/> off nothing is drawn and no input is taken, while the game's ads calls and
/// the card's timer go on exactly the same.
/// </summary>
public sealed class AdsOverlay
{
    private static readonly string[] TopLines = ["City Bus: ten routes across town. Can you drive them all?", "Finish a level to open the next one!"];
    private static readonly (string Title, string Text)[] Cards =
    [
        ("Thanks for playing City Bus", "Every stop you make opens the road ahead."),
        ("Next stop: a brand new route", "Repaint your bus and switch on the lights along the way."),
        ("Passengers are waiting", "Drive carefully: they like a smooth ride."),
    ];

    private readonly PromoAds _ads;
    public AdsOverlay(PromoAds ads, bool drawing = true)
    {
        _ads = ads;
        Drawing = drawing;
    }

    public bool Drawing { get; set; }

    /// <summary>
    /// Once a frame, before the game sees the input: closes a card that is due, or one the player closes
    /// (its close button, Escape). <paramref name="pointer"/> is in reference coordinates. Returns true
    /// while a card is drawn: it covers the game, so the window loop keeps every key, click and pedal
    /// of this frame from the game.
    /// </summary>
    public bool Update(Vector2 pointer, bool clicked, bool escape)
    {
        _ads.Tick();
        if (!Drawing || !_ads.InterstitialOpen) return false;
        if (escape || (clicked && PromoAds.CloseRect.Contains(pointer))) _ads.CloseInterstitial();
        return true;
    }

    /// <summary>Draws in window pixels: a reference point p lands at offset + p * scale, as the UI does.</summary>
    public void Draw(Vector2 offset, float scale)
    {
        if (!Drawing) return;
        if (_ads.TopShown) Banner(offset, scale, PromoAds.TopBannerRect, TopLines[0], TopLines[1]);
        if (_ads.LeftShown) Banner(offset, scale, PromoAds.LeftBannerRect, "Ride City Bus", "Ten levels, one city.");
        if (_ads.InterstitialOpen) Card(offset, scale);
    }

    private static void Banner(Vector2 offset, float scale, UiRect rect, string title, string line)
    {
        var r = ToScreen(rect, offset, scale);
        DrawRectangleRec(r, new Color(242, 183, 5, 240));
        DrawRectangleLinesEx(r, 3 * scale, new Color(31, 41, 51, 255));
        var size = MathF.Min(rect.H * 0.3f, 26f);
        Text(title, rect.X + 12, rect.Y + rect.H * 0.18f, size, rect.W - 60, offset, scale, new Color(31, 41, 51, 255));
        Text(line, rect.X + 12, rect.Y + rect.H * 0.58f, size * 0.8f, rect.W - 60, offset, scale, new Color(60, 60, 60, 255));
        Text("AD", rect.X + rect.W - 36, rect.Y + 4, 16, 32, offset, scale, new Color(31, 41, 51, 255));
    }

    private void Card(Vector2 offset, float scale)
    {
        DrawRectangleRec(ToScreen(new UiRect(0, 0, UiCanvas.Width, UiCanvas.Height), offset, scale), new Color(16, 22, 31, 200));
        var card = PromoAds.CardRect;
        DrawRectangleRounded(ToScreen(card, offset, scale), 0.08f, 8, new Color(244, 241, 234, 255));
        var (title, text) = Cards[(_ads.InterstitialCount - 1 + Cards.Length) % Cards.Length];
        var ink = new Color(31, 41, 51, 255);
        Text(title, card.X + 40, card.Y + 110, 40, card.W - 80, offset, scale, ink);
        Text(text, card.X + 40, card.Y + 190, 26, card.W - 80, offset, scale, ink);
        var left = (int)Math.Ceiling(_ads.InterstitialRemaining);
        Text($"Closes in {left} s", card.X + 40, card.Y + card.H - 60, 22, card.W - 80, offset, scale, new Color(90, 90, 90, 255));
        var close = ToScreen(PromoAds.CloseRect, offset, scale);
        DrawRectangleRounded(close, 0.3f, 6, new Color(201, 70, 61, 255));
        var c = PromoAds.CloseRect;
        Text("X", c.X + c.W / 2 - 9, c.Y + 10, 32, c.W, offset, scale, new Color(255, 255, 255, 255));
    }

    /// <summary>One line of text, shrunk to fit its width.</summary>
    private static void Text(string text, float x, float y, float size, float width, Vector2 offset, float scale, Color color)
    {
        var measured = UiText.Measure(text, size * scale).X;
        var fit = measured > width * scale && measured > 0 ? width * scale / measured : 1f;
        UiText.Draw(text, offset + new Vector2(x, y) * scale, size * scale * fit, color);
    }

    private static Rectangle ToScreen(UiRect r, Vector2 offset, float scale) =>
        new(offset.X + r.X * scale, offset.Y + r.Y * scale, r.W * scale, r.H * scale);
}
