/*
 * Runs the resource writer over the small program and checks the result twice: with the packer's
 * own readers, and with the framework's PEReader, which shares no code with the writer. Most tests
 * go through Written, which parses, rewrites and returns the bytes, using one icon set rendered
 * once for the class. The rest cover programs the writer must refuse, the problems the checker
 * reports, and the chunk list of the Mac icon file.
 */
using System.Reflection.PortableExecutable;
using CityBus.Pack;

namespace CityBus.Tests.Packaging;

/// <summary>The Windows program's icon and version block, written into a small program as into the real host.</summary>
public class WindowsProgramTests
{
    /// <summary>
    /// Reaches the version block in two forms: the whole text as ProductVersion, and the numbers
    /// before the plus, padded to four, as 0, 2, 0, 0.
    /// </summary>
    private const string Version = "0.2.0+abc1234";
    private static readonly List<byte[]> Icons = IconFiles();

    /// <summary>
    /// Existing resources are read from the image and passed through With, so the manifest survives
    /// although WriteResources sets the whole list.
    /// </summary>
    private static byte[] Written(byte[] program, ushort subsystem = PeImage.SubsystemGui)
    {
        var image = new PeImage(program);
        image.WriteResources(WindowsResources.With(image.Resources(), Icons, Version, "citybus.exe"));
        image.Subsystem = subsystem;
        return image.Bytes;
    }

    [Fact]
    public void The_program_shows_the_game_icon_and_names_city_bus_and_keeps_what_it_had()
    {
        var bytes = Written(SmallProgram.Build());
        var image = new PeImage(bytes);

        Assert.Empty(WindowsResources.Check(image, Version, out var summary));
        Assert.Contains("ProductVersion '0.2.0+abc1234'", summary);
        var resources = image.Resources();
        var manifest = Assert.Single(resources, r => r.Type == (ResourceKey)24);
        Assert.Equal(SmallProgram.Manifest, manifest.Data);
        var group = Assert.Single(resources, r => r.Type == (ResourceKey)ResourceTree.GroupIcon);
        var entries = IconGroup.Entries(group.Data);
        Assert.Equal(CityBus.Pack.Program.WindowsIconSizes, entries.Select(e => e.Size));
        // Follows each group entry's id to its icon resource and reads the PNG's real dimensions,
        // so an entry pointing at the wrong picture fails.
        foreach (var (size, id) in entries)
            Assert.Equal(Png.Size(Single(resources, ResourceTree.Icon, id).Data), (size, size));
        var strings = VersionBlock.Strings(Single(resources, ResourceTree.Version, 1).Data);
        Assert.Equal("citybus.exe", strings["OriginalFilename"]);
        Assert.Equal("City Bus", strings["FileDescription"]);
        Assert.Equal([0, 2, 0, 0], VersionBlock.FileVersion(Single(resources, ResourceTree.Version, 1).Data));
    }

    [Fact]
    public void The_grown_resources_push_the_relocations_up_and_the_headers_say_so()
    {
        var bytes = Written(SmallProgram.Build());
        using var reader = new PEReader(new MemoryStream(bytes));
        var headers = reader.PEHeaders;
        var pe = headers.PEHeader!;
        Assert.Equal(Subsystem.WindowsGui, pe.Subsystem);
        var sections = headers.SectionHeaders;
        Assert.Equal([".text", ".rsrc", ".reloc"], sections.Select(s => s.Name));
        for (var i = 0; i < sections.Length; i++)
        {
            Assert.Equal(0, sections[i].PointerToRawData % pe.FileAlignment);
            Assert.Equal(0, sections[i].VirtualAddress % pe.SectionAlignment);
            // Addresses may leave gaps because of the 0x1000 alignment, but the next check demands
            // that raw data in the file be contiguous.
            if (i > 0) Assert.True(sections[i].VirtualAddress >= sections[i - 1].VirtualAddress + sections[i - 1].VirtualSize, $"{sections[i].Name} overlaps");
            if (i > 0) Assert.Equal(sections[i - 1].PointerToRawData + sections[i - 1].SizeOfRawData, sections[i].PointerToRawData);
        }
        var (text, rsrc, reloc) = (sections[0], sections[1], sections[2]);
        Assert.Equal(SmallProgram.Code, bytes.AsSpan(text.PointerToRawData, 16).ToArray());
        Assert.True(rsrc.SizeOfRawData > 0x200, "the icons did not grow the resource section");
        Assert.Equal(((int)SmallProgram.ResourceRva, rsrc.VirtualSize), (pe.ResourceTableDirectory.RelativeVirtualAddress, pe.ResourceTableDirectory.Size));
        Assert.Equal((reloc.VirtualAddress, 12), (pe.BaseRelocationTableDirectory.RelativeVirtualAddress, pe.BaseRelocationTableDirectory.Size));
        // In the input, .reloc occupies 0x600 to 0x800. Its one block names the code page, which
        // stays put, so the bytes must move unchanged.
        Assert.Equal(SmallProgram.Build().AsSpan(0x600, 0x200).ToArray(), bytes.AsSpan(reloc.PointerToRawData, 0x200).ToArray());
        // The 12 bytes of relocations round up to one 0x1000 page, so the image ends one page
        // after .reloc starts.
        Assert.Equal(reloc.VirtualAddress + 0x1000, pe.SizeOfImage);
        Assert.Equal(bytes.Length, reloc.PointerToRawData + reloc.SizeOfRawData);
    }

    [Fact]
    public void Writing_again_over_a_written_program_gives_the_same_bytes()
    {
        // An incremental build hands the writer the host it wrote last time.
        var once = Written(SmallProgram.Build());
        // Equality holds only if the second pass replaces the earlier icons and version block
        // instead of adding to them.
        Assert.Equal(once, Written(once));
    }

    [Theory]
    [InlineData("bundle", "after its last section")]
    [InlineData("signed", "signed")]
    [InlineData("not a program", "MZ")]
    [InlineData("section after", "cannot be moved")]
    public void A_program_it_cannot_rewrite_safely_is_refused_with_the_reason(string kind, string reason)
    {
        var bytes = SmallProgram.Build();
        switch (kind)
        {
            case "bundle": bytes = [.. bytes, .. new byte[100]]; break;
            // Directory 4 is the certificate table. Only its offset is set and its size stays
            // zero, so the offset alone must trigger the refusal.
            case "signed": BitConverter.GetBytes(0x600u).CopyTo(bytes, 0x58 + 112 + 8 * 4); break;
            case "not a program": bytes[0] = (byte)'X'; break;
            // Renames the third section header, after .text and .rsrc, from .reloc. The padding to
            // eight bytes overwrites the whole name field; everything else matches the program
            // that is accepted.
            case "section after": ".data\0\0\0"u8.CopyTo(bytes.AsSpan(0x58 + 240 + 80)); break;
        }
        var e = Assert.Throws<PeFormatException>(() => Written(bytes));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_check_names_a_console_program_and_a_missing_icon()
    {
        var console = new PeImage(Written(SmallProgram.Build(), PeImage.SubsystemConsole));
        Assert.Contains(WindowsResources.Check(console, Version, out _), p => p.StartsWith("subsystem 3"));
        // The unwritten program carries only a manifest, so icon and version problems must both be
        // reported in one pass.
        var bare = new PeImage(SmallProgram.Build());
        var problems = WindowsResources.Check(bare, Version, out _);
        Assert.Contains(problems, p => p.Contains("no 256-pixel icon"));
        Assert.Contains(problems, p => p.Contains("0 version blocks"));
    }

    [Fact]
    public void The_mac_icon_file_holds_each_size_under_every_type_that_asks_for_it()
    {
        var icns = Icns.Write(IconFiles(CityBus.Pack.Program.MacIconSizes));
        // Order counts here. Types can share a pixel size: icp5 is 32 pixels, and ic11 is 16 at
        // double scale, also 32.
        Assert.Equal(["icp4", "icp5", "ic11", "icp6", "ic12", "ic07", "ic08", "ic13"], Icns.Chunks(icns).Select(c => c.Type));
    }

    /// <summary>
    /// Fails on a duplicate as well as on a missing resource.
    /// </summary>
    private static Resource Single(List<Resource> resources, ushort type, ushort name) =>
        Assert.Single(resources, r => r.Type == (ResourceKey)type && r.Name == (ResourceKey)name);

    /// <summary>
    /// ToList renders the files at once and keeps the order of sizes, which the group entries are
    /// later compared against.
    /// </summary>
    private static List<byte[]> IconFiles(int[]? sizes = null)
    {
        var dir = Desktop.CitybusProcess.TempDir();
        return (sizes ?? CityBus.Pack.Program.WindowsIconSizes).Select(size =>
        {
            var path = Path.Combine(dir, $"icon-{size}.png");
            Assert.True(CityBus.Desktop.GameIcon.Write(path, size));
            return File.ReadAllBytes(path);
        }).ToList();
    }
}
