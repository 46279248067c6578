using CityBus.Game;

namespace CityBus.Tests.Game;

/// <summary>The upgrade records against what reads them: the offer zones, the panels' order, the keys.</summary>
public class UpgradeRecordTests
{
    [Fact]
    public void Every_offer_zone_has_one_upgrade_and_the_offers_count_up_from_one()
    {
        Assert.Equal(ZoneTags.Of(ZoneKind.Offer).Order(), Upgrades.All.Select(u => u.Zone).Order());
        Assert.Equal(Enumerable.Range(1, Upgrades.All.Length), Upgrades.ByOffer.Select(u => u.Offer));
        Assert.Equal(Upgrades.All.Length, Upgrades.All.Select(u => u.Key).Distinct().Count());
        // A kept upgrade is forgotten when the menu starts again, with the rest of a visit's choices.
        Assert.All(Upgrades.All, u => Assert.Contains(u.Key, PrefKeys.PerRun));
    }

}
