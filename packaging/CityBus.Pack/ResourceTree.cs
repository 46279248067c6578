/*
 * Converts between a flat list of resources and the nested directory tree stored in a PE resource
 * section. Read walks the type, name and language levels through Entries and makes one Resource
 * per leaf. Write works in two passes: it first reserves an offset for each table, data entry,
 * string and data block, then fills a zeroed array from those offsets. Both need the section's
 * virtual address, because data entries hold addresses relative to the image while directory and
 * name offsets count from the start of the section.
 */
using System.Buffers.Binary;
using System.Text;

namespace CityBus.Pack;

/// <summary>A resource's type or name: a number, or a string.</summary>
public readonly record struct ResourceKey(ushort Id, string? Name)
{
    /// <summary>
    /// Lets plain numbers such as ResourceTree.Icon be passed where a key is expected.
    /// </summary>
    public static implicit operator ResourceKey(ushort id) => new(id, null);

    /// <summary>
    /// Name alone decides the kind of key; a key read from a name has an Id of 0, which carries no
    /// meaning.
    /// </summary>
    public bool IsName => Name is not null;

    public override string ToString() => Name ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>One resource of a Windows program: its type, name, language and bytes.</summary>
public sealed record Resource(ResourceKey Type, ResourceKey Name, ushort Language, byte[] Data, uint CodePage = 0);

/// <summary>
/// The resource section of a Windows program: three levels of directories (type, name, language)
/// over the resources' bytes. Read from a section's bytes, written out again at a given address.
/// </summary>
public static class ResourceTree
{
    public const ushort Icon = 3;
    public const ushort GroupIcon = 14;
    public const ushort Version = 16;

    /// <summary>
    /// The top bit of an entry's two fields: in the key it marks an offset to a name string, in the
    /// target an offset to another directory. A target of 0x80000018 is a directory 24 bytes into
    /// the section.
    /// </summary>
    private const uint Subdirectory = 0x8000_0000;

    /// <summary>Reads every resource; <paramref name="section"/> starts with the root directory at <paramref name="rva"/>.</summary>
    public static List<Resource> Read(ReadOnlySpan<byte> section, uint rva)
    {
        var found = new List<Resource>();
        var bytes = section.ToArray();
        foreach (var (type, typeAt) in Entries(bytes, 0, depth: 0))
            foreach (var (name, nameAt) in Entries(bytes, Dir(typeAt), depth: 1))
                foreach (var (lang, dataAt) in Entries(bytes, Dir(nameAt), depth: 2))
                {
                    if ((dataAt & Subdirectory) != 0) throw new PeFormatException("the resource tree is deeper than three levels");
                    var at = checked((int)dataAt);
                    // The data entry gives an image address, not a section offset: with the
                    // section at 0x5000, data at 0x5120 starts at byte 0x120. The sum is done in
                    // 64 bits so that a huge size cannot wrap past the check.
                    var dataRva = U32(bytes, at);
                    var size = U32(bytes, at + 4);
                    if (dataRva < rva || dataRva - rva + (ulong)size > (ulong)bytes.Length)
                        throw new PeFormatException($"resource {type}/{name} lies outside the resource section");
                    var start = (int)(dataRva - rva);
                    // The range makes a copy, so each resource keeps its own bytes whatever later
                    // happens to the image.
                    found.Add(new Resource(type, name, lang.Id, bytes[start..(start + (int)size)], U32(bytes, at + 8)));
                }
        return found;

        // Strips the marker bit, and rejects a leaf found at the type or name level.
        static int Dir(uint offset) => (offset & Subdirectory) != 0
            ? checked((int)(offset & ~Subdirectory))
            : throw new PeFormatException("a resource directory entry points at data where a directory belongs");
    }

    /// <summary>The section's bytes for these resources, placed at <paramref name="rva"/>.</summary>
    public static byte[] Write(IReadOnlyList<Resource> resources, uint rva)
    {
        // Windows looks entries up by binary search: names first (ordinal, case-insensitive), then ids in order.
        var types = Group(resources, r => r.Type);
        // A target is either an int, the offset of a lower table, or the Resource itself, whose
        // data entry is looked up when the bytes are written.
        var tables = new List<(int Offset, List<(ResourceKey Key, object Target)> Entries)>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var dataEntries = new List<(int Offset, Resource Resource)>();

        // Layout: every directory table, then the data entries, then the names, then the data.
        var size = 0;
        // Reserves a 16-byte header and 8 bytes per entry. One resource gives tables at 0, 24 and
        // 48, a data entry at 72 and, with no names, data at 88.
        int Table(int count) { var at = size; size += 16 + 8 * count; return at; }
        // Must be reserved first, because readers take the root directory to be at offset 0.
        var root = Table(types.Count);
        var typeTables = types.Select(t => (t.Key, Names: Group(t.Items, r => r.Name))).ToList();
        var rootEntries = new List<(ResourceKey, object)>();
        // The list is registered while still empty and filled below; tables holds the same list
        // object, so later additions reach it.
        tables.Add((root, rootEntries));
        var nameTables = new List<(int Offset, List<(ResourceKey, object)> Entries, List<(ResourceKey Key, List<Resource> Items)> Names)>();
        foreach (var (key, nameGroups) in typeTables)
        {
            var at = Table(nameGroups.Count);
            var entries = new List<(ResourceKey, object)>();
            tables.Add((at, entries));
            rootEntries.Add((key, at));
            nameTables.Add((at, entries, nameGroups));
        }
        var langTables = new List<(List<(ResourceKey, object)> Entries, List<Resource> Items)>();
        // A second loop, so that all the name tables are placed before the first language table.
        foreach (var (_, entries, nameGroups) in nameTables)
            foreach (var (key, items) in nameGroups)
            {
                var at = Table(items.Count);
                var langEntries = new List<(ResourceKey, object)>();
                tables.Add((at, langEntries));
                entries.Add((key, at));
                // Languages are numeric ids, so they must ascend like the other ids in a
                // directory.
                langTables.Add((langEntries, items.OrderBy(r => r.Language).ToList()));
            }
        foreach (var (entries, items) in langTables)
            foreach (var r in items)
            {
                var at = size;
                size += 16;
                dataEntries.Add((at, r));
                entries.Add(((ResourceKey)r.Language, r));
            }
        // A string used by several resources, or as both type and name, is stored once. Each takes
        // a 2-byte length and 2 bytes per character, so "AB" needs 6 bytes, with no terminator.
        foreach (var key in resources.SelectMany(r => new[] { r.Type, r.Name }).Where(k => k.IsName).Select(k => k.Name!).Distinct())
        {
            names[key] = size;
            size += 2 + 2 * key.Length;
        }
        // Resource is a record and would compare by value; keying by reference gives each instance
        // its own offset.
        var dataAt = new Dictionary<Resource, int>(ReferenceEqualityComparer.Instance);
        foreach (var (_, r) in dataEntries)
        {
            // Each block starts on a multiple of 8; the skipped bytes stay zero.
            size = Align(size, 8);
            dataAt[r] = size;
            size += r.Data.Length;
        }

        var bytes = new byte[Align(size, 8)];
        foreach (var (offset, entries) in tables)
        {
            // The header counts named and numbered entries separately, which describes the table
            // correctly only because Group puts names first.
            var named = entries.Count(e => e.Key.IsName);
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(offset + 12), (ushort)named);
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(offset + 14), (ushort)(entries.Count - named));
            for (var i = 0; i < entries.Count; i++)
            {
                var (key, target) = entries[i];
                var at = offset + 16 + 8 * i;
                Put(bytes, at, key.IsName ? Subdirectory | (uint)names[key.Name!] : key.Id);
                // A lower table gets the marker bit; a data entry's offset is written without it,
                // which is how Read tells a leaf from a directory.
                Put(bytes, at + 4, target is int table ? Subdirectory | (uint)table : (uint)dataEntries.First(d => ReferenceEquals(d.Resource, target)).Offset);
            }
        }
        foreach (var (offset, r) in dataEntries)
        {
            // The only field that depends on where the section is loaded, so these bytes are valid
            // at this rva alone. The entry's last 4 bytes are reserved and stay zero.
            Put(bytes, offset, rva + (uint)dataAt[r]);
            Put(bytes, offset + 4, (uint)r.Data.Length);
            Put(bytes, offset + 8, r.CodePage);
            r.Data.CopyTo(bytes, dataAt[r]);
        }
        foreach (var (name, offset) in names)
        {
            // The length counts UTF-16 units, not bytes; Entries doubles it when reading.
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(offset), (ushort)name.Length);
            Encoding.Unicode.GetBytes(name).CopyTo(bytes, offset + 2);
        }
        return bytes;
    }

    /// <summary>Groups by key in the order Windows searches: names (ordinal, ignoring case), then ids ascending.</summary>
    private static List<(ResourceKey Key, List<Resource> Items)> Group(IEnumerable<Resource> resources, Func<Resource, ResourceKey> key) =>
        resources.GroupBy(key)
            .OrderBy(g => g.Key.IsName ? 0 : 1)
            .ThenBy(g => g.Key.Name?.ToUpperInvariant(), StringComparer.Ordinal)
            .ThenBy(g => g.Key.Id)
            .Select(g => (g.Key, g.ToList()))
            .ToList();

    /// <summary>
    /// Builds the whole list before returning, so a damaged table throws before any of its entries
    /// is used. The depth serves only to refuse named languages.
    /// </summary>
    private static IEnumerable<(ResourceKey Key, uint Target)> Entries(byte[] bytes, int offset, int depth)
    {
        if (offset < 0 || offset + 16 > bytes.Length) throw new PeFormatException("a resource directory lies outside the resource section");
        // Named and numbered entries lie in one run, so the two counts are added and the marker
        // bit tells them apart.
        var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(offset + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(offset + 14));
        if (offset + 16 + 8 * count > bytes.Length) throw new PeFormatException("a resource directory runs past the resource section");
        var list = new List<(ResourceKey, uint)>(count);
        for (var i = 0; i < count; i++)
        {
            var at = offset + 16 + 8 * i;
            var id = U32(bytes, at);
            ResourceKey key;
            if ((id & Subdirectory) != 0)
            {
                var s = checked((int)(id & ~Subdirectory));
                if (s + 2 > bytes.Length) throw new PeFormatException("a resource name lies outside the resource section");
                var length = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(s));
                if (s + 2 + 2 * length > bytes.Length) throw new PeFormatException("a resource name runs past the resource section");
                key = new ResourceKey(0, Encoding.Unicode.GetString(bytes, s + 2, 2 * length));
            }
            else
            {
                // Keeps the low 16 bits, the width of a resource id.
                key = (ushort)id;
            }
            // Read keeps only the language's Id, so a name here would otherwise turn into language
            // 0.
            if (depth == 2 && key.IsName) throw new PeFormatException("a resource language is a name");
            list.Add((key, U32(bytes, at + 4)));
        }
        return list;
    }

    /// <summary>
    /// Rounds up to a multiple, so 13 with 8 gives 16; PeImage also uses it for the section's size
    /// in the file.
    /// </summary>
    internal static int Align(int value, int to) => (value + to - 1) / to * to;

    /// <summary>
    /// Checks the bounds itself so that a truncated section is reported as a PeFormatException,
    /// which Program prints as one line.
    /// </summary>
    private static uint U32(byte[] bytes, int at) =>
        at >= 0 && at + 4 <= bytes.Length
            ? BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at))
            : throw new PeFormatException("the resource section is cut short");

    private static void Put(byte[] bytes, int at, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), value);
}

/// <summary>A program file this tool cannot work on, with the reason in one line.</summary>
public sealed class PeFormatException(string message) : Exception(message);
