using System.Buffers.Binary;
using System.Text;

namespace CityBus.Pack;

/// <summary>
/// The game bundled onto the .NET host: the host finds it through an offset written just before a
/// fixed marker in its data. Reading it back the way the host does shows the resources written
/// into the host left the bundle where the host will look.
/// </summary>
public static class Bundle
{
    internal static readonly byte[] Marker =
    [
        0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
        0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae,
    ];

    /// <summary>The bundled files' names; empty when nothing is bundled, an error when the header is not where the host looks.</summary>
    public static List<string> Files(byte[] program)
    {
        var at = program.AsSpan().IndexOf(Marker);
        if (at < 8) return [];
        var header = BinaryPrimitives.ReadInt64LittleEndian(program.AsSpan(at - 8));
        if (header == 0) return [];
        if (header < 0 || header + 12 > program.Length) throw new PeFormatException("the host points at a bundle past its end");
        var major = BinaryPrimitives.ReadUInt32LittleEndian(program.AsSpan((int)header));
        var count = BinaryPrimitives.ReadInt32LittleEndian(program.AsSpan((int)header + 8));
        if (major is < 1 or > 100 || count is < 1 or > 100_000) throw new PeFormatException("the host points at something that is not a bundle header");
        var pos = (int)header + 12;
        ReadString(program, ref pos); // the bundle's id
        if (major >= 2) pos += 4 * 8 + 8; // where the dependencies and runtime settings are, and flags
        var files = new List<string>(count);
        for (var i = 0; i < count; i++)
        {
            var offset = BinaryPrimitives.ReadInt64LittleEndian(program.AsSpan(pos));
            var size = BinaryPrimitives.ReadInt64LittleEndian(program.AsSpan(pos + 8));
            var stored = major >= 6 ? BinaryPrimitives.ReadInt64LittleEndian(program.AsSpan(pos + 16)) : 0;
            pos += major >= 6 ? 25 : 17;
            var name = ReadString(program, ref pos);
            if (offset < 0 || offset + Math.Max(size, stored) > header) throw new PeFormatException($"the bundled {name} lies outside the bundle");
            files.Add(name);
        }
        return files;
    }

    private static string ReadString(byte[] bytes, ref int pos)
    {
        int length = 0, shift = 0;
        byte b;
        do
        {
            if (pos >= bytes.Length || shift > 28) throw new PeFormatException("the bundle header is cut short");
            b = bytes[pos++];
            length |= (b & 0x7f) << shift;
            shift += 7;
        }
        while (b >= 0x80);
        if (pos + length > bytes.Length) throw new PeFormatException("the bundle header is cut short");
        var text = Encoding.UTF8.GetString(bytes, pos, length);
        pos += length;
        return text;
    }
}
