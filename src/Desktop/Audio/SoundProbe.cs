/*
 * Judges from files and environment variables alone, without opening a device; a sound server is
 * looked for only when the card check says no.
 */
namespace CityBus.Desktop;

/// <summary>Whether the machine could have a sound output: a sound card, or a sound server to talk to.</summary>
internal static class SoundProbe
{
    public static bool MightHaveSound() => HasSoundCard("/proc/asound/cards") || HasSoundServer();

    internal static bool HasSoundCard(string cardsFile)
    {
        try
        {
            // With no card list to read, the device folder alone decides.
            if (!File.Exists(cardsFile)) return Directory.Exists("/dev/snd");
            var text = File.ReadAllText(cardsFile);
            return text.Trim().Length > 0 && !text.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A list that exists but cannot be read counts as a card, so the caller still tries
            // the device.
            return true;
        }
    }

    private static bool HasSoundServer()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
