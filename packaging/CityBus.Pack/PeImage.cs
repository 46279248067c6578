/*
 * Parses the headers of a Windows executable held in one byte array, then reads and patches its
 * fields by offset. The constructor checks the signatures and works out where the optional header,
 * data directories and section table lie; those offsets stay valid because the headers never move.
 * Resources finds the resource section and hands its bytes to ResourceTree.Read, while
 * WriteResources has ResourceTree.Write lay out a new section and rebuilds the array around it.
 * After that Bytes returns a different array, so callers must fetch it after writing.
 */
using System.Buffers.Binary;
using System.Text;

namespace CityBus.Pack;

/// <summary>
/// A Windows program's headers and sections, enough to read its subsystem and resources and to
/// write a new resource section in place of the old one. The resource section may grow: the only
/// section allowed after it is the relocations, which nothing else points into and which moves up.
/// </summary>
public sealed class PeImage
{
    public const ushort SubsystemGui = 2;
    public const ushort SubsystemConsole = 3;

    /// <summary>
    /// These three are positions in the data directory table, in the order the PE format fixes.
    /// </summary>
    private const int ResourceDirectory = 2;
    private const int SecurityDirectory = 4;
    private const int RelocationDirectory = 5;

    /// <summary>
    /// Holds the caller's array, not a copy: setting Subsystem edits it in place, and
    /// WriteResources edits its headers before swapping in a new array.
    /// </summary>
    private byte[] _bytes;
    private readonly int _optional;
    private readonly int _directories;
    private readonly int _directoryCount;
    private readonly int _sectionTable;
    private readonly int _sectionCount;

    public PeImage(byte[] bytes)
    {
        _bytes = bytes;
        if (bytes.Length < 64 || bytes[0] != 'M' || bytes[1] != 'Z') throw new PeFormatException("is not a Windows program (no MZ header)");
        // The DOS header stores the PE header's file offset at 0x3c. The 24 bytes required there
        // are the 4-byte signature and the 20-byte file header, and the optional header follows.
        var pe = I32(0x3c);
        if (pe < 0 || pe + 24 > bytes.Length || U32(pe) != 0x0000_4550) throw new PeFormatException("is not a Windows program (no PE header)");
        _sectionCount = U16(pe + 6);
        var optionalSize = U16(pe + 20);
        _optional = pe + 24;
        var magic = U16(_optional);
        (_directories, var countAt) = magic switch
        {
            0x20b => (_optional + 112, _optional + 108),
            0x10b => (_optional + 96, _optional + 92),
            _ => throw new PeFormatException($"has an optional header of unknown kind 0x{magic:x}"),
        };
        // The format defines 16 directories, so a larger count in the header is cut to that.
        _directoryCount = (int)Math.Min(U32(countAt), 16);
        _sectionTable = _optional + optionalSize;
        if (_sectionTable + 40 * _sectionCount > bytes.Length) throw new PeFormatException("has a section table past its end");
    }

    public static PeImage Load(string path) => new(File.ReadAllBytes(path));

    public byte[] Bytes => _bytes;

    /// <summary>
    /// The offsets 68, 56, 32 and 36 used by these properties are the same in 32-bit and 64-bit
    /// optional headers; only the directories and their count sit elsewhere.
    /// </summary>
    public ushort Subsystem
    {
        get => U16(_optional + 68);
        set => BinaryPrimitives.WriteUInt16LittleEndian(_bytes.AsSpan(_optional + 68), value);
    }

    public uint SizeOfImage => U32(_optional + 56);

    private uint SectionAlignment => U32(_optional + 32);

    private uint FileAlignment => U32(_optional + 36);

    /// <summary>
    /// Builds a new list from the header bytes at each call, so a list taken earlier keeps the old
    /// values after SetSection.
    /// </summary>
    public IReadOnlyList<Section> Sections =>
        Enumerable.Range(0, _sectionCount).Select(i =>
        {
            var at = _sectionTable + 40 * i;
            var name = Encoding.ASCII.GetString(_bytes, at, 8).TrimEnd('\0');
            // The table stores each size before its address, but the record takes the address
            // first, hence the crossed offsets.
            return new Section(name, U32(at + 12), U32(at + 8), U32(at + 20), U32(at + 16));
        }).ToList();

    /// <summary>
    /// An index past the table gives (0, 0), which callers treat the same as an absent directory.
    /// </summary>
    public (uint Rva, uint Size) Directory(int index) =>
        index < _directoryCount ? (U32(_directories + 8 * index), U32(_directories + 8 * index + 4)) : (0, 0);

    /// <summary>Every resource the program holds (none when it has no resource section).</summary>
    public List<Resource> Resources()
    {
        var (rva, _) = Directory(ResourceDirectory);
        if (rva == 0) return [];
        var section = ResourceSection();
        // The raw size includes file padding and the virtual size may run past the stored bytes,
        // so the smaller of the two bounds the real data.
        return ResourceTree.Read(_bytes.AsSpan((int)section.FileOffset, (int)Math.Min(section.RawSize, section.VirtualSize)), rva);
    }

    /// <summary>Replaces the resource section with these resources.</summary>
    public void WriteResources(IReadOnlyList<Resource> resources)
    {
        if (Directory(SecurityDirectory).Rva != 0)
            throw new PeFormatException("is signed; write its resources before it is signed");
        var sections = Sections;
        // Growing the section shifts what follows it in the file, and a bundle is found through an
        // absolute file offset (see Bundle.Files), so trailing data is refused.
        var end = sections.Max(s => s.FileOffset + s.RawSize);
        if (end < _bytes.Length)
            throw new PeFormatException("has data after its last section (a bundle?); write its resources before anything is appended");

        var rsrc = ResourceSection();
        // This works although rsrc comes from another call to Sections, because records compare by
        // value.
        var index = sections.ToList().IndexOf(rsrc);
        var after = sections.Skip(index + 1).ToList();
        if (after.Any(s => s.Name != ".reloc"))
            throw new PeFormatException($"has sections after its resources that cannot be moved ({string.Join(", ", after.Select(s => s.Name))})");

        // The section keeps its virtual address, so sections before it and references into them
        // need no change.
        var data = ResourceTree.Write(resources, rsrc.VirtualAddress);
        // With a file alignment of 512, 1000 bytes of data take 1024 in the file, 24 of them
        // zeros; VirtualSize still records 1000.
        var raw = (uint)ResourceTree.Align(data.Length, (int)FileAlignment);
        var grown = new List<byte>(_bytes.Length + data.Length);
        grown.AddRange(_bytes.AsSpan(0, (int)rsrc.FileOffset));
        grown.AddRange(data);
        grown.AddRange(new byte[raw - data.Length]);
        SetSection(index, rsrc with { VirtualSize = (uint)data.Length, RawSize = raw });
        var fileAt = rsrc.FileOffset + raw;
        // Sections start on aligned addresses: at 0x5000 with 0x1234 bytes and an alignment of
        // 0x1000, the next one starts at 0x7000.
        var virtualAt = Align(rsrc.VirtualAddress + (uint)data.Length, SectionAlignment);
        var moved = new List<(Section Old, Section New)>();
        for (var i = 0; i < after.Count; i++)
        {
            var s = after[i];
            // Still reads the old array at the old offset; only the header entry has changed so
            // far.
            grown.AddRange(_bytes.AsSpan((int)s.FileOffset, (int)s.RawSize));
            var placed = s with { FileOffset = fileAt, VirtualAddress = virtualAt };
            SetSection(index + 1 + i, placed);
            moved.Add((s, placed));
            fileAt += s.RawSize;
            virtualAt = Align(virtualAt + Math.Max(s.VirtualSize, s.RawSize), SectionAlignment);
        }
        // The bytes in grown were copied before SetSection changed the section table, so the
        // updated headers are copied over them here.
        var headers = _bytes.AsSpan(0, (int)rsrc.FileOffset).ToArray();
        _bytes = [.. grown];
        headers.CopyTo(_bytes, 0);

        SetDirectory(ResourceDirectory, rsrc.VirtualAddress, (uint)data.Length);
        // The directory keeps its distance from the start of its section: if .reloc moves from
        // 0x6000 to 0x7000, an address of 0x6000 becomes 0x7000.
        var (relocRva, relocSize) = Directory(RelocationDirectory);
        foreach (var (old, placed) in moved)
            if (relocRva >= old.VirtualAddress && relocRva < old.VirtualAddress + Math.Max(old.VirtualSize, old.RawSize))
                SetDirectory(RelocationDirectory, relocRva - old.VirtualAddress + placed.VirtualAddress, relocSize);
        // The image size in memory reaches to the aligned end of the last section, read back from
        // the new headers.
        var last = Sections[^1];
        Put(_optional + 56, Align(last.VirtualAddress + Math.Max(last.VirtualSize, last.RawSize), SectionAlignment));
        // The checksum is checked only for drivers; a stale one is worse than none.
        Put(_optional + 64, 0);
    }

    /// <summary>
    /// Matches by address and not by name, since ResourceTree.Read expects the root directory at
    /// the section's first byte. With no match it throws, so WriteResources can replace a resource
    /// section but not add one.
    /// </summary>
    private Section ResourceSection()
    {
        var (rva, _) = Directory(ResourceDirectory);
        var section = Sections.FirstOrDefault(s => s.VirtualAddress == rva)
            ?? throw new PeFormatException("has no section that starts with its resources");
        if (section.FileOffset + Math.Min(section.RawSize, section.VirtualSize) > _bytes.Length)
            throw new PeFormatException("has a resource section past its end");
        return section;
    }

    private void SetSection(int index, Section s)
    {
        var at = _sectionTable + 40 * index;
        Put(at + 8, s.VirtualSize);
        Put(at + 12, s.VirtualAddress);
        Put(at + 16, s.RawSize);
        Put(at + 20, s.FileOffset);
    }

    private void SetDirectory(int index, uint rva, uint size)
    {
        Put(_directories + 8 * index, rva);
        Put(_directories + 8 * index + 4, size);
    }

    /// <summary>
    /// Rounds up to a multiple of a nonzero alignment; a value already on a multiple stays as it
    /// is.
    /// </summary>
    private static uint Align(uint value, uint to) => (value + to - 1) / to * to;

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_bytes.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(_bytes.AsSpan(at, 4));

    private int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(_bytes.AsSpan(at, 4));

    private void Put(int at, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(at, 4), value);

    /// <summary>One section: its name, where it is in memory and in the file, and its two sizes.</summary>
    public sealed record Section(string Name, uint VirtualAddress, uint VirtualSize, uint FileOffset, uint RawSize);
}
