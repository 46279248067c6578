namespace CityBus.Game;

/// <summary>The link buttons: each hands one address to the platform's opener and returns at once.</summary>
public sealed partial class Menu
{
    private LinkAddresses Addresses => Links ?? Host.Setting<LinkAddresses>() ?? LinkAddresses.Defaults;

    public void AddLinks(string Link) => Host.Links.Open(Link);
    public void MG() => Host.Links.Open(Addresses.Developer);
    public void Privacy() => Host.Links.Open(Addresses.PrivacyPolicy);
    public void Rate() => Host.Links.Open(Addresses.RateAddress(Host.App.ApplicationId));
    public void Ads() => Host.Links.Open(Addresses.Promo1);
    public void AdsMM() => Host.Links.Open(Addresses.Promo2);
}
