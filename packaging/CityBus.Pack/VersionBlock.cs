/*
 * Builds and reads the version resource as a tree of nodes that share one layout: a six-byte
 * header, a key, a value, then children. Write works from the inside out, since a node's length is
 * known only once its children are bytes. Strings walks the same tree from the outside in, while
 * FileVersion goes straight to the fixed numbers at their known offset. Both readers depend on the
 * padding and length units that Node uses, so a change to the layout must be made on both sides.
 */
using System.Buffers.Binary;
using System.Text;

namespace CityBus.Pack;

/// <summary>
/// A Windows version resource (VS_VERSIONINFO): the fixed numbers and the strings Explorer's
/// properties and Task Manager show, in US English, Unicode.
/// </summary>
public static class VersionBlock
{
    /// <summary>The language and code page of the strings: US English, Unicode (1200).</summary>
    public const ushort Language = 0x0409;
    /// <summary>
    /// The hex form of Language followed by 1200 (0x04B0). It must agree with the two numbers
    /// written under the "Translation" key.
    /// </summary>
    private const string Translation = "040904B0";

    /// <summary>The resource for <paramref name="strings"/>; <paramref name="fileVersion"/> is up to four numbers ("0.2.0").</summary>
    public static byte[] Write(string fileVersion, IReadOnlyList<(string Key, string Value)> strings)
    {
        var numbers = Numbers(fileVersion);
        // Fields that are not written below stay zero.
        var fixedInfo = new byte[52];
        var f = fixedInfo.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(f, 0xFEEF04BD);
        BinaryPrimitives.WriteUInt32LittleEndian(f[4..], 0x0001_0000);
        foreach (var at in new[] { 8, 16 }) // the file's version, then the product's
        {
            // Two 16-bit numbers per word, the earlier one in the high half: "0.2.0" gives
            // 0x00000002 here and 0 in the next word.
            BinaryPrimitives.WriteUInt32LittleEndian(f[at..], (uint)(numbers[0] << 16 | numbers[1]));
            BinaryPrimitives.WriteUInt32LittleEndian(f[(at + 4)..], (uint)(numbers[2] << 16 | numbers[3]));
        }
        BinaryPrimitives.WriteUInt32LittleEndian(f[24..], 0x3F); // which flags are meaningful
        BinaryPrimitives.WriteUInt32LittleEndian(f[32..], 0x0004_0004); // for 32- and 64-bit Windows NT
        BinaryPrimitives.WriteUInt32LittleEndian(f[36..], 1); // an application

        // A text value's length counts UTF-16 characters with the terminator, not bytes: "City
        // Bus" is 9, though it takes 18 bytes.
        var table = Node(Translation, [], 1,
            strings.Select(s => Node(s.Key, Encoding.Unicode.GetBytes(s.Value + "\0"), 1, [], valueLength: s.Value.Length + 1)).ToList());
        var stringInfo = Node("StringFileInfo", [], 1, [table]);
        var translation = new byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(translation, Language);
        BinaryPrimitives.WriteUInt16LittleEndian(translation.AsSpan(2), 1200);
        var varInfo = Node("VarFileInfo", [], 1, [Node("Translation", translation, 0, [])]);
        return Node("VS_VERSION_INFO", fixedInfo, 0, [stringInfo, varInfo]);
    }

    /// <summary>Reads the strings back out of a version resource.</summary>
    public static Dictionary<string, string> Strings(byte[] block)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        Walk(block, 0, block.Length, depth: 0, found);
        return found;
    }

    /// <summary>The fixed file version's four numbers.</summary>
    public static int[] FileVersion(byte[] block)
    {
        // The fixed part follows the root's header and terminated key: 6 + 2 * 16 = 38, aligned to
        // 40.
        var at = Aligned(6 + 2 * ("VS_VERSION_INFO".Length + 1));
        if (BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(at)) != 0xFEEF04BD) throw new PeFormatException("the version block has no fixed part");
        var ms = BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(at + 8));
        var ls = BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(at + 12));
        return [(int)(ms >> 16), (int)(ms & 0xFFFF), (int)(ls >> 16), (int)(ls & 0xFFFF)];
    }

    private static int[] Numbers(string version)
    {
        // Drops a pre-release or build suffix, so "1.2.3-beta" reads as 1.2.3 and the missing
        // fourth number stays 0.
        var parts = version.Split('-', '+')[0].Split('.');
        var numbers = new int[4];
        for (var i = 0; i < parts.Length; i++)
            if (i >= 4 || !int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out numbers[i]) || numbers[i] > ushort.MaxValue)
                throw new ArgumentException($"'{version}' is not a version of up to four numbers below 65536");
        return numbers;
    }

    /// <summary>One node: length, value length, type (1 text, 0 binary), key, value, children, each 32-bit aligned.</summary>
    private static byte[] Node(string key, byte[] value, ushort type, List<byte[]> children, int? valueLength = null)
    {
        var body = new List<byte>();
        // Room for the header, filled in once the total size is known.
        body.AddRange(new byte[6]);
        body.AddRange(Encoding.Unicode.GetBytes(key + "\0"));
        Pad(body);
        body.AddRange(value);
        foreach (var child in children)
        {
            // Padding goes before a child, so the node's own length leaves out any padding after
            // its last one.
            Pad(body);
            body.AddRange(child);
        }
        var bytes = body.ToArray();
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)bytes.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(2), (ushort)(valueLength ?? value.Length));
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), type);
        return bytes;
    }

    private static void Walk(byte[] block, int at, int end, int depth, Dictionary<string, string> found)
    {
        while (at + 6 <= end)
        {
            var length = BinaryPrimitives.ReadUInt16LittleEndian(block.AsSpan(at));
            var valueLength = BinaryPrimitives.ReadUInt16LittleEndian(block.AsSpan(at + 2));
            var type = BinaryPrimitives.ReadUInt16LittleEndian(block.AsSpan(at + 4));
            // A length under 6 could not cover its own header, and zero would keep the loop in
            // place forever.
            if (length < 6 || at + length > end) throw new PeFormatException("the version block is damaged");
            var keyEnd = at + 6;
            while (keyEnd + 1 < at + length && (block[keyEnd] | block[keyEnd + 1]) != 0) keyEnd += 2;
            var key = Encoding.Unicode.GetString(block, at + 6, keyEnd - at - 6);
            var valueAt = Aligned(keyEnd + 2);
            // Text lengths are in characters, so they double to bytes. The terminator's two bytes
            // come off when the string is read, and an empty value is held at zero. A repeated key
            // keeps its last value.
            var valueBytes = type == 1 ? 2 * valueLength : valueLength;
            // Strings sit three levels down: VS_VERSION_INFO, StringFileInfo, a string table.
            if (depth == 3 && type == 1)
                found[key] = Encoding.Unicode.GetString(block, valueAt, Math.Max(0, valueBytes - 2));
            else
                Walk(block, Aligned(valueAt + valueBytes), at + length, depth + 1, found);
            // Skips the padding between siblings; after the last one this may pass the end, which
            // stops the loop.
            at = Aligned(at + length);
        }
    }

    /// <summary>
    /// Rounds up to a multiple of four: 38 becomes 40, and 40 stays.
    /// </summary>
    private static int Aligned(int at) => (at + 3) & ~3;

    private static void Pad(List<byte> bytes)
    {
        while (bytes.Count % 4 != 0) bytes.Add(0);
    }
}
