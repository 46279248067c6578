using CityBus.Engine;
using CityBus.Game;
using CityBus.Game.Content;

namespace CityBus.Tests.Game;

public class LevelLightTests
{
    /// <summary>
    /// The evening shifts have a low sun and an orange horizon; the day shifts a high sun and a pale blue one.
    /// The fog is the horizon's colour either way. The city's lit glass (shop windows, lobbies, rooms, office floors) glows (unlit) at dusk only.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(8, true)]
    public void A_level_is_lit_by_day_or_at_dusk_as_its_data_says(int level, bool dusk)
    {
        var host = new Host(new HostOptions { Prefs = new MemoryPreferences(), App = new FixedAppServices(), Log = new Log(TextWriter.Null) });
        GameScenes.Register(host);
        LevelSelection.LevelNo = level;
        var scene = host.Scenes.LoadNow(GameScenes.Level);
        host.Frame(1f / 60f);
        var look = scene.AllComponents<SceneLook>().Single();
        Assert.Equal(dusk, CityData.DuskLevels.Contains(level));
        var sunHeight = -look.SunDirection.Y;
        var warmHorizon = look.SkyHorizon.R > look.SkyHorizon.B;
        Assert.Equal(dusk, sunHeight < 0.3f);
        Assert.Equal(dusk, warmHorizon);
        Assert.True(sunHeight > 0, "the sun is above the horizon");
        var drawn = scene.AllComponents<MeshRenderer>().Select(r => r.Material).ToHashSet();
        var glass = scene.AllComponents<LevelLight>().Single().LitAtDusk;
        Assert.Contains(glass, m => m.Name == "shop-windows");
        Assert.All(glass, m => Assert.Contains(m, drawn));
        Assert.All(glass, m => Assert.Equal(dusk, m.Unlit));
    }
}
