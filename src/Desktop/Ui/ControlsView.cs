/*
 * Paints the driving controls over the game from the state held in OnScreenControls. Draw picks a
 * steering wheel or a left and right pad by scheme, then adds the brake and gas pads to either.
 * Positions are in reference units and go through the layout to the screen, and one opacity fades
 * shapes and labels together.
 */
using System.Numerics;
using CityBus.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>Draws the on-screen driving controls of the current scheme.</summary>
internal static class ControlsView
{
    private static readonly Raylib_cs.Color Rim = new(30, 34, 40, 200);
    private static readonly Raylib_cs.Color Spoke = new(70, 76, 86, 220);
    private static readonly Raylib_cs.Color Hub = new(220, 225, 230, 230);
    /// <summary>
    /// Right, left and down when the wheel is at angle 0, since y grows downwards on the screen.
    /// </summary>
    private static readonly float[] Spokes = [0f, MathF.PI, MathF.PI / 2];

    public static void Draw(OnScreenControls c, ControlScheme scheme, UiLayout layout)
    {
        var o = c.Opacity;
        if (o <= 0) return;
        if (scheme == ControlScheme.Wheel) DrawWheel(c, layout, o);
        else
        {
            DrawPad(OnScreenControls.Left, "<", c.LeftHeld, Rgba.Hex(0x6b7280), layout, o);
            DrawPad(OnScreenControls.Right, ">", c.RightHeld, Rgba.Hex(0x6b7280), layout, o);
        }
        DrawPad(OnScreenControls.Brake, "BRAKE", c.BrakeAmount > 0, UiPalette.Fill(ButtonStyle.Stop), layout, o);
        DrawPad(OnScreenControls.Gas, "GAS", c.Throttle > 0, UiPalette.Fill(ButtonStyle.Go), layout, o);
    }

    /// <summary>
    /// Scales the colour's own alpha, so Rim at 200 becomes 100 at opacity 0.5. The opacity must
    /// stay within 0..1 for the result to fit a byte.
    /// </summary>
    private static Raylib_cs.Color Faded(Raylib_cs.Color c, float opacity) => new(c.R, c.G, c.B, (byte)(c.A * opacity));

    private static void DrawWheel(OnScreenControls c, UiLayout layout, float o)
    {
        var center = layout.ToScreen(OnScreenControls.WheelCenter);
        var r = OnScreenControls.WheelRadius * layout.Scale;
        DrawRing(center, r * 0.8f, r, 0, 360, 48, Faded(Rim, o));
        var angle = c.DrawnAngle;
        foreach (var spoke in Spokes)
        {
            var a = angle + spoke;
            // The tip reaches 0.82 of the radius, just past the rim's inner edge at 0.8, so no gap
            // shows between them.
            var tip = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.82f;
            DrawLineEx(center, tip, 14 * layout.Scale, Faded(Spoke, o));
        }
        DrawCircleV(center, r * 0.22f, Faded(Hub, o));
        // A mark at the top of the rim shows how far it is turned.
        var top = angle - MathF.PI / 2;
        // 0.9 is the middle of the rim's band from 0.8 to 1; at angle 0 the direction is (0, -1),
        // straight up.
        DrawCircleV(center + new Vector2(MathF.Cos(top), MathF.Sin(top)) * r * 0.9f, 9 * layout.Scale, Faded(new Raylib_cs.Color(240, 160, 48, 255), o));
    }

    private static void DrawPad(UiRect rect, string label, bool held, Rgba fill, UiLayout layout, float o)
    {
        var r = layout.ToScreen(rect);
        var colour = held ? fill.Scale(0.75f) : fill.WithAlpha(210);
        DrawRectangleRounded(r, 0.25f, 8, Faded(SceneRenderer.ToColor(colour), o));
        DrawRectangleRoundedLinesEx(r, 0.25f, 8, 3 * layout.Scale, Faded(new Raylib_cs.Color(255, 255, 255, 120), o));
        UiRenderer.DrawLabel(label, rect, label.Length == 1 ? 64 : 26, TextAlign.Center, Rgba.White.WithAlpha((byte)(255 * o)), layout);
    }
}
