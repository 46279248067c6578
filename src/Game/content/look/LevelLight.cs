using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Sets the level scene's sky and light for the level being driven: the day look the scene is built
/// with, or dusk for the evening shifts (<see cref="CityData.DuskLevels"/>): a deep blue sky that goes
/// orange at the horizon, a low amber sun, dim ambient light and warm fog, so the lamps and lit
/// signs stand out. Only looks change; nothing the game does is different.
/// </summary>
public sealed class LevelLight : Component
{
    public SceneLook? Look { get; set; }
    /// <summary>Glass lit from within at dusk (shop windows, lobbies): drawn unlit in a warm light, so it glows.</summary>
    public Material[] LitAtDusk { get; set; } = [];

    /// <summary>The warm light of a shop window in the evening.</summary>
    public static readonly Rgba WindowGlow = Rgba.Hex(0xffdca0);

    protected override void Start()
    {
        if (Look is not { } look || !CityData.DuskLevels.Contains(LevelSelection.LevelNo)) return;
        Dusk(look);
        foreach (var glass in LitAtDusk)
        {
            glass.Unlit = true;
            glass.Color = WindowGlow;
        }
    }

    public static void Dusk(SceneLook look)
    {
        look.SkyTop = Rgba.Hex(0x2e3f78);
        look.SkyHorizon = Rgba.Hex(0xf2a46a);
        look.SunDirection = Vector3.Normalize(new Vector3(-0.9f, -0.14f, -0.35f));
        look.SunColor = Rgba.Hex(0xffb878);
        look.Ambient = Rgba.Hex(0x5c5a78);
        look.CloudColor = Rgba.Hex(0xffc49a, 200);
        look.FogStart = 90f;
        look.FogEnd = 380f;
    }
}
