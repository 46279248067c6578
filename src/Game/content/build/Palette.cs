/*
 * Holds the town's fixed colours as static values and hands out materials from a cache that
 * belongs to each instance. Solid and Glow turn a colour into a name and pass it to Get, which
 * returns the material stored under that name or makes and stores one. Meshes share a material
 * only when they ask the same instance.
 */
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>The town's calm colours, and one shared material per look so meshes batch well.</summary>
public sealed class Palette
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public static readonly Rgba Asphalt = Rgba.Hex(0x45484d);
    public static readonly Rgba Pavement = Rgba.Hex(0xc9c2b4);
    public static readonly Rgba Grass = Rgba.Hex(0x77b255);
    /// <summary>
    /// The far end of the blend in Textures.Grass, which goes at most 60% of the way here from
    /// Grass.
    /// </summary>
    public static readonly Rgba DarkGrass = Rgba.Hex(0x5a9a44);
    public static readonly Rgba Trunk = Rgba.Hex(0x7a5533);
    public static readonly Rgba Leaves = Rgba.Hex(0x4f9a3c);
    public static readonly Rgba LeavesLight = Rgba.Hex(0x79bf52);
    public static readonly Rgba Steel = Rgba.Hex(0x8a929c);
    public static readonly Rgba DarkTrim = Rgba.Hex(0x24272c);
    public static readonly Rgba Glass = Rgba.Hex(0x2b4460, 170);
    public static readonly Rgba LampGlow = Rgba.Hex(0xffe7a8);
    public static readonly Rgba SignBlue = Rgba.Hex(0x1f5fbf);
    public static readonly Rgba White = Rgba.Hex(0xf4f4f0);

    /// <summary>Stop zones glow on the road: boarding green, drop-off blue, offers gold, scenes violet.</summary>
    public static readonly Rgba ZonePick = Rgba.Hex(0x3ee07a, 120);
    public static readonly Rgba ZoneDrop = Rgba.Hex(0x3fa9ff, 120);
    public static readonly Rgba ZoneOffer = Rgba.Hex(0xffc93c, 130);
    public static readonly Rgba ZoneScene = Rgba.Hex(0xb36bff, 90);

    /// <summary>Facade colours of the building blocks.</summary>
    public static readonly Rgba[] Walls =
    [
        Rgba.Hex(0xe8d9bf), Rgba.Hex(0xc98f6b), Rgba.Hex(0xa9c1cf), Rgba.Hex(0xd8b4a0), Rgba.Hex(0xb9c7a3), Rgba.Hex(0xeeeeea),
    ];

    /// <summary>Car paints: several calm colours and a taxi yellow.</summary>
    public static readonly Rgba[] CarPaints =
    [
        Rgba.Hex(0xc0392b), Rgba.Hex(0x2e86c1), Rgba.Hex(0xf4f6f7), Rgba.Hex(0x27ae60), Rgba.Hex(0x7f8c8d),
        Rgba.Hex(0xf1c40f), Rgba.Hex(0x34495e), Rgba.Hex(0xe67e22),
    ];

    /// <summary>
    /// Textures.ShopWindow also picks its goods from this array by hash modulo length, so adding or
    /// reordering entries recolours the shop windows.
    /// </summary>
    public static readonly Rgba[] Clothes =
    [
        Rgba.Hex(0xd35454), Rgba.Hex(0x3f7fbf), Rgba.Hex(0x4fa36a), Rgba.Hex(0xe0a040), Rgba.Hex(0x8e5fb5),
        Rgba.Hex(0x2f9c9c), Rgba.Hex(0xe57fa8), Rgba.Hex(0x707a86),
    ];

    public static readonly Rgba[] Skin = [Rgba.Hex(0xf1c9a5), Rgba.Hex(0xc68a5c), Rgba.Hex(0x8d5a3b), Rgba.Hex(0xe8b48f)];

    /// <summary>The shared material of that name, made on first use.</summary>
    public Material Get(string name, Rgba color, Texture? texture = null, bool unlit = false)
    {
        // The name alone is the key: on a hit, colour, texture and unlit are ignored, so a
        // different look needs a different name.
        if (_materials.TryGetValue(name, out var m)) return m;
        m = new Material(name, color, texture) { Unlit = unlit };
        _materials[name] = m;
        return m;
    }

    /// <summary>
    /// Alpha is part of the name, so Glass (alpha 170) becomes "solid-2b4460aa", apart from an
    /// opaque version.
    /// </summary>
    public Material Solid(Rgba color) => Get($"solid-{color.R:x2}{color.G:x2}{color.B:x2}{color.A:x2}", color);
    /// <summary>
    /// The separate prefix keeps an unlit material from being mistaken for the lit one of the same
    /// colour.
    /// </summary>
    public Material Glow(Rgba color) => Get($"glow-{color.R:x2}{color.G:x2}{color.B:x2}{color.A:x2}", color, unlit: true);
}
