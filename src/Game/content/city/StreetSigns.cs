using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Name plates on a post at two opposite corners of every junction, one plate along each street that
/// meets there. The names are the ones the stops, the guide and the map use. Plates of one street share
/// one lettered texture, so the whole town's signs batch into a handful of draw calls. The posts
/// stand on the verge behind the pavement, out of a turning bus's swing, and are solid.
/// </summary>
public static class StreetSigns
{
    /// <summary>Corner of the post from the junction's centre, each way.</summary>
    public const float CornerOffset = 11.2f;
    private const float PlateHeight = 0.45f, PostHeight = 3.6f;
    /// <summary>The solid part of a post, as the bus meets it.</summary>
    public static readonly Vector3 PostSolid = new(0.2f, PostHeight, 0.2f);
    public static readonly Rgba Letters = Rgba.Hex(0xf4f4f0), Plate = Rgba.Hex(0x1e6b45);

    public static string RowStreet(int j) => LevelContent.StreetName(new Node(0, j), new Node(1, j));
    public static string ColumnStreet(int i) => LevelContent.StreetName(new Node(i, 0), new Node(i, 1));

    /// <summary>The posts, each with its two plates, as thin props; plates of one street share a lettered material.</summary>
    internal static void Build(PropKit props, Palette pal)
    {
        var post = pal.Solid(Palette.Steel);
        var plates = new Dictionary<string, Material>();
        Material Lettered(string street) =>
            plates.TryGetValue(street, out var m) ? m : plates[street] = pal.Get($"street-sign {street}", Rgba.White, Lettering(street), unlit: true);
        foreach (var (n, p) in Posts())
        {
            var (row, column) = (RowStreet(n.J), ColumnStreet(n.I));
            // The row street runs east-west: its plate faces north and south; the column's east and west.
            props.Add("street sign post",
                (new MeshKit().Box(p + new Vector3(0, PostHeight / 2, 0), new Vector3(0.1f, PostHeight, 0.1f), bottom: false), post),
                (new MeshKit().Box(p + new Vector3(0, PostHeight - PlateHeight / 2, 0), new Vector3(Length(row), PlateHeight, 0.04f)), Lettered(row)),
                (new MeshKit().Box(p + new Vector3(0, PostHeight - PlateHeight * 1.6f, 0), new Vector3(Length(column), PlateHeight, 0.04f), MathF.PI / 2), Lettered(column)));
        }
    }

    /// <summary>Where each post stands on the ground: two opposite corners of every junction.</summary>
    public static IEnumerable<(Node Junction, Vector3 At)> Posts()
    {
        for (var i = 0; i < CityData.Streets; i++)
            for (var j = 0; j < CityData.Streets; j++)
                foreach (var corner in new[] { 1f, -1f })
                    yield return (new Node(i, j), CityData.At(new Node(i, j)) + new Vector3(corner, 0, -corner) * CornerOffset);
    }

    public static Texture Lettering(string street) => DotMatrix.Board($"street-{street}", street.ToUpperInvariant(), Letters, Plate, Plate);

    private static float Length(string street) => PlateHeight * DotMatrix.Aspect(street.Length);
}
