using System.Buffers.Binary;

namespace CityBus.Pack;

/// <summary>
/// A Windows program's icon: one icon resource per size (each a PNG, which Windows reads since
/// Vista) and the group that lists them. Explorer shows a program's first icon group.
/// </summary>
public static class IconGroup
{
    /// <summary>The group's name: the first, so it is the one Explorer takes.</summary>
    public const ushort GroupId = 1;

    /// <summary>The icon and group resources for these square PNGs, numbered from 1.</summary>
    public static List<Resource> Resources(IReadOnlyList<byte[]> pngs, ushort language)
    {
        var resources = new List<Resource>();
        var group = new byte[6 + 14 * pngs.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(4), (ushort)pngs.Count);
        for (var i = 0; i < pngs.Count; i++)
        {
            var (width, height) = Png.Size(pngs[i]);
            if (width != height || width is < 1 or > 256) throw new ArgumentException($"an icon must be square and at most 256 pixels, not {width}x{height}");
            var entry = group.AsSpan(6 + 14 * i);
            entry[0] = (byte)(width % 256); // 256 is written as 0
            entry[1] = (byte)(height % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)pngs[i].Length);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[12..], (ushort)(i + 1));
            resources.Add(new Resource(ResourceTree.Icon, (ushort)(i + 1), language, pngs[i]));
        }
        resources.Add(new Resource(ResourceTree.GroupIcon, GroupId, language, group));
        return resources;
    }

    /// <summary>The sizes a group lists, with each icon's resource number.</summary>
    public static List<(int Size, ushort Id)> Entries(byte[] group)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        if (group.Length < 6 + 14 * count) throw new PeFormatException("the icon group is cut short");
        return Enumerable.Range(0, count)
            .Select(i => (group[6 + 14 * i] == 0 ? 256 : group[6 + 14 * i], BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(6 + 14 * i + 12))))
            .ToList();
    }
}
