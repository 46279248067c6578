using System.Numerics;

namespace CityBus.Engine;

/// <summary>
/// Thin things standing in the town (lamp posts, sign posts, signal poles, tree trunks) that the chase
/// camera cannot always keep off its view of the bus: it pulls in for solid bulk, but a pole beside its
/// line, or one within its closest distance, would still stand in the middle of the picture. Each is drawn
/// by renderers of its own, and the ones between the camera and the bus are drawn faded. Only the drawing
/// asks (<see cref="Fade"/>), so a headless frame never pays for it; the props are sorted into ground cells
/// once, so a frame looks at the few cells along the line and allocates nothing.
/// </summary>
public sealed class ThinProps : Component
{
    /// <summary>How much of a faded prop still shows: enough to see where it stands, not to hide the bus.</summary>
    public const float FadedOpacity = 0.3f;
    /// <summary>How quickly a prop fades out and back in, per second.</summary>
    public const float FadeRate = 4f;
    /// <summary>Half the width of the view kept clear from the camera to the middle of the bus, m: about half a bus.</summary>
    public const float ViewRadius = 1.2f;
    private const float CellSize = 8f;

    private sealed class Prop(MeshRenderer[] renderers)
    {
        public readonly MeshRenderer[] Renderers = renderers;
        public Vector3 Min, Max;
        public float Opacity = 1f;
        public int Seen;
        public bool Fading;
    }

    private readonly List<Prop> _props = new();
    // The props in each ground cell (a prop is in every cell its box touches), and those fading out or back in.
    private List<int>[] _cells = [];
    private int _columns, _rows;
    private Vector2 _origin;
    private readonly List<int> _fading = new(32);
    private int _stamp;

    /// <summary>How many props there are.</summary>
    public int Count => _props.Count;

    /// <summary>Adds one prop: the renderers that draw it, faded together. Build time only.</summary>
    public void Add(params MeshRenderer[] renderers)
    {
        _props.Add(new Prop(renderers));
        _cells = [];
    }

    /// <summary>How opaque prop <paramref name="index"/> is drawn now (1: fully).</summary>
    public float OpacityOf(int index) => _props[index].Opacity;

    /// <summary>
    /// Fades the props that stand within <see cref="ViewRadius"/> of the line from the camera at
    /// <paramref name="eye"/> to <paramref name="subject"/> (the middle of the bus it follows), and brings
    /// back the ones the line has left, <paramref name="dt"/> seconds on from the last call.
    /// </summary>
    public void Fade(Vector3 eye, Vector3 subject, float dt)
    {
        if (_props.Count == 0) return;
        if (_cells.Length == 0) Sort();
        _stamp++;
        var grow = new Vector3(ViewRadius);
        var min = Vector3.Min(eye, subject) - grow;
        var max = Vector3.Max(eye, subject) + grow;
        int x0 = Column(min.X), x1 = Column(max.X), z0 = Row(min.Z), z1 = Row(max.Z);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var cell = _cells[x * _rows + z];
                for (var k = 0; k < cell.Count; k++)
                {
                    var i = cell[k];
                    var p = _props[i];
                    if (p.Seen == _stamp || !Overlaps(p, min, max) || !OnLine(p, eye, subject)) continue;
                    p.Seen = _stamp;
                    if (p.Fading) continue;
                    p.Fading = true;
                    _fading.Add(i);
                }
            }
        for (var k = _fading.Count - 1; k >= 0; k--)
        {
            var p = _props[_fading[k]];
            var onLine = p.Seen == _stamp;
            p.Opacity = Steps.Towards(p.Opacity, onLine ? FadedOpacity : 1f, FadeRate * dt);
            foreach (var r in p.Renderers) r.Opacity = p.Opacity;
            if (!onLine && p.Opacity >= 1f)
            {
                p.Fading = false;
                _fading[k] = _fading[^1];
                _fading.RemoveAt(_fading.Count - 1);
            }
        }
    }

    private static bool Overlaps(Prop p, Vector3 min, Vector3 max) =>
        p.Min.X <= max.X && p.Max.X >= min.X && p.Min.Y <= max.Y && p.Max.Y >= min.Y && p.Min.Z <= max.Z && p.Max.Z >= min.Z;

    /// <summary>Whether the view's width round the line meets the prop's box, counting one right beside the lens.</summary>
    private static bool OnLine(Prop p, Vector3 eye, Vector3 subject)
    {
        var box = new Obb { Center = (p.Min + p.Max) / 2, X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ, Half = (p.Max - p.Min) / 2 + new Vector3(ViewRadius) };
        return box.SegmentEnter(eye, subject) is not null;
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _origin.X) / CellSize), 0, _columns - 1);
    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _origin.Y) / CellSize), 0, _rows - 1);

    /// <summary>Takes each prop's box from its meshes where they stand, and sorts the props into ground cells.</summary>
    private void Sort()
    {
        Vector3 all0 = new(float.MaxValue), all1 = new(float.MinValue);
        foreach (var p in _props)
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var r in p.Renderers)
            {
                var world = r.Offset * r.Object.Transform.WorldMatrix;
                foreach (var v in Corners(r.Mesh))
                {
                    var w = Vector3.Transform(v, world);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
            }
            (p.Min, p.Max) = (min, max);
            all0 = Vector3.Min(all0, min);
            all1 = Vector3.Max(all1, max);
        }
        _origin = new Vector2(all0.X, all0.Z);
        _columns = Math.Max(1, (int)MathF.Ceiling((all1.X - all0.X) / CellSize) + 1);
        _rows = Math.Max(1, (int)MathF.Ceiling((all1.Z - all0.Z) / CellSize) + 1);
        _cells = new List<int>[_columns * _rows];
        for (var c = 0; c < _cells.Length; c++) _cells[c] = new List<int>();
        for (var i = 0; i < _props.Count; i++)
        {
            var p = _props[i];
            for (var x = Column(p.Min.X); x <= Column(p.Max.X); x++)
                for (var z = Row(p.Min.Z); z <= Row(p.Max.Z); z++) _cells[x * _rows + z].Add(i);
        }
    }

    /// <summary>The points whose box holds the mesh: its vertices, or a unit primitive's corners.</summary>
    private static IEnumerable<Vector3> Corners(Mesh mesh)
    {
        if (mesh.Kind == MeshKind.Custom) return mesh.Vertices;
        return [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, 0.5f)];
    }
}
