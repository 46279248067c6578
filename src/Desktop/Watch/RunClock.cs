using System.Globalization;

namespace CityBus.Desktop;

/// <summary>Run times as the replay screens write them: minutes and seconds.</summary>
internal static class RunClock
{
    public static string Format(double seconds)
    {
        var s = (int)Math.Floor(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
