using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The bus depot: the office with its sign, and the yard at the back where buses stand in painted bays
/// under a canopy, with a driveway out to the street. The garage stands on the north side (see
/// <see cref="Garage"/>).
/// </summary>
public sealed partial class CityBuilder
{
    private static readonly Rgba CanopySteel = Rgba.Hex(0x7b8794), DepotBlue = Rgba.Hex(0x1f4f9e), BayPaint = Rgba.Hex(0xf4f4f0), BayYellow = Rgba.Hex(0xf2c230);
    /// <summary>Bay dividers across the yard (from the block's centre), 6 m apart; a bus stands between two.</summary>
    private static readonly float[] BayLines = [8, 14, 20, 26, 32];
    private const float BayFrom = 14f, BayTo = 34f;

    private void Depot(Vector3 c, MeshKit[] facades)
    {
        var office = new Vector3(c.X - 20, 5, c.Z + 24);
        facades[5].Box(office, new Vector3(30, 10, 18), uv: BoxUv.TiledSides, tile: FacadeRepeat, bottom: false);
        Solid("depot office", office, new Vector3(30, 10, 18));
        Paint(DepotBlue).Box(office + new Vector3(0, 5.3f, 0), new Vector3(30.6f, 0.8f, 18.6f));
        Emit("depot sign", new MeshKit().Box(office + new Vector3(0, 3.6f, 9.1f), new Vector3(12f, 1.6f, 0.2f)), _pal.Glow(Palette.SignBlue));

        var yard = new MeshKit().Ground(new Vector3(c.X + 20, 0.16f, c.Z + 24), 30, 24, 4);
        // The driveway across the pavement to the street on the south side.
        yard.Ground(new Vector3(c.X + 20, 0.16f, c.Z + 38), 12, 4, 4);
        Emit("depot yard", yard, _pal.Get("asphalt", Rgba.White, Textures.Asphalt()));

        var canopy = Paint(CanopySteel);
        foreach (var x in BayLines)
            foreach (var z in new[] { BayFrom, BayTo })
            {
                canopy.Box(new Vector3(c.X + x, 2.5f, c.Z + z), new Vector3(0.3f, 5, 0.3f), bottom: false);
                Solid("depot canopy post", new Vector3(c.X + x, 2.5f, c.Z + z), new Vector3(0.3f, 5, 0.3f));
            }
        var roof = new Vector3(c.X + 20, 5.1f, c.Z + 24);
        canopy.Box(roof, new Vector3(28, 0.3f, 22));
        // At the chase camera's height: it keeps out of the roof rather than look through it.
        _viewBlockers.Boxes.Add((roof, new Vector3(28.2f, 1f, 22.2f)));
        // A blue fascia round the canopy's edge.
        var fascia = Paint(DepotBlue);
        foreach (var s in new[] { -1f, 1f })
        {
            fascia.Box(roof + new Vector3(0, 0.15f, s * 11.05f), new Vector3(28.2f, 0.7f, 0.1f));
            fascia.Box(roof + new Vector3(s * 14.05f, 0.15f, 0), new Vector3(0.1f, 0.7f, 22f));
        }

        var paint = Paint(BayPaint);
        foreach (var x in BayLines)
            paint.Box(new Vector3(c.X + x, 0.175f, c.Z + (BayFrom + BayTo) / 2), new Vector3(0.15f, 0.02f, BayTo - BayFrom - 0.6f));
        Paint(BayYellow).Box(new Vector3(c.X + 20, 0.175f, c.Z + BayTo + 0.6f), new Vector3(BayLines[^1] - BayLines[0], 0.02f, 0.25f));
        for (var k = 0; k < BayLines.Length - 1; k++)
            if (Hash01(k, 50) < 0.7f) ParkedBus(new Vector3(c.X + (BayLines[k] + BayLines[k + 1]) / 2, 0, c.Z + (BayFrom + BayTo) / 2));
    }

    /// <summary>A bus resting in its bay, nose to the street: body, a dark window band, a pale roof and four wheels.</summary>
    private void ParkedBus(Vector3 at)
    {
        const float width = 2.5f, length = 11.5f;
        Paint(Rgba.Hex(0x2e6fd8)).Box(at + new Vector3(0, 1.75f, 0), new Vector3(width, 2.6f, length));
        Paint(Rgba.Hex(0x1b2533)).Box(at + new Vector3(0, 2.25f, 0.2f), new Vector3(width + 0.04f, 1.1f, length - 1.2f));
        Paint(Rgba.Hex(0xeaecee)).Box(at + new Vector3(0, 3.12f, 0), new Vector3(width - 0.1f, 0.16f, length - 0.2f));
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -3.6f, 3.8f })
                Paint(Palette.DarkTrim).Box(at + new Vector3(x * 1.05f, 0.5f, z), new Vector3(0.4f, 0.9f, 0.9f), bottom: false);
        Solid("parked bus", at + new Vector3(0, 1.6f, 0), new Vector3(width, 3.2f, length));
        _shadows.Spots.Add(new(at + new Vector3(0, 0.17f, 0), new Vector2(3.2f, 12.4f), 0, 0.6f));
    }
}
