using System.Reflection;
using System.Runtime.CompilerServices;
using System.Xml.Linq;
using CityBus.Desktop;
using CityBus.Engine;

namespace CityBus.Tests.Desktop;

/// <summary>
/// What the window does ahead so its first frame comes sooner: a texture's smaller copies made on the
/// CPU (the same texels the GPU's box filter gives, down to 1 by 1), the engine's hot methods
/// compiled on a worker, and the list of what a Release build compiles ahead.
/// </summary>
public class StartupWorkTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(64, 64, 7)]
    [InlineData(256, 64, 9)]
    [InlineData(64, 256, 9)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 8, 4)]
    public void A_chain_goes_down_to_one_texel_and_holds_every_level(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        var bytes = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1)) bytes += 4 * w * h;
        var chain = MipChain.Build(new byte[4 * width * height], width, height);
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_texel_of_a_level_is_the_rounded_mean_of_the_four_above_it()
    {
        // 2x2: red 10, 20, 30, 41 (mean 25.25 -> 25); green 0, 0, 0, 2 (0.5 rounds up to 1); alpha kept apart.
        byte[] rgba = [10, 0, 0, 255, 20, 0, 0, 255, 30, 0, 0, 0, 41, 2, 0, 0];
        var chain = MipChain.Build(rgba, 2, 2);
        Assert.Equal(rgba, chain[..16]);
        Assert.Equal(new byte[] { 25, 1, 0, 128 }, chain[16..]);
    }

    [Theory]
    [InlineData(8, 4)]
    [InlineData(7, 3)]
    [InlineData(1, 5)]
    public void A_plain_colour_stays_that_colour_at_every_level(int width, int height)
    {
        var rgba = new byte[4 * width * height];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)201, (byte)3, (byte)77, (byte)254);
        var chain = MipChain.Build(rgba, width, height);
        for (var i = 0; i < chain.Length; i += 4) Assert.Equal(new byte[] { 201, 3, 77, 254 }, chain[i..(i + 4)]);
    }

    [Fact]
    public void An_odd_edge_repeats_its_last_texel_rather_than_reading_past_the_row()
    {
        // 3x1: the 1x1 level takes texels 0 and 1 (each twice); texel 2 falls away as the GPU's does.
        byte[] rgba = [0, 0, 0, 0, 100, 100, 100, 100, 255, 255, 255, 255];
        var chain = MipChain.Build(rgba, 3, 1);
        Assert.Equal(12 + 4, chain.Length);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, chain[12..]);
    }

    [Fact]
    public void The_engines_hot_methods_compile_ahead_and_generic_ones_are_left_to_their_first_call()
    {
        Assert.True(HotCode.Prepare(typeof(Host).Assembly) > 0, "the engine marks its frame, physics and traffic methods for full optimisation");
        // This assembly's own: one plain method, one in a generic class, one generic method.
        Assert.Equal(1, HotCode.Prepare(typeof(StartupWorkTests).Assembly));
    }

    [Fact]
    public void A_release_build_compiles_ahead_every_assembly_the_game_loads_beyond_the_runtime()
    {
        // A new library, or a renamed project, left off the list would start from IL again, unseen but slower.
        var listed = XDocument.Load(Path.Combine(RepositoryFiles.Root, "Directory.Build.targets")).Descendants("PrecompiledAssemblies")
            .Single().Value.Split(';', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal).ToArray();
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var loaded = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>([typeof(CityBus.Desktop.Program).Assembly]);
        while (pending.TryPop(out var assembly))
        {
            if (!loaded.Add(assembly.GetName().Name!)) continue;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                var next = Assembly.Load(reference);
                if (Path.GetDirectoryName(next.Location) != runtime) pending.Push(next);
            }
        }
        Assert.Equal(loaded.ToArray(), listed);
    }

    private static class Hot
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static int Twice(int x) => 2 * x;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static T Same<T>(T x) => x;
    }

    private sealed class HotBox<T>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public T Same(T x) => x;
    }
}
