using System.Numerics;

namespace CityBus.Engine;

/// <summary>
/// The player's UI size (1 = as laid out, 1.5 = half as large again) worked out for one scene: each block
/// grows around its anchor as far as the size asks, but no further than its room holds, and the blocks
/// that stay up while the player drives (the read-outs, the buttons, the map) never grow into each other.
/// Cards that dim the scene each grow on their own: nothing behind them can be touched meanwhile.
/// Drawing and the pointer both go through the same zoom, so a button is hit where it is drawn; the
/// buttons themselves keep their reference rectangles, so the game, the autopilot and replays see the
/// same layout at every size.
/// </summary>
public sealed class UiSizing
{
    /// <summary>What a grown block keeps clear of the canvas edge.</summary>
    public const float Margin = 8f;
    /// <summary>What grown blocks keep between them (or what they had, if that was less).</summary>
    public const float Gap = 12f;
    /// <summary>Blocks grow together in steps this fine.</summary>
    private const float Step = 0.01f;
    /// <summary>A block whose gaps to both sides of its room differ by less than this share of the room is centred.</summary>
    private const float MiddleBand = 0.1f;

    /// <summary>Where a pointer that is over no block is sent: outside every rectangle.</summary>
    public static readonly Vector2 Nowhere = new(-1, -1);

    /// <summary>A piece of UI that grows as one, with its extent in the reference layout.</summary>
    public sealed class Block(SceneObject obj, UiRect extent, bool modal, bool hasButtons)
    {
        public SceneObject Object { get; } = obj;
        public UiRect Extent { get; } = extent;
        /// <summary>Dims the scene: grows on its own.</summary>
        public bool Modal { get; } = modal;
        /// <summary>Holds buttons: where it meets a block without, the other gives way.</summary>
        public bool HasButtons { get; } = hasButtons;
        /// <summary>Not the game's: drawn over it by the window, where it always is.</summary>
        internal bool Fixed { get; init; }
        /// <summary>Only pictures: scenery, which gives way to text and buttons and, at its own size, may be stood in front of.</summary>
        public bool Scenery { get; init; }
        public UiZoom Zoom { get; internal set; } = UiZoom.None;
        public UiRect Shown => Zoom.Map(Extent);
        internal UiRect Room;
        internal UiAnchor X, Y;
        internal float Fit { get; set; }
    }

    private readonly Dictionary<SceneObject, Block> _byObject = new();
    /// <summary>Objects that would start a block but hold nothing drawn (keys alone).</summary>
    private readonly HashSet<SceneObject> _empty = new();
    /// <summary>Blocks that are up but show nothing now (all their parts switched off).</summary>
    private readonly HashSet<SceneObject> _hidden = new();

    private UiSizing(Scene? scene, float size) => (Scene, Size) = (scene, size);

    public Scene? Scene { get; }
    public float Size { get; }
    /// <summary>Every block of the scene in drawing order.</summary>
    public List<Block> Blocks { get; } = new();

    /// <summary>The canvas as laid out: nothing grows.</summary>
    public static UiSizing Plain(Scene? scene) => new(scene, 1f);

    /// <summary>
    /// Works out the blocks of <paramref name="scene"/>: those drawn now, or with <paramref name="shownOnly"/>
    /// off every block as if all were up at once (the most crowded the screen can be).
    /// </summary>
    /// <param name="fixedAreas">What is drawn over the game outside its UI that nothing may grow into (the on-screen wheel and pedals).</param>
    public static UiSizing Measure(Scene? scene, float size, bool shownOnly = true, IReadOnlyList<UiRect>? fixedAreas = null)
    {
        var sizing = new UiSizing(scene, size) { _fixed = fixedAreas?.ToArray() ?? [] };
        if (scene is null || size <= 1f) return sizing;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) sizing.Collect(roots[i], false, shownOnly);
        foreach (var b in sizing.Blocks) Prepare(b);
        foreach (var b in sizing.Blocks.Where(b => b.Modal)) b.Zoom = Place(b, Math.Min(size, b.Fit));
        var outside = new SceneObject("fixed");
        var shared = sizing.Blocks.Where(b => !b.Modal).Concat(sizing._fixed.Select(r => new Block(outside, r, false, true) { Fixed = true, Fit = 1f }));
        Grow(shared.ToList(), size);
        return sizing;
    }

    private UiRect[] _fixed = [];

    /// <summary>Whether the same blocks are up as when this was worked out: then it still holds. Runs every frame.</summary>
    public bool StillHolds(Scene? scene, float size, IReadOnlyList<UiRect>? fixedAreas = null)
    {
        if (!ReferenceEquals(scene, Scene) || size != Size || !SameAreas(fixedAreas)) return false;
        if (scene is null || size <= 1f) return true;
        var n = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (!Same(roots[i], false, ref n)) return false;
        return n == Blocks.Count;
    }

    private bool SameAreas(IReadOnlyList<UiRect>? areas)
    {
        if ((areas?.Count ?? 0) != _fixed.Length) return false;
        for (var i = 0; i < _fixed.Length; i++)
            if (areas![i] != _fixed[i]) return false;
        return true;
    }

    // Index loops: this runs every frame, and interface enumerators are garbage.
    private bool Same(SceneObject obj, bool inside, ref int n)
    {
        if (!obj.ActiveInHierarchy) return true;
        if (StartsBlock(obj) || (!inside && HasUi(obj)))
        {
            if (_byObject.TryGetValue(obj, out var block))
            {
                if (n >= Blocks.Count || Blocks[n] != block || !Shows(obj)) return false;
                n++;
                inside = true;
            }
            else if (_hidden.Contains(obj))
            {
                if (Shows(obj)) return false;
                inside = true;
            }
            else if (!_empty.Contains(obj)) return false;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (!Same(children[i], inside, ref n)) return false;
        return true;
    }

    /// <summary>Whether anything of the block is drawn now: a card whose parts are all switched off (a title shown for a few seconds) takes no room.</summary>
    private static bool Shows(SceneObject top)
    {
        var components = top.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement { Enabled: true, Rect: { W: > 0, H: > 0 } } and not UiButton { Drawn: false }) return true;
        var children = top.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy && !StartsBlock(children[i]) && Shows(children[i])) return true;
        return false;
    }

    private static bool HasUi(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement) return true;
        return false;
    }

    private static bool StartsBlock(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiBlock or UiPanel { DimsScene: true }) return true;
        return false;
    }

    /// <summary>A rectangle that is the whole canvas: a backdrop or a dimming layer, drawn as it is at every size.</summary>
    public static bool IsScreen(UiRect r) => r.X <= 0 && r.Y <= 0 && r.X + r.W >= UiCanvas.Width && r.Y + r.H >= UiCanvas.Height;

    /// <summary>The zoom of the block this object starts, if it starts one.</summary>
    public bool TryZoom(SceneObject obj, out UiZoom zoom)
    {
        var found = _byObject.TryGetValue(obj, out var block);
        zoom = found ? block!.Zoom : UiZoom.None;
        return found;
    }

    /// <summary>The zoom an object is drawn at: that of the block it is in.</summary>
    public UiZoom ZoomOf(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (_byObject.TryGetValue(o, out var block)) return block.Zoom;
        return UiZoom.None;
    }

    /// <summary>
    /// Where a point on the canvas is in the reference layout: in the topmost block shown under it that
    /// clicks can reach (a dimming card hides everything before it), else <see cref="Nowhere"/>.
    /// </summary>
    public Vector2 ToLayout(Vector2 canvas)
    {
        if (Blocks.Count == 0 || Scene is null) return canvas;
        Block? under = null;
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++) Under(roots[i], canvas, ref under);
        return under is null ? Nowhere : under.Zoom.Unmap(canvas);
    }

    private void Under(SceneObject obj, Vector2 canvas, ref Block? under)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (UiDispatch.IsModal(components[i])) under = null;
        if (_byObject.TryGetValue(obj, out var block) && block.Shown.Contains(canvas)) under = block;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Under(children[i], canvas, ref under);
    }

    /// <param name="inside">Under the start of a block, shown or not: nothing here starts one of its own unless marked.</param>
    private void Collect(SceneObject obj, bool inside, bool shownOnly)
    {
        if (shownOnly && !obj.ActiveInHierarchy) return;
        if (StartsBlock(obj) || (!inside && HasUi(obj)))
        {
            if (Extent(obj) is not { } e) _empty.Add(obj);
            else if (shownOnly && !Shows(obj))
            {
                _hidden.Add(obj);
                inside = true;
            }
            else
            {
                var block = new Block(obj, e, obj.Components.Any(c => c is UiPanel { DimsScene: true }), HasButtons(obj))
                {
                    Scenery = Members(obj).All(o => o.Components.All(c => c is not UiElement or UiImage)),
                };
                Blocks.Add(block);
                _byObject[obj] = block;
                inside = true;
            }
        }
        foreach (var child in obj.Children) Collect(child, inside, shownOnly);
    }

    /// <summary>Everything the block holds, down to the blocks inside it.</summary>
    private static IEnumerable<SceneObject> Members(SceneObject top)
    {
        yield return top;
        foreach (var child in top.Children)
        {
            if (StartsBlock(child)) continue;
            foreach (var o in Members(child)) yield return o;
        }
    }

    private static UiRect? Extent(SceneObject top)
    {
        UiRect? extent = null;
        foreach (var o in Members(top))
            foreach (var e in o.Components.OfType<UiElement>())
            {
                var r = e.Rect;
                if (r.W <= 0 || r.H <= 0 || IsScreen(r)) continue;
                extent = extent is { } x ? Union(x, r) : r;
            }
        return extent;
    }

    private static bool HasButtons(SceneObject top) => Members(top).Any(o => o.Components.Any(c => c is UiButton { Drawn: true }));

    private static void Prepare(Block b)
    {
        var mark = b.Object.GetComponent<UiBlock>();
        b.Room = mark?.Room ?? new UiRect(Margin, Margin, UiCanvas.Width - 2 * Margin, UiCanvas.Height - 2 * Margin);
        b.X = Resolve(mark?.AnchorX ?? UiAnchor.Auto, b.Extent.X - b.Room.X, b.Room.X + b.Room.W - b.Extent.X - b.Extent.W, b.Room.W);
        b.Y = Resolve(mark?.AnchorY ?? UiAnchor.Auto, b.Extent.Y - b.Room.Y, b.Room.Y + b.Room.H - b.Extent.Y - b.Extent.H, b.Room.H);
        b.Fit = Math.Max(1f, Math.Min(b.Room.W / b.Extent.W, b.Room.H / b.Extent.H));
    }

    private static UiAnchor Resolve(UiAnchor asked, float before, float after, float room)
    {
        if (asked != UiAnchor.Auto) return asked;
        if (MathF.Abs(before - after) <= MiddleBand * room) return UiAnchor.Middle;
        return before < after ? UiAnchor.Start : UiAnchor.End;
    }

    /// <summary>The block grown by <paramref name="scale"/> around its anchor, then moved back inside its room if it left it.</summary>
    internal static UiZoom Place(Block b, float scale)
    {
        if (scale <= 1f) return UiZoom.None;
        var x = Along(b.X, b.Extent.X, b.Extent.W, b.Room.X, b.Room.W, scale);
        var y = Along(b.Y, b.Extent.Y, b.Extent.H, b.Room.Y, b.Room.H, scale);
        return new UiZoom(scale, new Vector2(x - b.Extent.X * scale, y - b.Extent.Y * scale));
    }

    private static float Along(UiAnchor anchor, float at, float length, float roomAt, float roomLength, float scale)
    {
        var pivot = anchor switch { UiAnchor.Start => roomAt, UiAnchor.End => roomAt + roomLength, _ => roomAt + roomLength / 2 };
        var moved = pivot + (at - pivot) * scale;
        return Math.Clamp(moved, roomAt, Math.Max(roomAt, roomAt + roomLength - length * scale));
    }

    /// <summary>
    /// Grows the blocks that share the screen together, step by step. Where two would meet, a picture gives
    /// way to text and text to buttons (down to its own size); blocks of a kind both stop where they were.
    /// </summary>
    private static void Grow(List<Block> blocks, float size)
    {
        var apart = new List<(Block, Block, float)>();
        for (var i = 0; i < blocks.Count; i++)
            for (var j = i + 1; j < blocks.Count; j++)
                if (Apart(blocks[i].Extent, blocks[j].Extent) is >= 0 and var d)
                    apart.Add((blocks[i], blocks[j], Math.Min(Gap, d)));
        var growing = blocks.Where(b => b.Fit > 1f).ToHashSet();
        for (var scale = 1f; growing.Count > 0 && scale < size;)
        {
            var next = Math.Min(size, scale + Step);
            foreach (var b in growing) b.Zoom = Place(b, Math.Min(next, b.Fit));
            while (apart.FirstOrDefault(p => Apart(p.Item1.Shown, p.Item2.Shown) < p.Item3 - 0.01f) is ({ } a, { } b, _) pair)
            {
                if (Rank(a) != Rank(b))
                {
                    var yielding = Rank(a) < Rank(b) ? a : b;
                    if (yielding.Zoom.Scale > 1f)
                    {
                        growing.Remove(yielding);
                        yielding.Zoom = Place(yielding, Math.Max(1f, yielding.Zoom.Scale - Step));
                        continue;
                    }
                    // Back at its own size, a picture lets buttons and text stand in front of it, as the backdrop does.
                    if (yielding.Scenery)
                    {
                        apart.Remove(pair);
                        continue;
                    }
                }
                var stopped = false;
                foreach (var s in (Block[])[a, b])
                {
                    if (!growing.Remove(s)) continue;
                    s.Zoom = Place(s, Math.Min(scale, s.Fit));
                    stopped = true;
                }
                // Neither can stop where it was: both go back to their own size, where they were apart.
                if (!stopped) a.Zoom = b.Zoom = UiZoom.None;
            }
            scale = next;
        }
    }

    /// <summary>Who gives way where two blocks meet: pictures first, then text, then buttons; what the window draws never moves.</summary>
    private static int Rank(Block b) => b.Fixed ? 3 : b.HasButtons ? 2 : b.Scenery ? 0 : 1;

    /// <summary>How far apart two rectangles are (across or down, whichever is more); below 0 when they overlap.</summary>
    private static float Apart(UiRect a, UiRect b) =>
        Math.Max(Math.Max(b.X - a.X - a.W, a.X - b.X - b.W), Math.Max(b.Y - a.Y - a.H, a.Y - b.Y - b.H));

    public static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    private static UiRect Union(UiRect a, UiRect b)
    {
        float x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new UiRect(x, y, Math.Max(a.X + a.W, b.X + b.W) - x, Math.Max(a.Y + a.H, b.Y + b.H) - y);
    }
}
