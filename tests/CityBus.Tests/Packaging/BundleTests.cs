using System.Text;
using CityBus.Pack;

namespace CityBus.Tests.Packaging;

public class BundleTests
{
    /// <summary>A host's marker pointing at a bundle header (format 6) of one file, as the bundler lays it out.</summary>
    private static byte[] Bundled(long headerAt)
    {
        var bytes = new List<byte>();
        bytes.AddRange(BitConverter.GetBytes(headerAt));
        bytes.AddRange(Bundle.Marker);
        bytes.AddRange(new byte[64 - bytes.Count]); // the game's file: bytes 40..50
        bytes.AddRange(BitConverter.GetBytes(6u));
        bytes.AddRange(BitConverter.GetBytes(0u));
        bytes.AddRange(BitConverter.GetBytes(1));
        bytes.AddRange([1, (byte)'x']);
        bytes.AddRange(new byte[40]);
        bytes.AddRange(BitConverter.GetBytes(40L));
        bytes.AddRange(BitConverter.GetBytes(10L));
        bytes.AddRange(BitConverter.GetBytes(0L));
        bytes.Add(1);
        bytes.Add(11);
        bytes.AddRange(Encoding.UTF8.GetBytes("citybus.dll"));
        return [.. bytes];
    }

    [Fact]
    public void The_bundle_is_read_where_the_host_points()
    {
        Assert.Equal(["citybus.dll"], Bundle.Files(Bundled(64)));
        Assert.Empty(Bundle.Files(Bundled(0))); // a host nothing was bundled onto
    }

    [Theory]
    [InlineData(100_000)]
    [InlineData(70)]
    public void A_host_pointing_anywhere_else_is_named(long headerAt)
    {
        Assert.Throws<PeFormatException>(() => Bundle.Files(Bundled(headerAt)));
    }
}
