using System.Numerics;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>Draws the scene's UI widgets in scene order, scaled from the reference canvas.</summary>
internal sealed class UiRenderer
{
    private readonly TextureLookup _textures;

    public UiRenderer(TextureLookup textures) => _textures = textures;

    private UiButton? _focused;

    /// <summary>The player's keys: a button's key cap names the real key that presses it.</summary>
    public KeyMap Map { get; set; } = KeyMap.Defaults;

    public delegate Texture2D TextureLookup(Engine.Texture? texture);

    /// <param name="focused">The button the keyboard or pad is on, ringed so it can be seen from across the room.</param>
    /// <param name="sizing">How far each block of the scene grows at the player's UI size.</param>
    /// <param name="pointer">In the reference layout, as the game sees it.</param>
    public void Draw(Scene scene, UiLayout layout, UiSizing sizing, Vector2 pointer, bool pointerDown, int width, int height, UiButton? focused = null)
    {
        _focused = focused;
        _sizing = sizing;
        _window = layout;
        // Index loops throughout: this runs every frame over every object, and interface enumerators are garbage.
        UiButton? hover = null;
        _outOfView = scene.DrivingControlsOutOfView ? scene.DrivingControls : null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) FindHover(roots[i], pointer, ref hover);
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], layout, hover, pointerDown, width, height);
    }

    private UiSizing _sizing = UiSizing.Plain(null);
    private UiLayout _window;

    /// <summary>
    /// The topmost (last in scene order) pressable button under the pointer, as clicks find it: a
    /// dimming panel drawn above a button leaves it unlit.
    /// </summary>
    private static void FindHover(SceneObject obj, Vector2 pointer, ref UiButton? hover)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (UiDispatch.IsModal(components[i])) hover = null;
            else if (components[i] is UiButton { CanPress: true } b && b.Rect.Contains(pointer)) hover = b;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) FindHover(children[i], pointer, ref hover);
    }

    /// <summary>The driving controls while a showcase has the screen: not drawn.</summary>
    private SceneObject? _outOfView;

    private void Walk(SceneObject obj, UiLayout layout, UiButton? hover, bool down, int width, int height)
    {
        if (!obj.ActiveInHierarchy || obj == _outOfView) return;
        // A block and everything in it is drawn at its zoom.
        if (_sizing.TryZoom(obj, out var zoom)) layout = _window.Within(zoom);
        var components = obj.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is not UiElement { Enabled: true } e) continue;
            // A layer over the whole canvas stays the whole canvas.
            var at = UiSizing.IsScreen(e.Rect) ? _window : layout;
            switch (e)
            {
                case UiPanel p: DrawPanel(p, at, width, height); break;
                case UiLabel l: DrawLabel(l.Text, l.Rect, l.FontSize, l.Align, l.Color, at); break;
                case UiImage i: DrawImage(i, at); break;
                case UiButton { Drawn: true } b:
                    DrawButton(b, at, b == hover, b == hover && down);
                    if (b == _focused) FocusRing.Draw(b.Rect, at);
                    break;
                case UiMap m: MapDrawer.Draw(m, at); break;
            }
        }
        var children = obj.Children;
        for (var k = 0; k < children.Count; k++) Walk(children[k], layout, hover, down, width, height);
    }

    private static void DrawPanel(UiPanel p, UiLayout layout, int width, int height)
    {
        if (p.DimsScene) DrawRectangle(0, 0, width, height, SceneRenderer.ToColor(UiPalette.Dim));
        if (p.Color.A == 0) return;
        var r = layout.ToScreen(p.Rect);
        if (p.CornerRadius > 0) DrawRectangleRounded(r, p.CornerRadius, 8, SceneRenderer.ToColor(p.Color));
        else DrawRectangleRec(r, SceneRenderer.ToColor(p.Color));
    }

    private void DrawImage(UiImage i, UiLayout layout)
    {
        var r = layout.ToScreen(i.Rect);
        if (i.Texture is null)
        {
            DrawRectangleRec(r, SceneRenderer.ToColor(i.Color));
            return;
        }
        var t = _textures(i.Texture);
        DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0, SceneRenderer.ToColor(i.Color));
    }

    private void DrawButton(UiButton b, UiLayout layout, bool hover, bool pressed)
    {
        var rect = b.Rect;
        var fill = b.Interactable ? UiPalette.Fill(b.Style) : UiPalette.DisabledFill;
        if (b.Interactable && pressed) { fill = fill.Scale(0.8f); rect = Shrink(rect, 2); }
        else if (b.Interactable && hover) fill = fill.Scale(1.15f);
        var r = layout.ToScreen(rect);
        // A soft shadow under the button lifts it off the scene.
        if (!pressed) DrawRectangleRounded(new Rectangle(r.X, r.Y + 4 * layout.Scale, r.Width, r.Height), 0.3f, 8, new Raylib_cs.Color(0, 0, 0, 70));
        DrawRectangleRounded(r, 0.3f, 8, SceneRenderer.ToColor(fill));
        DrawRectangleRoundedLinesEx(r, 0.3f, 8, 2 * layout.Scale, SceneRenderer.ToColor(hover ? Rgba.White.WithAlpha(160) : UiPalette.Outline));
        var textColor = b.Interactable ? UiPalette.Text : UiPalette.DisabledText;
        var label = b.Label;
        var keyName = b.Shortcut == Key.None ? null : Map.LabelOf(b.Shortcut);
        var showsKey = keyName is not null && !NamesKey(label, keyName);
        var labelBox = rect;
        // Larger text keeps clear of the button's edges and, below it, of the key cap in its corner.
        if (layout.TextScale > 1)
        {
            // The cap is only stepped under when the centred label would reach it.
            var wide = UiText.Measure(label, UiText.Snap(b.FontSize * layout.Scale * layout.TextScale)).X / layout.Scale;
            var capW = showsKey ? UiText.Measure(keyName!, TypeScale.Caption).X + 16 : 0;
            var top = showsKey && (rect.W - wide) / 2 < capW ? TypeScale.Caption + 11 : 0;
            labelBox = new UiRect(rect.X + 6, rect.Y + top, MathF.Max(1, rect.W - 12), MathF.Max(1, rect.H - top - 2));
        }
        DrawLabel(label, labelBox, b.FontSize, TextAlign.Center, textColor, layout);
        if (showsKey)
        {
            // The shortcut in a small key cap at the top right corner.
            var size = TypeScale.Caption;
            var w = UiText.Measure(keyName!, size).X + 10;
            var cap = new UiRect(rect.X + rect.W - w - 6, rect.Y + 5, w, size + 6);
            DrawRectangleRounded(layout.ToScreen(cap), 0.4f, 6, new Raylib_cs.Color(0, 0, 0, 90));
            DrawLabel(keyName!, cap, size, TextAlign.Center, textColor, layout);
        }
    }

    /// <summary>Whether the label already says its key, as "(Enter)" does.</summary>
    private static bool NamesKey(string label, string keyName)
    {
        for (var at = label.IndexOf(keyName, StringComparison.OrdinalIgnoreCase); at >= 0;
             at = label.IndexOf(keyName, at + 1, StringComparison.OrdinalIgnoreCase))
            if (at > 0 && label[at - 1] == '(' && at + keyName.Length < label.Length && label[at + keyName.Length] == ')') return true;
        return false;
    }

    private static UiRect Shrink(UiRect r, float by) => new(r.X + by, r.Y + by, r.W - 2 * by, r.H - 2 * by);

    public static void DrawLabel(string text, UiRect rect, float fontSize, TextAlign align, Rgba color, UiLayout layout)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        var box = layout.ToScreen(rect);
        var size = UiText.Snap(fontSize * layout.Scale * layout.TextScale);
        var measured = UiText.Measure(text, size);
        // Text never runs past its box: a line too long for it (a long sentence, a size that snapped up) shrinks to fit.
        if (measured.X > box.Width && box.Width > 0)
        {
            size *= box.Width / measured.X;
            measured = UiText.Measure(text, size);
        }
        // Made larger by the player's text size, it also stays within the box's height (never below its own size).
        if (layout.TextScale > 1 && measured.Y > box.Height && box.Height > 0)
        {
            size = MathF.Max(size * box.Height / measured.Y, MathF.Min(size, fontSize * layout.Scale));
            measured = UiText.Measure(text, size);
        }
        var x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - measured.X,
            _ => box.X + (box.Width - measured.X) / 2,
        };
        var y = box.Y + (box.Height - measured.Y) / 2;
        UiText.Draw(text, new Vector2(x, y), size, SceneRenderer.ToColor(color));
    }
}
