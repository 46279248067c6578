using System.Buffers.Binary;
using System.Text;

namespace CityBus.Tests.Packaging;

/// <summary>
/// A small 64-bit Windows program laid out as the .NET host is: code, then resources (one
/// manifest), then relocations, with a console subsystem. Built byte by byte, apart from the writer.
/// </summary>
internal static class SmallProgram
{
    public const uint CodeRva = 0x1000, ResourceRva = 0x2000, RelocRva = 0x3000;
    public static readonly byte[] Manifest = Encoding.UTF8.GetBytes("<assembly manifestVersion=\"1.0\"/>");

    public static byte[] Build()
    {
        var file = new byte[0x800];
        var s = file.AsSpan();
        s[0] = (byte)'M'; s[1] = (byte)'Z';
        BinaryPrimitives.WriteInt32LittleEndian(s[0x3c..], 0x40);
        "PE\0\0"u8.CopyTo(s[0x40..]);
        var coff = s[0x44..];
        BinaryPrimitives.WriteUInt16LittleEndian(coff, 0x8664);
        BinaryPrimitives.WriteUInt16LittleEndian(coff[2..], 3);
        BinaryPrimitives.WriteUInt16LittleEndian(coff[16..], 240);
        BinaryPrimitives.WriteUInt16LittleEndian(coff[18..], 0x22);
        var opt = s[0x58..];
        BinaryPrimitives.WriteUInt16LittleEndian(opt, 0x20b);
        BinaryPrimitives.WriteUInt32LittleEndian(opt[16..], CodeRva); // entry point
        BinaryPrimitives.WriteUInt64LittleEndian(opt[24..], 0x1_4000_0000); // image base
        BinaryPrimitives.WriteUInt32LittleEndian(opt[32..], 0x1000); // section alignment
        BinaryPrimitives.WriteUInt32LittleEndian(opt[36..], 0x200); // file alignment
        BinaryPrimitives.WriteUInt16LittleEndian(opt[40..], 6); // OS version
        BinaryPrimitives.WriteUInt16LittleEndian(opt[48..], 6); // subsystem version
        BinaryPrimitives.WriteUInt32LittleEndian(opt[56..], 0x4000); // size of image
        BinaryPrimitives.WriteUInt32LittleEndian(opt[60..], 0x200); // size of headers
        BinaryPrimitives.WriteUInt16LittleEndian(opt[68..], 3); // console
        BinaryPrimitives.WriteUInt32LittleEndian(opt[108..], 16);
        Directory(opt, 2, ResourceRva, 104 + (uint)Manifest.Length);
        Directory(opt, 5, RelocRva, 12);

        var table = s[(0x58 + 240)..];
        SectionHeader(table, ".text", CodeRva, 0x10, 0x200, 0x60000020);
        SectionHeader(table[40..], ".rsrc", ResourceRva, 104 + (uint)Manifest.Length, 0x400, 0x40000040);
        SectionHeader(table[80..], ".reloc", RelocRva, 12, 0x600, 0x42000040);

        // Code: a return, then a pattern the test finds again.
        for (var i = 0; i < 16; i++) file[0x200 + i] = (byte)(0xC3 ^ i);
        // Resources: type 24 (manifest) / id 1 / language 0x409 -> the manifest's bytes.
        var r = s[0x400..];
        Entry(r, 0, 24, 0x8000_0000 | 24);
        Entry(r, 24, 1, 0x8000_0000 | 48);
        Entry(r, 48, 0x409, 72);
        BinaryPrimitives.WriteUInt32LittleEndian(r[72..], ResourceRva + 104);
        BinaryPrimitives.WriteUInt32LittleEndian(r[76..], (uint)Manifest.Length);
        Manifest.CopyTo(r[104..]);
        // Relocations: one block of page CodeRva with two entries.
        BinaryPrimitives.WriteUInt32LittleEndian(s[0x600..], CodeRva);
        BinaryPrimitives.WriteUInt32LittleEndian(s[0x604..], 12);
        BinaryPrimitives.WriteUInt16LittleEndian(s[0x608..], 0xA008);
        return file;
    }

    /// <summary>The 16 bytes the code section starts with.</summary>
    public static byte[] Code => Enumerable.Range(0, 16).Select(i => (byte)(0xC3 ^ i)).ToArray();

    private static void Directory(Span<byte> opt, int index, uint rva, uint size)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(opt[(112 + 8 * index)..], rva);
        BinaryPrimitives.WriteUInt32LittleEndian(opt[(116 + 8 * index)..], size);
    }

    private static void SectionHeader(Span<byte> h, string name, uint rva, uint size, uint fileAt, uint flags)
    {
        Encoding.ASCII.GetBytes(name).CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[8..], size);
        BinaryPrimitives.WriteUInt32LittleEndian(h[12..], rva);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 0x200);
        BinaryPrimitives.WriteUInt32LittleEndian(h[20..], fileAt);
        BinaryPrimitives.WriteUInt32LittleEndian(h[36..], flags);
    }

    /// <summary>A directory table at <paramref name="at"/> with one id entry.</summary>
    private static void Entry(Span<byte> r, int at, uint id, uint target)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(r[(at + 14)..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(r[(at + 16)..], id);
        BinaryPrimitives.WriteUInt32LittleEndian(r[(at + 20)..], target);
    }
}
