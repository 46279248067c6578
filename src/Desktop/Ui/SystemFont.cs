using System.Diagnostics;

namespace CityBus.Desktop;

/// <summary>
/// Finds the system's sans-serif TrueType font: through fontconfig on Linux (DejaVu Sans, then Noto
/// Sans), Segoe UI on Windows, Helvetica's stand-ins on macOS. Null when none is there.
/// </summary>
internal static class SystemFont
{
    private static readonly string[] Families = ["DejaVu Sans", "Noto Sans"];

    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    public static string? Find()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return Usable(Path.Combine(fonts, "segoeui.ttf")) ?? Usable(Path.Combine(fonts, "arial.ttf"));
        }
        foreach (var family in Families)
            if (Usable(FontConfig(family)) is { } found) return found;
        return KnownPaths.Select(Usable).FirstOrDefault(p => p is not null);
    }

    /// <summary>The file fontconfig picks for a family, asked with an argument list (no shell); null when it cannot say.</summary>
    private static string? FontConfig(string family)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(family + ":style=Book");
            using var process = Process.Start(start);
            if (process is null) return null;
            var file = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000)) { process.Kill(); return null; }
            return process.ExitCode == 0 ? file.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }

    /// <summary>The path when it is a TrueType or OpenType file that exists; fontconfig may also name bitmap or Type 1 fonts.</summary>
    private static string? Usable(string? path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            ? path : null;
}
