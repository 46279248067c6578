namespace CityBus.Game;

/// <summary>The link buttons: each hands one address to the platform's opener and returns at once.</summary>
public sealed partial class Menu
{
    public void AddLinks(string Link) => Host.Links.Open(Link);
    public void MG() => Host.Links.Open(Links.Developer);
    public void Privacy() => Host.Links.Open(Links.PrivacyPolicy);
    public void Rate() => Host.Links.Open(Links.RateAddress(Host.App.ApplicationId));
    public void Ads() => Host.Links.Open(Links.Promo1);
    public void AdsMM() => Host.Links.Open(Links.Promo2);
}
