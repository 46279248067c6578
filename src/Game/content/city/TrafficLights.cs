using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// Traffic lights at the town's inner junctions, where the busiest streets cross: a signal that holds
/// traffic and the bus, and on each approach a pole with red, amber and green lenses facing the
/// drivers coming in.
/// </summary>
internal static class TrafficLights
{
    internal static readonly (SignalLight Light, Rgba Lit, Rgba Dark, float Height)[] Lamps =
    [
        (SignalLight.Red, Rgba.Hex(0xff3b30), Rgba.Hex(0x3a1512), 3.55f),
        (SignalLight.Amber, Rgba.Hex(0xffb020), Rgba.Hex(0x3a2a10), 3.1f),
        (SignalLight.Green, Rgba.Hex(0x34e070), Rgba.Hex(0x123a20), 2.65f),
    ];

    /// <summary>Junctions with signals: every one that is not on the town's edge.</summary>
    public static IEnumerable<Node> Junctions()
    {
        for (var i = 1; i < CityData.Streets - 1; i++)
            for (var j = 1; j < CityData.Streets - 1; j++)
                yield return new Node(i, j);
    }

    /// <summary>Where each pole stands on the ground: on the driver's right before the junction, for every approach of every signal.</summary>
    public static IEnumerable<(Node Junction, Vector3 Heading, Vector3 At)> Poles() =>
        from n in Junctions()
        from d in RoadGeometry.Headings
        select (n, d, CityData.At(n) + PoleCorner(d));

    /// <summary>The solid part of a pole, as the bus and traffic meet it: the post and the head on it.</summary>
    public static readonly Vector3 PoleSolid = new(0.25f, 3.8f, 0.25f);

    /// <summary>
    /// Where a pole stands from the junction's centre: beside the stop line, back on the verge behind the
    /// paving, where a 12 m bus swinging wide over the corner in a right turn does not reach it.
    /// </summary>
    private const float PoleAlong = CityData.HalfRoad + 2.5f, PoleAside = CityData.SidewalkEdge + 0.6f;

    private static Vector3 PoleCorner(Vector3 d) => d * PoleAlong - RoadGeometry.RightOf(d) * PoleAside;

    private static readonly Vector3 PoleSize = new(0.15f, 3.2f, 0.15f), HeadSize = new(0.5f, 1.4f, 0.35f), LensSize = new(0.34f, 0.34f, 0.06f);
    /// <summary>A lit lens: a flat square facing the approach (after <see cref="LensSize"/>, which it is made from).</summary>
    internal static readonly Matrix4x4 LampSize = Matrix4x4.CreateScale(LensSize);
    private const float PoleMiddle = 1.6f, HeadMiddle = 3.1f, LensOut = 0.2f, GlowOut = 0.24f;

    private static readonly Rgba HeadColour = Rgba.Hex(0x1c1f24);

    /// <summary>
    /// The signals, and each pole with its head and dark lenses as one painted thin prop (faded out of the
    /// camera's view with its lit lenses); the lit lenses are shapes of their own, which the signal switches.
    /// </summary>
    internal static void Place(SceneObject root, Palette pal, PropKit props)
    {
        foreach (var n in Junctions())
        {
            var signal = root.Add(new SceneObject($"signal {n.I} {n.J}"));
            var centre = CityData.At(n);
            signal.Transform.Position = centre;
            // Neighbours change at different moments, so a green wave is not guaranteed.
            signal.AddComponent(new TrafficSignal { Radius = CityData.HalfRoad, Offset = 7f * (n.I + 2 * n.J) });
            var lit = signal.AddComponent(new SignalHeads());
            foreach (var d in RoadGeometry.Headings)
            {
                // On the driver's right before the junction, its lenses turned to face them.
                var corner = PoleCorner(d);
                var yaw = RoadGeometry.YawOf(d);
                var shape = new MeshKit();
                props.Paint(shape, Palette.Steel, k => k.Box(centre + corner + new Vector3(0, PoleMiddle, 0), PoleSize, yaw, bottom: false));
                props.Paint(shape, HeadColour, k => k.Box(centre + corner + new Vector3(0, HeadMiddle, 0), HeadSize, yaw));
                var glows = new MeshRenderer[Lamps.Length];
                for (var k = 0; k < Lamps.Length; k++)
                {
                    var (light, on, dark, h) = Lamps[k];
                    props.Paint(shape, dark, kit => kit.Box(centre + corner + new Vector3(0, h, 0) + d * LensOut, LensSize, yaw));
                    // The lit lens sits just in front of the dark one and shrinks to nothing when off,
                    // so every lens's material is drawn from the first frame.
                    var glow = signal.Add(new SceneObject("signal glow"));
                    glow.Transform.LocalPosition = corner + new Vector3(0, h, 0) + d * GlowOut;
                    glow.Transform.LocalRotation = RoadGeometry.Facing(d);
                    lit.Add(glows[k] = glow.AddComponent(new MeshRenderer(Mesh.Box, pal.Glow(on)) { Restless = true }), light, -d);
                }
                props.Add("signal pole", [(shape, props.Painted)], glows);
            }
        }
    }
}

/// <summary>Lights the lamp of each head that its signal shows to the traffic it faces.</summary>
internal sealed class SignalHeads : Component, IFrameUpdate
{
    private static readonly Matrix4x4 Off = Matrix4x4.CreateScale(0f);
    private readonly List<(MeshRenderer Lamp, SignalLight Light, Vector3 Heading)> _lamps = new();
    private TrafficSignal? _signal;
    private (SignalLight, SignalLight)? _lit;

    public void Add(MeshRenderer lamp, SignalLight light, Vector3 heading) => _lamps.Add((lamp, light, heading));

    // Lit as the lights stand when the scene starts, so the first frame drawn already shows them
    // right: a lamp that changes on the second frame would be drawn as a moving shape from then on.
    protected override void Start() => Light();

    public void FrameUpdate(float dt) => Light();

    private void Light()
    {
        _signal ??= Object.GetComponent<TrafficSignal>();
        if (_signal is null) return;
        // The lamps change only when the lights do, a few times a cycle.
        var now = _signal.Lights();
        if (_lit == now) return;
        _lit = now;
        foreach (var (lamp, light, heading) in _lamps)
            lamp.Offset = (TrafficSignal.AlongX(heading) ? now.AlongX : now.AlongZ) == light ? TrafficLights.LampSize : Off;
    }
}
