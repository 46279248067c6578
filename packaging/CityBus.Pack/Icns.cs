using System.Buffers.Binary;
using System.Text;

namespace CityBus.Pack;

/// <summary>
/// A macOS icon file (.icns): a list of typed chunks, each a PNG at one size. Each size is stored
/// under every type that asks for that many pixels (16 points on a double-density screen is 32).
/// </summary>
public static class Icns
{
    private static readonly (string Type, int Pixels)[] Types =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64),
        ("ic07", 128), ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    public static byte[] Write(IReadOnlyList<byte[]> pngs)
    {
        var bySize = pngs.ToDictionary(p => Png.Size(p).Width);
        var body = new List<byte>();
        foreach (var (type, pixels) in Types)
        {
            if (!bySize.TryGetValue(pixels, out var png)) continue;
            body.AddRange(Encoding.ASCII.GetBytes(type));
            body.AddRange(BigEndian(8 + png.Length));
            body.AddRange(png);
        }
        if (body.Count == 0) throw new ArgumentException("no picture at a size an icon file holds (16, 32, 64, 128, 256, 512 or 1024)");
        return [.. Encoding.ASCII.GetBytes("icns"), .. BigEndian(8 + body.Count), .. body];
    }

    /// <summary>The chunk types in an icon file, in order, with their lengths.</summary>
    public static List<(string Type, int Length)> Chunks(byte[] icns)
    {
        if (icns.Length < 8 || Encoding.ASCII.GetString(icns, 0, 4) != "icns" || BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)) != icns.Length)
            throw new PeFormatException("is not an icon file");
        var chunks = new List<(string, int)>();
        for (var at = 8; at + 8 <= icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            if (length < 8 || at + length > icns.Length) throw new PeFormatException("the icon file is damaged");
            chunks.Add((Encoding.ASCII.GetString(icns, at, 4), length));
            at += length;
        }
        return chunks;
    }

    private static byte[] BigEndian(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }
}
