using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// What gives the buildings their edges and their street level: a cornice round every flat roof, shop
/// fronts with big windows and a door under the awnings, and a lit entrance under a canopy on the other
/// buildings. The shop windows and the lobbies' glass are the city's glowing layer at dusk
/// (<see cref="City.LitAtDusk"/>).
/// </summary>
public sealed partial class CityBuilder
{
    /// <summary>Shop windows and lobby glass by day: the sun lights them like any wall.</summary>
    private static readonly Rgba DayGlass = Rgba.Hex(0xa9b3bb), LobbyDay = Rgba.Hex(0x3b5573);
    private static readonly Rgba[] ShopTrims = [Rgba.Hex(0x2c3e50), Rgba.Hex(0x1d4d3a), Rgba.Hex(0x6e2632), Rgba.Hex(0x5b4030), Rgba.Hex(0x222428)];
    private static readonly Rgba CanopyTrim = Rgba.Hex(0x3a3f47), DoorBar = Rgba.Hex(0xc9ced3), RoofFelt = Rgba.Hex(0x6d6f73);
    private const float ShopFrontHeight = 3.2f, GlassFrom = 0.35f, GlassTo = 2.95f, BayWidth = 3f;

    private readonly MeshKit _shopWindows = new(), _lobbyGlass = new();

    /// <summary>A flat roof's edge: a cornice band standing proud of the walls, a low parapet along its outer edge, and the roof's dark felt inside.</summary>
    private void Cornice(Vector3 roofCentre, float w, float d, Rgba colour)
    {
        const float band = 0.5f, parapet = 0.6f, wall = 0.3f, proud = 0.25f;
        var kit = Paint(colour);
        kit.Box(roofCentre, new Vector3(w + 2 * proud, band, d + 2 * proud));
        var (ow, od) = (w + 2 * proud, d + 2 * proud);
        var y = band / 2 + parapet / 2;
        foreach (var s in new[] { -1f, 1f })
        {
            kit.Box(roofCentre + new Vector3(0, y, s * (od - wall) / 2), new Vector3(ow, parapet, wall), bottom: false);
            kit.Box(roofCentre + new Vector3(s * (ow - wall) / 2, y, 0), new Vector3(wall, parapet, od - 2 * wall), bottom: false);
        }
        Paint(RoofFelt).Ground(roofCentre + new Vector3(0, band / 2 + 0.01f, 0), ow - 2 * wall, od - 2 * wall);
    }

    /// <summary>A shop front on the wall whose foot is centred at <paramref name="wall"/>: a painted frame, a row of window bays and a glass door in the middle.</summary>
    private void ShopFront(Vector3 wall, Vector3 outward, float length, int seed)
    {
        var trim = Pick(ShopTrims, seed, 60);
        var yaw = WallYaw(outward);
        Paint(trim).Box(wall + outward * 0.07f + new Vector3(0, ShopFrontHeight / 2, 0), new Vector3(length, ShopFrontHeight, 0.14f), yaw, bottom: false);
        var bays = MathF.Max(2, MathF.Round(length / BayWidth));
        _shopWindows.Panel(wall + outward * 0.15f + new Vector3(0, (GlassFrom + GlassTo) / 2, 0), outward, length - 0.4f, GlassTo - GlassFrom, bays);
        var door = wall + outward * 0.19f;
        Paint(trim).Box(door + new Vector3(0, 1.35f, 0), new Vector3(1.6f, 2.7f, 0.08f), yaw, bottom: false);
        _lobbyGlass.Panel(door + outward * 0.05f + new Vector3(0, 1.3f, 0), outward, 1.2f, 2.3f);
        Paint(DoorBar).Box(door + outward * 0.1f + new Vector3(0, 1.1f, 0), new Vector3(1f, 0.07f, 0.05f), yaw);
    }

    /// <summary>The way into an office building: a tall glazed door in a dark frame under a flat canopy.</summary>
    private void Entrance(Vector3 wall, Vector3 outward)
    {
        var yaw = WallYaw(outward);
        Paint(CanopyTrim).Box(wall + outward * 0.1f + new Vector3(0, 1.6f, 0), new Vector3(3.2f, 3.2f, 0.2f), yaw, bottom: false);
        _lobbyGlass.Panel(wall + outward * 0.21f + new Vector3(0, 1.45f, 0), outward, 2.6f, 2.8f);
        Paint(DoorBar).Box(wall + outward * 0.24f + new Vector3(0, 1.45f, 0), new Vector3(0.06f, 2.8f, 0.04f), yaw);
        Paint(CanopyTrim).Box(wall + outward * 0.9f + new Vector3(0, 3.35f, 0), new Vector3(4.2f, 0.2f, 1.8f), yaw);
    }

    /// <summary>The two street faces of a lot (each foot at the face's middle, with its outward direction and length).</summary>
    private static IEnumerable<(Vector3 Wall, Vector3 Outward, float Length)> StreetFaces(Lot lot)
    {
        yield return (lot.Pos + new Vector3(lot.Sx * lot.W / 2, 0, 0), new Vector3(lot.Sx, 0, 0), lot.D);
        yield return (lot.Pos + new Vector3(0, 0, lot.Sz * lot.D / 2), new Vector3(0, 0, lot.Sz), lot.W);
    }

    /// <summary>Emits the glazing and the lit rooms and returns their materials, which the level lights from within at dusk.</summary>
    private Material[] EmitStorefronts()
    {
        var shop = _pal.Get("shop-windows", DayGlass, Textures.ShopWindow());
        var lobby = _pal.Get("lobby-glass", LobbyDay);
        Emit("shop windows", _shopWindows, shop);
        Emit("lobby glass", _lobbyGlass, lobby);
        return [shop, lobby, EmitLitRooms()];
    }
}
