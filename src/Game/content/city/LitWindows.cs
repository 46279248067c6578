using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Rooms with their lights on: a share of the windows of the houses and office blocks get a pane over
/// the facade's own glass. By day it is glass like the rest; at dusk it is one of the city's glowing
/// layers (<see cref="City.LitAtDusk"/>), so the evening streets have lit rooms above the shops.
/// </summary>
public sealed partial class CityBuilder
{
    /// <summary>The facades' glass colour, which the panes wear by day.</summary>
    private static readonly Rgba RoomGlass = Rgba.Hex(0x3d5570);
    private readonly MeshKit _litRooms = new();

    /// <summary>Where a facade texture's window panes lie in each 3 m cell, in metres: pane size, and its centre below the floor's top.</summary>
    private readonly record struct WindowGrid(float Cell, Vector2 Pane, float BelowFloorTop);

    private static readonly WindowGrid OfficeWindows = new(3f, new(1.8f, 1.65f), 1.575f), HouseWindows = new(3f, new(1.12f, 1.68f), 1.5f);

    /// <summary>
    /// Lights about a third of the windows on one wall: the wall's foot is centred at <paramref name="foot"/>,
    /// its top at <paramref name="top"/>; floors count down from the top as the facade's texture does.
    /// Windows whose panes reach below <paramref name="lowest"/> stay dark (shop fronts and doors are there).
    /// </summary>
    private void LightRooms(Vector3 foot, Vector3 outward, float width, float top, float lowest, WindowGrid grid, int seed)
    {
        var across = Vector3.Cross(Vector3.UnitY, outward);
        var columns = (int)(width / grid.Cell);
        for (var floor = 0; ; floor++)
        {
            var y = top - floor * grid.Cell - grid.BelowFloorTop;
            if (y - grid.Pane.Y / 2 < lowest) break;
            for (var k = 0; k < columns; k++)
            {
                if (Hash01(seed, floor * 61 + k, 70) > 0.32f) continue;
                var at = foot + across * (-width / 2 + grid.Cell * (k + 0.5f)) + outward * 0.03f + new Vector3(0, y, 0);
                _litRooms.Panel(at, outward, grid.Pane.X, grid.Pane.Y);
            }
        }
    }

    private Material EmitLitRooms()
    {
        var rooms = _pal.Get("lit-rooms", RoomGlass);
        Emit("lit rooms", _litRooms, rooms);
        return rooms;
    }
}
