using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace CityBus.Engine;

/// <summary>
/// Trigger and collision events. Each step the world lists every (trigger, other collider) pair that
/// overlaps, where at least one side belongs to a rigid body; new pairs report enter, every
/// overlapping pair reports stay (the entering step included), and pairs gone since the last step
/// report exit, also when one side was disabled, deactivated or destroyed meanwhile. Events go out
/// after the step in a fixed order: exits, enters, stays, after the collision starts of the step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum TriggerKind { Enter, Stay, Exit }
    private readonly record struct TriggerEvent(TriggerKind Kind, ColliderEntry Trigger, ColliderEntry Other);

    private HashSet<(ColliderEntry, ColliderEntry)> _prevSet = new();
    private HashSet<(ColliderEntry, ColliderEntry)> _curSet = new();
    private List<(ColliderEntry, ColliderEntry)> _prevList = new();
    private List<(ColliderEntry, ColliderEntry)> _curList = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<(ulong, ulong)> _begun = new();
    private readonly HashSet<(ulong, ulong)> _begunSeen = new();

    private void ClearEvents()
    {
        _prevSet.Clear();
        _curSet.Clear();
        _prevList.Clear();
        _curList.Clear();
        _events.Clear();
        _begun.Clear();
        _begunSeen.Clear();
    }

    // Raised by Jitter inside the step, on this thread; handled after the step.
    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        var pair = (key.Key1, key.Key2);
        if (_begunSeen.Add(pair)) _begun.Add(pair);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DetectTriggers()
    {
        _curSet.Clear();
        _curList.Clear();
        foreach (var t in _bodyTriggers)
        {
            foreach (var o in _bodyColliders)
                if (o.Body != t.Body && t.Overlaps(o)) AddPair(t, o);
            foreach (var o in _staticTriggers)
                if (t.Overlaps(o)) AddPair(t, o);
            AddStaticSolidPairs(t);
        }
        foreach (var t in _staticTriggers)
            foreach (var o in _bodyColliders)
                if (t.Overlaps(o)) AddPair(t, o);

        _events.Clear();
        foreach (var p in _prevList)
            if (!_curSet.Contains(p)) _events.Add(new TriggerEvent(TriggerKind.Exit, p.Item1, p.Item2));
        foreach (var p in _curList)
            if (!_prevSet.Contains(p)) _events.Add(new TriggerEvent(TriggerKind.Enter, p.Item1, p.Item2));
        foreach (var p in _curList) _events.Add(new TriggerEvent(TriggerKind.Stay, p.Item1, p.Item2));
        (_prevSet, _curSet) = (_curSet, _prevSet);
        (_prevList, _curList) = (_curList, _prevList);
    }

    // The static solids a body trigger overlaps this step, by their place in the list.
    private readonly List<int> _staticHits = new();

    /// <summary>
    /// Pairs of a body trigger with the static solids it overlaps, in the order of the list of static
    /// solids: the ground grid finds them without testing the whole town.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddStaticSolidPairs(ColliderEntry t)
    {
        _staticHits.Clear();
        // Only the grid's own cells hold anything: a trigger as big as the town walks no more than those.
        int x0 = Math.Max(CellOf(t.Min.X), _cellX0), x1 = Math.Min(CellOf(t.Max.X), _cellX0 + _cellsX - 1);
        int z0 = Math.Max(CellOf(t.Min.Z), _cellZ0), z1 = Math.Min(CellOf(t.Max.Z), _cellZ0 + _cellsZ - 1);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                if (CellAt(x, z) is { } list)
                    foreach (var o in list)
                        if (t.Overlaps(o) && !_staticHits.Contains(o.StaticIndex)) _staticHits.Add(o.StaticIndex);
        foreach (var o in _bigStatics)
            if (t.Overlaps(o)) _staticHits.Add(o.StaticIndex);
        if (_staticHits.Count > 1) _staticHits.Sort();
        foreach (var i in _staticHits) AddPair(t, _staticSolids[i]);
    }

    private void AddPair(ColliderEntry trigger, ColliderEntry other)
    {
        var p = (trigger, other);
        if (_curSet.Add(p)) _curList.Add(p);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Dispatch()
    {
        for (var i = 0; i < _begun.Count; i++)
        {
            var (k1, k2) = _begun[i];
            if (!_byShape.TryGetValue(k1, out var a) || !_byShape.TryGetValue(k2, out var b)) continue;
            DeliverCollision(a, b);
            DeliverCollision(b, a);
        }
        _begun.Clear();
        _begunSeen.Clear();

        for (var i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            if (ev.Kind != TriggerKind.Exit && !(ev.Trigger.Collider.IsLive && ev.Other.Collider.IsLive))
            {
                // One side went away during this step's events: it never entered, so it will not exit.
                if (ev.Kind == TriggerKind.Enter && _prevSet.Remove((ev.Trigger, ev.Other))) _prevList.Remove((ev.Trigger, ev.Other));
                continue;
            }
            foreach (var h in ev.Trigger.TriggerHandlers)
            {
                if (h is not Component { Object.ActiveInHierarchy: true }) continue;
                try
                {
                    switch (ev.Kind)
                    {
                        case TriggerKind.Enter: h.OnTriggerEnter(ev.Other.Collider); break;
                        case TriggerKind.Stay: h.OnTriggerStay(ev.Other.Collider); break;
                        default: h.OnTriggerExit(ev.Other.Collider); break;
                    }
                }
                catch (Exception e) { Fault(h, "Trigger" + ev.Kind, e); }
            }
        }
        _events.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverCollision(ColliderEntry self, ColliderEntry other)
    {
        if (!self.Collider.IsLive || !other.Collider.IsLive) return;
        var collision = new Collision(other.Collider, other.Body?.Body);
        foreach (var h in self.CollisionHandlers)
        {
            if (h is not Component { Object.ActiveInHierarchy: true }) continue;
            try { h.OnCollisionEnter(collision); }
            catch (Exception e) { Fault(h, "CollisionEnter", e); }
        }
    }

    private void Fault(object handler, string what, Exception e)
    {
        var target = (handler as Component)?.Object.TraceTarget ?? "?";
        _host.Log.Error($"{target}: {handler.GetType().Name}.On{what} failed: {e.GetType().Name}: {e.Message}");
    }
}
