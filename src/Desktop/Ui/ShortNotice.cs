using CityBus.Engine;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>A line near the top of the window for a moment, saying that something the player asked for was done (or not).</summary>
internal sealed class ShortNotice
{
    private static readonly UiRect Strip = UiRect.Centered(UiCanvas.Width / 2, 36, 600, 48);
    private string _text = "";
    private Rgba _color;
    private float _left;

    public string? Showing => _left > 0 ? _text : null;

    public void Show(string text, bool ok, float seconds = 2f)
    {
        _text = text;
        _color = ok ? Rgba.Hex(0x1f2933, 230) : Rgba.Hex(0x922b21, 235);
        _left = seconds;
    }

    public void Update(float dt) => _left = MathF.Max(0, _left - dt);

    public void Draw(UiLayout layout)
    {
        if (_left <= 0) return;
        DrawRectangleRounded(layout.ToScreen(Strip), 0.3f, 8, SceneRenderer.ToColor(_color));
        UiRenderer.DrawLabel(_text, Strip, TypeScale.Body, TextAlign.Center, Rgba.White, layout);
    }
}
