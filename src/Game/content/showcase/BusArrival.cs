using System.Numerics;
using CityBus.Engine;

namespace CityBus.Game.Content;

/// <summary>
/// A bus as it is drawn and nothing more: the same meshes and paint as the real one, no body, no
/// colliders, no sounds, no mission. A bus swap acts with these, so the new bus can be seen coming
/// before the swap and the old one is still standing after it.
/// </summary>
public static class BusDouble
{
    /// <summary>A drawn copy of what <paramref name="bus"/> shows of its body at build time, hidden, under <paramref name="parent"/>.</summary>
    public static SceneObject Build(SceneObject parent, SceneObject bus, string name)
    {
        var root = parent.Add(new SceneObject(name));
        Copy(bus.Child("/6"), root.Add(new SceneObject("body")));
        Draw(root, false);
        return root;
    }

    private static void Copy(SceneObject from, SceneObject to)
    {
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        foreach (var r in from.GetComponents<MeshRenderer>())
            if (r.Enabled) to.AddComponent(new MeshRenderer(r.Mesh, r.Material) { Offset = r.Offset });
        foreach (var child in from.Children)
            if (child.ActiveSelf) Copy(child, to.Add(new SceneObject(child.Name)));
    }

    /// <summary>Shows or hides the copy's drawing (build time; the staging keeps its renderers by <see cref="SubtreeRenderers"/>).</summary>
    public static void Draw(SceneObject root, bool on)
    {
        foreach (var o in root.SelfAndDescendants())
            foreach (var r in o.GetComponents<MeshRenderer>()) r.Enabled = on;
    }
}

/// <summary>
/// The staging of a bus swap. While the swap's notice is up, the new bus (its double) comes up the
/// other lane from behind the waiting bus, overtakes it and pulls in ahead, where the real new bus will
/// stand; at the swap the double gives way to the real bus, and the old bus's double stays where the
/// old bus stood until the new one has driven off. Only doubles move; the real buses are where the
/// sequences put them.
/// </summary>
public sealed class BusArrival : Component, IFrameUpdate
{
    /// <summary>Metres behind the waiting bus the new one starts from.</summary>
    public const float From = 45f;
    /// <summary>Seconds of the drive in; the swap comes 8 s after the notice.</summary>
    public const float Drive = 6.5f;
    /// <summary>Metres the new bus drives off before the old bus's double is put away.</summary>
    public const float Gone = 25f;

    public SceneObject[] Buses { get; set; } = [];
    /// <summary>One double per bus variant.</summary>
    public SceneObject[] Doubles { get; set; } = [];
    /// <summary>The swap's notice: shown while the new bus is on its way.</summary>
    public SceneObject? When { get; set; }
    /// <summary>The offers that end in a swap: the panel, the variant it brings and where that bus stands.</summary>
    public (SceneObject Panel, int Variant, SceneObject Place)[] Offers { get; set; } = [];
    /// <summary>Metres to the left of the lane the overtaking bus drives.</summary>
    public float Overtake { get; set; } = 3.6f;

    private int _offer = -1;
    private bool _whenWas;
    private float _t;
    private int _old = -1, _new = -1;
    private Vector3 _start, _wait, _place, _forward, _left, _oldPos;
    private Quaternion _oldRot;
    private bool _swapped;
    private readonly List<SubtreeRenderers> _drawn = new();

    /// <summary>The bus swap is being staged: the camera frames <see cref="Focus"/>, both buses.</summary>
    public bool Staging { get; private set; }
    /// <summary>Between the waiting bus and where the new one pulls in.</summary>
    public Vector3 Focus { get; private set; }
    /// <summary>The way the buses face.</summary>
    public Vector3 Forward => _forward;

    public void FrameUpdate(float dt)
    {
        for (var k = 0; k < Offers.Length; k++)
            if (Offers[k].Panel.ActiveInHierarchy) _offer = k;
        var when = When is { ActiveInHierarchy: true };
        var active = SceneObject.IndexOfActive(Buses);
        if (when && !_whenWas && _offer >= 0 && active >= 0) Begin(active);
        _whenWas = when;
        if (!Staging) return;
        _t += dt;
        if (!_swapped && active == _new) Swap();
        if (!_swapped)
        {
            var (pos, rot) = Along(_t);
            Place(_new, pos, rot, true);
        }
        else if (Vector3.Distance(Buses[_new].Transform.Position, _place) > Gone || active != _new) End();
    }

    private void Begin(int active)
    {
        var (_, variant, place) = Offers[_offer];
        if (variant == active) return;
        _old = active;
        _new = variant;
        var t = Buses[active].Transform;
        _forward = t.Forward;
        _left = -t.Right;
        _oldPos = t.Position;
        _oldRot = t.Rotation;
        _place = place.Transform.Position;
        _wait = _oldPos + _left * Overtake;
        _start = _wait - _forward * From;
        Focus = (_oldPos + _place) / 2;
        _t = 0;
        _swapped = false;
        Staging = true;
    }

    /// <summary>Up the other lane to beside the waiting bus, on past it, then in to its place.</summary>
    private (Vector3, Quaternion) Along(float t)
    {
        var u = Math.Clamp(t / Drive, 0f, 1f);
        // Eased: it comes in at speed and draws up gently.
        var s = 1 - (1 - u) * (1 - u);
        var ahead = _place + _left * Overtake - _forward * 8f;
        Vector3 pos;
        if (s < 0.7f) pos = Vector3.Lerp(_start, ahead, s / 0.7f);
        else
        {
            var w = (s - 0.7f) / 0.3f;
            var side = w * w * (3 - 2 * w);
            pos = Vector3.Lerp(ahead, _place, w) + _left * Overtake * ((1 - side) - (1 - w));
        }
        // It steers in as it pulls over.
        var steer = s is > 0.7f and < 1f ? -0.18f * MathF.Sin((s - 0.7f) / 0.3f * MathF.PI) : 0f;
        return (pos, _oldRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer));
    }

    private void Swap()
    {
        _swapped = true;
        Place(_new, default, default, false);
        Place(_old, _oldPos, _oldRot, true);
    }

    private void End()
    {
        Staging = false;
        if (_old >= 0) Place(_old, default, default, false);
        if (_new >= 0) Place(_new, default, default, false);
        _offer = -1;
    }

    private void Place(int variant, Vector3 pos, Quaternion rot, bool drawn)
    {
        var d = Doubles[variant];
        SubtreeRenderers.At(_drawn, variant, d).SetEnabled(drawn);
        if (!drawn) return;
        d.Transform.Position = pos;
        d.Transform.Rotation = rot;
    }
}
