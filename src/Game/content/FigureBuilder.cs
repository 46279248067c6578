/*
 * Assembles people out of scaled boxes under a root object, in two poses. A walker's limbs go
 * through Limb, which hangs each box below its own pivot, and are then handed to a LimbSwing on
 * the root; torso and heads go through Part and stay fixed to the root. A seated figure uses Part
 * alone, so it has no limbs and no swing.
 */
using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>Low-poly people: a torso, a head, and arms and legs hung from pivots so they can swing.</summary>
public sealed class FigureBuilder
{
    private readonly Palette _pal;
    public FigureBuilder(Palette palette) => _pal = palette;

    /// <summary>A standing figure (about 1.75 m) whose limbs swing with <see cref="LimbSwing"/>; the root stands on the ground.</summary>
    public SceneObject Walker(string name, int look, Animator? source = null, bool swingWhileEnabled = false, bool hideWhenArrived = false)
    {
        var root = new SceneObject(name);
        // The remainder wraps look round the palette, so it may exceed the number of colours but
        // must not be negative: C# keeps the sign, and the index would fall outside the array.
        var clothes = _pal.Solid(Palette.Clothes[look % Palette.Clothes.Length]);
        var trousers = _pal.Solid(look % 3 == 0 ? Rgba.Hex(0x2c3e50) : Rgba.Hex(0x4d5656));
        var skin = _pal.Solid(Palette.Skin[look % Palette.Skin.Length]);
        // Heights stack without gaps: legs reach from 0 to 0.87, the torso from 0.87 to 1.49 and
        // the head from there to 1.75, so changing one size means moving its neighbours.
        Part(root, "body", clothes, new Vector3(0, 1.18f, 0), new Vector3(0.46f, 0.62f, 0.26f));
        Part(root, "head", skin, new Vector3(0, 1.62f, 0), new Vector3(0.24f, 0.26f, 0.24f));
        var limbs = new[]
        {
            Limb(root, "arm-l", clothes, new Vector3(-0.31f, 1.45f, 0), 0.6f, 0.13f),
            Limb(root, "arm-r", clothes, new Vector3(0.31f, 1.45f, 0), 0.6f, 0.13f),
            Limb(root, "leg-l", trousers, new Vector3(-0.12f, 0.87f, 0), 0.87f, 0.17f),
            Limb(root, "leg-r", trousers, new Vector3(0.12f, 0.87f, 0), 0.87f, 0.17f),
        };
        root.AddComponent(new LimbSwing { Limbs = limbs, Source = source, SwingWhileEnabled = swingWhileEnabled, HideWhenArrived = hideWhenArrived });
        root.AddComponent(new ContactShadow { Size = new Vector2(1.2f, 1.2f), Darkness = 0.6f });
        return root;
    }

    /// <summary>A seated passenger seen through the bus windows: two boxes, its root at seat height.</summary>
    public SceneObject Seated(string name, int look)
    {
        var root = new SceneObject(name);
        Part(root, "body", _pal.Solid(Palette.Clothes[look % Palette.Clothes.Length]), new Vector3(0, 0.32f, 0), new Vector3(0.44f, 0.6f, 0.3f));
        Part(root, "head", _pal.Solid(Palette.Skin[look % Palette.Skin.Length]), new Vector3(0, 0.78f, 0), new Vector3(0.24f, 0.26f, 0.24f));
        return root;
    }

    private static void Part(SceneObject parent, string name, Material mat, Vector3 at, Vector3 size)
    {
        var o = parent.Add(new SceneObject(name));
        o.Transform.LocalPosition = at;
        // The size goes into the renderer's offset, leaving the object's own transform unscaled.
        o.AddComponent(new MeshRenderer(Mesh.Box, mat)).Offset = Matrix4x4.CreateScale(size);
    }

    private static SceneObject Limb(SceneObject parent, string name, Material mat, Vector3 pivot, float length, float thick)
    {
        var o = parent.Add(new SceneObject(name));
        o.Transform.LocalPosition = pivot;
        // Scaling comes first, then the shift by half the length, which puts the box's top at the
        // pivot. A 0.87 leg drops 0.435 and ends at the ground; in the reverse order the shift
        // would be scaled too.
        o.AddComponent(new MeshRenderer(Mesh.Box, mat)).Offset =
            Matrix4x4.CreateScale(thick, length, thick) * Matrix4x4.CreateTranslation(0, -length / 2, 0);
        return o;
    }
}
