using System.Runtime.InteropServices;

namespace CityBus.Desktop;

/// <summary>
/// Opening a window with no X display crashes inside the native library, so the display is checked
/// first: DISPLAY must be set and the X server must accept a connection.
/// </summary>
internal static class DisplayProbe
{
    public static bool HasDisplay(out string why)
    {
        why = "";
        // Only X11 desktops need the check; elsewhere the window system is always there.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            why = "DISPLAY is not set";
            return false;
        }
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                why = $"cannot connect to X display {display}";
                return false;
            }
            XCloseDisplay(handle);
            why = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 library libX11.so.6 is not installed";
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
