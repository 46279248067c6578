using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// Runs timed sequences: iterator methods of a component that <c>yield return</c> a wait in seconds of
/// scaled game time. Pending waits sit in a min-heap keyed by due time, so a frame costs only the
/// steps that are due; stopping a component's sequences is a counter bump, never a search.
/// </summary>
public sealed class Scheduler
{
    private const double Epsilon = 1e-6;
    private readonly PriorityQueue<Instance, Due> _queue = new();
    private readonly List<Instance> _deferred = new();
    private readonly Host _host;
    private long _order;
    private long _frame;

    internal Scheduler(Host host) => _host = host;

    /// <summary>Waits in the queue, including ones whose component has since stopped them.</summary>
    public int Pending => _queue.Count;
    /// <summary>The largest <see cref="Pending"/> seen since the host was made.</summary>
    public int PeakPending { get; private set; }

    internal void Start(Component owner, string name)
    {
        var factory = SequenceTable.Find(owner.GetType(), name);
        if (factory is null) return;
        _host.Trace.Record("start", owner.Object.TraceTarget, name);
        IEnumerator<float> body;
        try { body = factory(owner); }
        catch (Exception e) { Fault(owner, name, 0, e); return; }
        Advance(new Instance(owner, owner.SequenceEpoch, body, name));
    }

    internal void Start(Component owner, string name, IEnumerator<float> body)
    {
        _host.Trace.Record("start", owner.Object.TraceTarget, name);
        Advance(new Instance(owner, owner.SequenceEpoch, body, name));
    }

    /// <summary>Runs every step whose wait has elapsed at game time <paramref name="now"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Run(double now)
    {
        _frame++;
        while (_queue.TryPeek(out var instance, out var due) && due.Time <= now + Epsilon)
        {
            _queue.Dequeue();
            if (!instance.IsLive) continue;
            if (instance.QueuedFrame == _frame) { _deferred.Add(instance); continue; }
            Advance(instance);
        }
        foreach (var d in _deferred) Push(d, d.DueTime);
        _deferred.Clear();
    }

    internal void Clear() => _queue.Clear();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Advance(Instance instance)
    {
        instance.Step++;
        bool more;
        try { more = instance.Body.MoveNext(); }
        catch (Exception e)
        {
            Fault(instance.Owner, instance.Name, instance.Step, e);
            return;
        }
        if (!more || !instance.IsLive) return;
        var wait = instance.Body.Current;
        Push(instance, _host.Clock.Time + (float.IsFinite(wait) && wait > 0 ? wait : 0));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Push(Instance instance, double due)
    {
        instance.DueTime = due;
        instance.QueuedFrame = _frame;
        _queue.Enqueue(instance, new Due(due, _order++));
        if (_queue.Count > PeakPending) PeakPending = _queue.Count;
    }

    private void Fault(Component owner, string name, int step, Exception e)
    {
        var message = $"{owner.Object.TraceTarget}: sequence {name} failed at step {step}: {e.GetType().Name}: {e.Message}";
        _host.Log.Error(message);
        _host.Trace.Record("sequence.fault", owner.Object.TraceTarget, message);
    }

    private sealed class Instance(Component owner, int epoch, IEnumerator<float> body, string name)
    {
        public readonly Component Owner = owner;
        public readonly int Epoch = epoch;
        public readonly IEnumerator<float> Body = body;
        public readonly string Name = name;
        public int Step;
        public double DueTime;
        public long QueuedFrame;
        public bool IsLive => Owner.SequenceEpoch == Epoch && Owner.Object is { IsDestroyed: false };
    }

    private readonly record struct Due(double Time, long Order) : IComparable<Due>
    {
        public int CompareTo(Due other)
        {
            var c = Time.CompareTo(other.Time);
            return c != 0 ? c : Order.CompareTo(other.Order);
        }
    }
}

/// <summary>Finds a component's sequence by name: a non-public, parameterless instance method returning IEnumerator&lt;float&gt;.</summary>
internal static class SequenceTable
{
    private static readonly Dictionary<(Type, string), Func<Component, IEnumerator<float>>?> Cache = new();

    public static Func<Component, IEnumerator<float>>? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var known)) return known;
            Func<Component, IEnumerator<float>>? factory = null;
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (method is not null && method.ReturnType == typeof(IEnumerator<float>))
                {
                    factory = c => (IEnumerator<float>)method.Invoke(c, null)!;
                    break;
                }
            }
            Cache[(type, name)] = factory;
            return factory;
        }
    }
}
