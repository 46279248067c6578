using System.Diagnostics;
using System.Runtime.InteropServices;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Desktop;

/// <summary>
/// Opens web addresses in the player's browser through the desktop's own opener program. The address
/// is one argument of that program, never text for a shell, and only http and https addresses are
/// handed on: anything else is refused with one line on standard error. Returns at once; never throws.
/// A link that cannot be opened (refused, no opener, the opener failing) is also kept as
/// <see cref="Problem"/>, for the window to say so on screen.
/// </summary>
public sealed class LinkOpener : ILinkOpener
{
    private readonly TextWriter _error;
    private readonly OSPlatform _os;
    private readonly object _gate = new();
    private string? _problem;
    private int _problemCount;

    /// <summary>The latest link that could not be opened, in the player's words, and how many so far (the opener reports from another thread).</summary>
    public (string? Text, int Count) Problem
    {
        get { lock (_gate) return (_problem, _problemCount); }
    }

    public LinkOpener(TextWriter? error = null, OSPlatform? os = null)
    {
        _error = error ?? Console.Error;
        _os = os ?? Current();
    }

    public void Open(string address)
    {
        var start = BuildStart(address, _os);
        if (start is null)
        {
            Report($"citybus: not opening '{Printable(address)}': only http and https addresses are opened", "That link is not a web address, so it was not opened.");
            return;
        }
        try
        {
            // Kept until the opener exits, so the runtime reaps it; nothing waits for it.
            var process = Process.Start(start);
            if (process is not null)
            {
                process.EnableRaisingEvents = true;
                process.Exited += (_, _) =>
                {
                    // The desktop's opener says it could not find a browser by failing.
                    if (process.ExitCode != 0)
                        Report($"citybus: could not open {address}: {start.FileName} ended with exit code {process.ExitCode}", NoBrowser(address));
                    process.Dispose();
                };
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Report($"citybus: could not open {address}: {start.FileName}: {e.Message}", NoBrowser(address));
        }
    }

    private static string NoBrowser(string address) => $"Could not open {Printable(address)} - no web browser answered.";

    private void Report(string line, string shown)
    {
        lock (_gate)
        {
            _error.WriteLine(line);
            _problem = shown;
            _problemCount++;
        }
    }

    /// <summary>
    /// How the opener is started for <paramref name="address"/>: the platform's opener with the address
    /// as its only argument; null when the address is not one the game opens. On Windows "start" is a
    /// command of the shell, so the explorer is asked instead.
    /// </summary>
    public static ProcessStartInfo? BuildStart(string address, OSPlatform os)
    {
        if (!LinkAddresses.IsWebAddress(address)) return null;
        var program = os == OSPlatform.Windows ? "explorer.exe" : os == OSPlatform.OSX ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address);
        return start;
    }

    private static OSPlatform Current() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;

    // A refused address may hold anything; keep the message on one line.
    private static string Printable(string? s) => OutsideText.Show(s);
}
