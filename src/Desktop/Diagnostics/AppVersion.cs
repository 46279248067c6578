using System.Reflection;

namespace CityBus.Desktop;

/// <summary>The game's version, set once in Directory.Build.props and read from the executable.</summary>
internal static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString() ?? "unknown";
}
