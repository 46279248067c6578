namespace CityBus.Pack;

/// <summary>
/// The release's build steps that need more than a shell (packaging/publish.sh runs them):
///   icons DIR                                   the game's icon as citybus-N.png at each size
///   windows-resources EXE ICONDIR VERSION NAME  the Windows program's icon and version block (NAME: citybus.exe)
///   check-windows EXE VERSION                   says what a built Windows program shows; exit 1 when it is wrong
///   icns OUT ICONDIR                            the macOS app's icon file
/// </summary>
public static class Program
{
    /// <summary>The icon sizes Windows picks from, for lists, the taskbar, Explorer's views.</summary>
    public static readonly int[] WindowsIconSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>The sizes the macOS icon file holds (Finder draws larger views from the biggest).</summary>
    public static readonly int[] MacIconSizes = [16, 32, 64, 128, 256];

    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["icons", var dir]:
                    Directory.CreateDirectory(dir);
                    foreach (var size in WindowsIconSizes.Union(MacIconSizes))
                        if (!CityBus.Desktop.GameIcon.Write(IconPath(dir, size), size)) return Fail($"cannot write {IconPath(dir, size)}");
                    return 0;
                case ["windows-resources", var exe, var icons, var version, var name]:
                    var image = PeImage.Load(exe);
                    image.WriteResources(WindowsResources.With(image.Resources(), Load(icons, WindowsIconSizes), version, name));
                    File.WriteAllBytes(exe, image.Bytes);
                    return 0;
                case ["check-windows", var exe, var version]:
                    var program = PeImage.Load(exe);
                    var problems = WindowsResources.Check(program, version, out var summary);
                    var bundled = Bundle.Files(program.Bytes);
                    if (!bundled.Contains("citybus.dll")) problems.Add("the game (citybus.dll) is not in the bundle the host finds");
                    Console.WriteLine($"{exe}: {summary}; {bundled.Count} files bundled");
                    foreach (var p in problems) Console.Error.WriteLine($"{exe}: {p}");
                    return problems.Count == 0 ? 0 : 1;
                case ["icns", var output, var icons]:
                    File.WriteAllBytes(output, Icns.Write(Load(icons, MacIconSizes)));
                    return 0;
                default:
                    return Fail("usage: icons DIR | windows-resources EXE ICONDIR VERSION NAME | check-windows EXE VERSION | icns OUT ICONDIR");
            }
        }
        catch (Exception e) when (e is PeFormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }
    }

    private static string IconPath(string dir, int size) => Path.Combine(dir, $"citybus-{size}.png");

    private static List<byte[]> Load(string dir, int[] sizes) => sizes.Select(s => File.ReadAllBytes(IconPath(dir, s))).ToList();

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"citybus-pack: {message}");
        return 2;
    }
}
