using CityBus.Engine;

namespace CityBus.Game;

/// <summary>Small builders for the front end's panels: one object per widget, named for the trace.</summary>
internal static class FrontendUi
{
    public static readonly Rgba Card = Rgba.Hex(0xf4f1ea);
    public static readonly Rgba Ink = Rgba.Hex(0x1f2933);
    public static readonly Rgba Dim = Rgba.Hex(0x10161f, 170);

    public static SceneObject Panel(SceneObject parent, string name, UiRect rect, Rgba color, bool dims = false, bool active = true)
    {
        var o = parent.Add(new SceneObject(name));
        o.AddComponent(new UiPanel { Rect = rect, Color = color, DimsScene = dims });
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>A full-screen layer that dims whatever is behind it, with a card in the middle.</summary>
    /// <param name="room">Where the card may grow to at a larger UI size; null for anywhere on the screen.</param>
    public static SceneObject Screen(SceneObject parent, string name, UiRect card, UiRect? room = null)
    {
        var o = Panel(parent, name, new UiRect(0, 0, UiCanvas.Width, UiCanvas.Height), Dim, dims: true, active: false);
        if (room is not null) o.AddComponent(new UiBlock { Room = room });
        Panel(o, name + "-card", card, Card);
        return o;
    }

    public static UiLabel Label(SceneObject parent, string name, string text, UiRect rect, float size = TypeScale.Title, TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        var o = parent.Add(new SceneObject(name));
        return o.AddComponent(new UiLabel { Rect = rect, Text = text, FontSize = size, Align = align, Color = color ?? Ink });
    }

    public static UiImage Image(SceneObject parent, string name, Texture texture, UiRect rect)
    {
        var o = parent.Add(new SceneObject(name));
        return o.AddComponent(new UiImage { Rect = rect, Texture = texture });
    }

    public static UiButton Button(SceneObject parent, string name, string label, UiRect rect, ButtonStyle style = ButtonStyle.Neutral, Key shortcut = Key.None, float size = TypeScale.Title)
    {
        var o = parent.Add(new SceneObject(name));
        return o.AddComponent(new UiButton { Rect = rect, Label = label, Style = style, Shortcut = shortcut, FontSize = size });
    }
}
