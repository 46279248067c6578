using System.Numerics;
using Raylib_cs;

namespace CityBus.Desktop;

/// <summary>
/// A texture's smaller copies made on the CPU, each texel the mean of the (up to) four above it, and
/// sent with the texture in one upload. The software renderer's own mipmap generation runs a blit
/// that costs tens of milliseconds the first time, and a draw for every level of every texture after.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1 by 1, halving each side (an odd side rounds down), as the GPU counts them.</summary>
    public static int Levels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>Row-major RGBA levels one after another, the first being <paramref name="rgba"/> itself.</summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        var levels = Levels(width, height);
        var total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1)) total += w * h * 4;
        var data = new byte[total];
        rgba.AsSpan(0, width * height * 4).CopyTo(data);
        var from = 0;
        for (int l = 1, w = width, h = height; l < levels; l++)
        {
            int nw = Math.Max(w / 2, 1), nh = Math.Max(h / 2, 1), to = from + w * h * 4;
            for (var y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = from + (y0 * w + x0) * 4, b = from + (y0 * w + x1) * 4, c = from + (y1 * w + x0) * 4, d = from + (y1 * w + x1) * 4;
                    var o = to + (y * nw + x) * 4;
                    for (var k = 0; k < 4; k++) data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) / 4);
                }
            }
            from = to;
            (w, h) = (nw, nh);
        }
        return data;
    }

    /// <summary>Uploads <paramref name="rgba"/> (with its smaller copies when <paramref name="mipmapped"/>) as one texture.</summary>
    public static unsafe Texture2D Upload(LiveResources resources, byte[] rgba, int width, int height, bool mipmapped)
    {
        var data = mipmapped ? Build(rgba, width, height) : rgba;
        fixed (byte* pixels = data)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = mipmapped ? Levels(width, height) : 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return resources.LoadTexture(image);
        }
    }
}
