namespace CityBus.Game;

/// <summary>
/// The addresses the main menu's link buttons open. Placeholders until the publisher's pages exist;
/// the desktop build reads real ones from its settings file and hands them to the host's settings.
/// </summary>
public sealed record LinkAddresses
{
    /// <summary>The publisher's list of games.</summary>
    public string Developer { get; init; } = "https://citybus.example.com/games";
    public string PrivacyPolicy { get; init; } = "https://citybus.example.com/privacy";
    /// <summary>The store's details page; the rate button adds "?id=" and the application identifier.</summary>
    public string StoreDetails { get; init; } = "https://store.example.com/store/apps/details";
    /// <summary>Store pages of two other games shown as cross-promotion.</summary>
    public string Promo1 { get; init; } = "https://store.example.com/store/apps/details?id=com.citybus.coach";
    public string Promo2 { get; init; } = "https://store.example.com/store/apps/details?id=com.citybus.tram";

    public static LinkAddresses Defaults { get; } = new();

    /// <summary>The details page of the application: the store address with the identifier appended unchanged.</summary>
    public string RateAddress(string applicationId) => StoreDetails + "?id=" + applicationId;

    /// <summary>
    /// An absolute http or https address with a host and no spaces or control characters: the only
    /// kind the game hands to a browser, so a bad setting can never open a file or a program.
    /// </summary>
    public static bool IsWebAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2048) return false;
        foreach (var c in address)
            if (c <= ' ' || c == '\x7f') return false;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
               && !string.IsNullOrEmpty(uri.Host)
               && address.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);
    }
}
