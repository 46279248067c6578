/*
 * Draws the map's visible lines, then its visible marks, so marks lie on top. UiRenderer calls
 * this while walking the scene and passes the layout to draw at. Each point goes through the map
 * to the reference canvas, then through the layout to window pixels.
 */
using System.Numerics;
using CityBus.Engine;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>Draws a <see cref="UiMap"/>: its lines and marks, clipped to its rectangle.</summary>
internal static class MapDrawer
{
    public static void Draw(UiMap map, UiLayout layout)
    {
        var r = layout.ToScreen(map.Rect);
        BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        var lines = map.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.Visible) continue;
            var pts = line.Points;
            // The width is in metres and follows the map's zoom; the one-pixel floor keeps thin
            // lines visible.
            var width = MathF.Max(1f, line.Width * map.PixelsPerMetre * layout.Scale);
            var color = SceneRenderer.ToColor(line.Color);
            for (var k = Math.Max(0, line.First); k + 1 < pts.Length; k++)
            {
                var a = layout.ToScreen(map.ToCanvas(pts[k]));
                var b = layout.ToScreen(map.ToCanvas(pts[k + 1]));
                DrawLineEx(a, b, width, color);
                // Round joints, so bends and crossings have no notches.
                if (width > 3 && k + 2 < pts.Length) DrawCircleV(b, width / 2, color);
            }
        }
        var marks = map.Marks;
        for (var i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            if (!m.Visible) continue;
            var at = layout.ToScreen(map.ToCanvas(m.At));
            var size = m.Size * layout.Scale;
            var color = SceneRenderer.ToColor(m.Color);
            if (m.Heading is { } h)
            {
                var d = map.DirectionToCanvas(h);
                // Too short a heading cannot be normalised, so the arrow points up the screen
                // instead.
                if (d.LengthSquared() < 1e-6f) d = new Vector2(0, -1);
                d = Vector2.Normalize(d);
                var side = new Vector2(-d.Y, d.X);
                // Pointing up at size 10, the tip is 10 above the centre and the base corners 7
                // below it, 7.5 to either side.
                var tip = at + d * size;
                var left = at - d * size * 0.7f + side * size * 0.75f;
                var right = at - d * size * 0.7f - side * size * 0.75f;
                var outline = new Raylib_cs.Color(20, 20, 20, 255);
                // raylib culls clockwise triangles, so both vertex orders are drawn; the larger
                // dark one goes first and shows as a rim.
                DrawTriangle(tip + d * 2, right - side * 2 - d * 2, left + side * 2 - d * 2, outline);
                DrawTriangle(tip + d * 2, left + side * 2 - d * 2, right - side * 2 - d * 2, outline);
                DrawTriangle(tip, right, left, color);
                DrawTriangle(tip, left, right, color);
            }
            else
            {
                DrawCircleV(at, size + 1.5f * layout.Scale, new Raylib_cs.Color(20, 20, 20, 255));
                DrawCircleV(at, size, color);
            }
        }
        EndScissorMode();
    }
}
