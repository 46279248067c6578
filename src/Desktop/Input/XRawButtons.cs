using System.Runtime.InteropServices;

namespace CityBus.Desktop;

/// <summary>
/// Every release of the left mouse button the X server reports, in order, read on a connection of our
/// own from XInput 2's raw events on the root window. The window library only keeps the button's state
/// at each poll, so a click whose press and release fall between two polls is lost to it; these events
/// still carry it. None where there is no X server or no XInput 2 (the reader then counts nothing).
/// </summary>
internal sealed class XRawButtons : IDisposable
{
    private const int GenericEvent = 35, RawButtonRelease = 16, AllDevices = 0, LeftButton = 1;
    // An XEvent is a union of 24 longs; the cookie's and the raw event's fields at their x86-64 offsets.
    private const int EventSize = 24 * 8, CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDevice = 48, RawSource = 52, RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);

    private XRawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the reader, or gives null where it cannot work (not X11, no XInput 2.2, libraries missing).</summary>
    public static XRawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // XInput 2.2: raw events of every device reach the root window, whatever grabs are in force.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || major == 2 && minor < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            // The mask: one bit per event type, the raw release is bit 16.
            var mask = Marshal.AllocHGlobal(4);
            Marshal.WriteInt32(mask, 1 << RawButtonRelease);
            var masks = Marshal.AllocHGlobal(16);
            Marshal.WriteInt32(masks, 0, AllDevices);
            Marshal.WriteInt32(masks, 4, 4);
            Marshal.WriteIntPtr(masks, 8, mask);
            XISelectEvents(display, XDefaultRootWindow(display), masks, 1);
            XFlush(display);
            Marshal.FreeHGlobal(masks);
            Marshal.FreeHGlobal(mask);
            return new XRawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left-button releases reported since the last call.</summary>
    public int TakeReleases()
    {
        var releases = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            // Each button event comes twice, from its own device and from the master pointer it moves: the first is counted.
            var raw = Marshal.ReadIntPtr(_event, CookieData);
            if (Marshal.ReadInt32(_event, CookieEvType) == RawButtonRelease && Marshal.ReadInt32(raw, RawDetail) == LeftButton
                && Marshal.ReadInt32(raw, RawDevice) == Marshal.ReadInt32(raw, RawSource))
                releases++;
            XFreeEventData(_display, _event);
        }
        return releases;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, ulong window, IntPtr masks, int count);
}
