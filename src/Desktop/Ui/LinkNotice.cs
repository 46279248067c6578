using CityBus.Engine;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>A strip near the bottom of the window that says, for a few seconds, that a link could not be opened.</summary>
internal sealed class LinkNotice
{
    private const float ShownFor = 5f;
    private static readonly UiRect Strip = UiRect.Centered(UiCanvas.Width / 2, 560, 1100, 56);
    private int _seen;
    private string _text = "";
    private float _left;

    public void Update(LinkOpener? links, float dt)
    {
        _left = MathF.Max(0, _left - dt);
        if (links is null) return;
        var (text, count) = links.Problem;
        if (count == _seen || text is null) return;
        _seen = count;
        _text = text;
        _left = ShownFor;
    }

    public void Draw(UiLayout layout)
    {
        if (_left <= 0) return;
        DrawRectangleRounded(layout.ToScreen(Strip), 0.3f, 8, SceneRenderer.ToColor(Rgba.Hex(0x922b21, 235)));
        // An address can be long: the text shrinks to stay inside the strip.
        var size = TypeScale.Body;
        var wide = UiText.Measure(_text, size * layout.Scale).X / layout.Scale;
        if (wide > Strip.W - 40) size *= (Strip.W - 40) / wide;
        UiRenderer.DrawLabel(_text, Strip, size, TextAlign.Center, Rgba.White, layout);
    }
}
