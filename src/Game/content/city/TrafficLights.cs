using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Traffic lights at the town's inner junctions, where the busiest streets cross: a signal that holds
/// traffic and the bus, and on each approach a pole with red, amber and green lamps facing the
/// drivers coming in.
/// </summary>
internal static class TrafficLights
{
    private static readonly (SignalLight Light, Rgba Lit, Rgba Dark, float Height)[] Lamps =
    [
        (SignalLight.Red, Rgba.Hex(0xff3b30), Rgba.Hex(0x3a1512), 3.55f),
        (SignalLight.Amber, Rgba.Hex(0xffb020), Rgba.Hex(0x3a2a10), 3.1f),
        (SignalLight.Green, Rgba.Hex(0x34e070), Rgba.Hex(0x123a20), 2.65f),
    ];

    /// <summary>A lamp's lens: a flat square facing the approach.</summary>
    internal static readonly Matrix4x4 LampSize = Matrix4x4.CreateScale(0.34f, 0.34f, 0.06f);

    /// <summary>Junctions with signals: every one that is not on the town's edge.</summary>
    public static IEnumerable<Node> Junctions()
    {
        for (var i = 1; i < CityData.Streets - 1; i++)
            for (var j = 1; j < CityData.Streets - 1; j++)
                yield return new Node(i, j);
    }

    public static void Place(SceneObject root, Palette pal)
    {
        foreach (var n in Junctions())
        {
            var signal = root.Add(new SceneObject($"signal {n.I} {n.J}"));
            signal.Transform.Position = CityData.At(n);
            // Neighbours change at different moments, so a green wave is not guaranteed.
            signal.AddComponent(new TrafficSignal { Radius = CityData.HalfRoad, Offset = 7f * (n.I + 2 * n.J) });
            var heads = signal.AddComponent(new SignalHeads());
            foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                // On the driver's right before the junction, its lamps turned to face them.
                var post = signal.Add(new SceneObject("signal post"));
                post.Transform.LocalPosition = d * (CityData.HalfRoad + 1.2f) - RoadGeometry.RightOf(d) * (CityData.HalfRoad + 0.8f);
                post.Transform.LocalRotation = RoadGeometry.Facing(d);
                Part(post, "signal pole", new Vector3(0, 1.6f, 0), pal.Solid(Palette.Steel), Matrix4x4.CreateScale(0.15f, 3.2f, 0.15f));
                Part(post, "signal head", new Vector3(0, 3.1f, 0), pal.Solid(Rgba.Hex(0x1c1f24)), Matrix4x4.CreateScale(0.5f, 1.4f, 0.35f));
                foreach (var (light, lit, dark, h) in Lamps)
                {
                    Part(post, "signal lamp", new Vector3(0, h, -0.2f), pal.Solid(dark), LampSize);
                    // The lit lamp sits just in front of the dark one and shrinks to nothing when off,
                    // so every lamp's material is drawn from the first frame.
                    heads.Add(Part(post, "signal glow", new Vector3(0, h, -0.24f), pal.Glow(lit), LampSize), light, -d);
                }
            }
        }
    }

    private static MeshRenderer Part(SceneObject post, string name, Vector3 at, Material material, Matrix4x4 size)
    {
        var o = post.Add(new SceneObject(name));
        o.Transform.LocalPosition = at;
        var r = o.AddComponent(new MeshRenderer(Mesh.Box, material));
        r.Offset = size;
        return r;
    }
}

/// <summary>Lights the lamp of each head that its signal shows to the traffic it faces.</summary>
internal sealed class SignalHeads : Component, IFrameUpdate
{
    private static readonly Matrix4x4 Off = Matrix4x4.CreateScale(0f);
    private readonly List<(MeshRenderer Lamp, SignalLight Light, Vector3 Heading)> _lamps = new();
    private TrafficSignal? _signal;

    public void Add(MeshRenderer lamp, SignalLight light, Vector3 heading) => _lamps.Add((lamp, light, heading));

    // Lit as the lights stand when the scene starts, so the first frame drawn already shows them
    // right: a lamp that changes on the second frame would be drawn as a moving shape from then on.
    protected override void Start() => Light();

    public void FrameUpdate(float dt) => Light();

    private void Light()
    {
        _signal ??= Object.GetComponent<TrafficSignal>();
        if (_signal is null) return;
        foreach (var (lamp, light, heading) in _lamps)
            lamp.Offset = _signal.LightFor(heading) == light ? TrafficLights.LampSize : Off;
    }
}
