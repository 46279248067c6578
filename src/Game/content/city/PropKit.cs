using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// The town's thin props (lamp posts, sign posts, signal poles, tree trunks), each an object of its own
/// with a renderer per material, listed in one <see cref="ThinProps"/> so the window can fade the one
/// standing between the chase camera and the bus. They batch apart from the town's big meshes
/// (<see cref="MeshRenderer.Restless"/>), so a prop fading does not make the renderer rebuild those.
/// </summary>
internal sealed class PropKit
{
    private readonly SceneObject _root;

    private readonly Swatches _swatches;

    /// <param name="parent">what the props stand under</param>
    /// <param name="swatches">the town's colour swatches, so a prop of several plain colours is one shape</param>
    /// <param name="painted">the material that samples them</param>
    public PropKit(SceneObject parent, Swatches swatches, Material painted)
    {
        _root = parent.Add(new SceneObject("thin props"));
        Props = _root.AddComponent(new ThinProps());
        _swatches = swatches;
        Painted = painted;
    }

    public ThinProps Props { get; }

    /// <summary>The material of shapes painted from the swatches (<see cref="Paint"/>).</summary>
    public Material Painted { get; }

    /// <summary>Adds to <paramref name="kit"/>, in <paramref name="colour"/> from the swatches.</summary>
    public MeshKit Paint(MeshKit kit, Rgba colour, Action<MeshKit> add)
    {
        kit.FixedUv = _swatches.Uv(colour);
        add(kit);
        kit.FixedUv = null;
        return kit;
    }

    /// <summary>One prop drawn from its parts.</summary>
    public void Add(string name, params (MeshKit Kit, Material Material)[] parts) => Add(name, parts, []);

    /// <summary>One prop drawn from its parts and faded with renderers made elsewhere (a signal's lit lenses).</summary>
    public void Add(string name, (MeshKit Kit, Material Material)[] parts, MeshRenderer[] with)
    {
        var o = _root.Add(new SceneObject(name));
        var renderers = new MeshRenderer[parts.Length + with.Length];
        for (var i = 0; i < parts.Length; i++)
            renderers[i] = o.AddComponent(new MeshRenderer(parts[i].Kit.Build(name), parts[i].Material) { Restless = true });
        with.CopyTo(renderers, parts.Length);
        Props.Add(renderers);
    }
}
