using System.Runtime.InteropServices;

namespace CityBus.Desktop;

/// <summary>
/// On Windows the game is a window program, so double-clicking it opens no console. Started from a
/// terminal (`prefs ...`, `--help`, `--version`, `--headless`), it writes to that terminal's console;
/// with its output sent to a file or a pipe, it writes there, as anywhere else.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const uint GenericReadWrite = 0x8000_0000 | 0x4000_0000;
    private const uint ShareReadWrite = 1 | 2;
    private const uint OpenExisting = 3;

    /// <summary>Must run before anything touches <see cref="Console"/>, which takes the handles once.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        var missing = new[] { StandardOutput, StandardError }.Where(h => !IsValid(GetStdHandle(h))).ToList();
        // Nothing missing: both go to files or pipes. No parent console: started from Explorer.
        if (missing.Count == 0 || !AttachConsole(ParentProcess)) return;
        foreach (var which in missing)
        {
            var console = CreateFile("CONOUT$", GenericReadWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
            if (IsValid(console)) SetStdHandle(which, console);
        }
    }

    private static bool IsValid(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateFileW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFile(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
