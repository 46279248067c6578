using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// The sky behind the town: a gradient from the zenith colour down to the horizon, the sun's disc and
/// glow where the sun is in view, and a ring of soft clouds far off. Everything is drawn flat in screen
/// space at directions fixed in the world, so it turns with the camera but never comes nearer.
/// </summary>
internal static class SkyPainter
{
    /// <summary>One cloud: compass direction and height above the horizon (radians), width (radians), and how many puffs.</summary>
    private readonly record struct Cloud(float Azimuth, float Elevation, float Width, int Puffs);

    private static readonly Cloud[] Clouds = MakeClouds();

    private static Cloud[] MakeClouds()
    {
        // A fixed scatter (the same sky in every run), denser low down where it is seen.
        var clouds = new Cloud[16];
        for (var k = 0; k < clouds.Length; k++)
        {
            var jitter = MathF.Sin(k * 12.9898f) * 0.5f + 0.5f;
            clouds[k] = new Cloud(k * MathF.Tau / clouds.Length + jitter * 0.3f, 0.06f + 0.2f * ((k * 7) % 5) / 4f, 0.12f + 0.1f * jitter, 3 + k % 3);
        }
        return clouds;
    }

    /// <param name="horizonY">Screen row of the horizon; the ground covers what is below it.</param>
    public static void Draw(Camera3D view, float fovY, int width, int height, int horizonY, Color top, Color horizon, Vector3 sunDirection, Color sun, Color cloud)
    {
        if (horizonY <= 0) return;
        // Two bands: the zenith colour eases into the horizon colour over the lower third of the sky.
        var middle = Lerp(top, horizon, 0.55f);
        var split = horizonY * 2 / 3;
        DrawRectangleGradientV(0, 0, width, split, top, middle);
        DrawRectangleGradientV(0, split, width, horizonY - split, middle, horizon);

        var pixelsPerRadian = height / (fovY * MathF.PI / 180f);
        var forward = Vector3.Normalize(view.Target - view.Position);
        foreach (var c in Clouds)
        {
            var dir = Direction(c.Azimuth, c.Elevation);
            if (!OnScreen(view, forward, dir, width, height, out var at)) continue;
            var w = c.Width * pixelsPerRadian;
            for (var p = 0; p < c.Puffs; p++)
            {
                var t = c.Puffs == 1 ? 0.5f : p / (c.Puffs - 1f);
                var r = w * (0.22f + 0.12f * MathF.Sin(t * MathF.PI));
                var centre = at + new Vector2((t - 0.5f) * w, -r * 0.35f);
                DrawEllipse((int)centre.X, (int)centre.Y, r, r * 0.55f, cloud);
            }
            // A flat base ties the puffs together.
            DrawEllipse((int)at.X, (int)at.Y, w * 0.6f, w * 0.12f, cloud);
        }

        var toSun = -Vector3.Normalize(sunDirection);
        if (toSun.Y > -0.02f && OnScreen(view, forward, toSun, width, height, out var s))
        {
            var r = 0.045f * pixelsPerRadian;
            DrawCircleGradient((int)s.X, (int)s.Y, r * 5f, new Color(sun.R, sun.G, sun.B, (byte)110), new Color(sun.R, sun.G, sun.B, (byte)0));
            DrawCircleV(s, r, new Color((byte)255, (byte)Math.Min(255, sun.G + 20), (byte)Math.Min(255, sun.B + 40), (byte)255));
        }
    }

    private static Vector3 Direction(float azimuth, float elevation) =>
        new(MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));

    /// <summary>Where a direction from the eye lands on screen, when it is in front of the camera and near the view.</summary>
    private static bool OnScreen(Camera3D view, Vector3 forward, Vector3 dir, int width, int height, out Vector2 at)
    {
        at = default;
        if (Vector3.Dot(forward, dir) < 0.2f) return false;
        at = GetWorldToScreenEx(view.Position + dir * 1000f, view, width, height);
        return float.IsFinite(at.X) && float.IsFinite(at.Y) && at.X > -width / 2 && at.X < width * 1.5f && at.Y > -height / 2 && at.Y < height * 1.5f;
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);
}
