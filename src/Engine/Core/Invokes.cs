/*
 * Runs methods by name after a delay on game time. Add resolves the name through reflection and
 * queues an entry; Tick moves entries that have come due into a second list, sorts them by time
 * and invokes them after releasing the lock. A method may therefore schedule further calls while
 * it runs; those wait for a later Tick.
 */
using System.Reflection;

namespace Engine;

/// <summary>Delayed calls of a component's operation by name, on game time. Several calls of one
/// name may be pending; none is cancelled; a destroyed owner drops its calls.</summary>
public sealed class InvokeScheduler
{
    private struct Pending
    {
        public Behaviour owner;
        public MethodInfo method;
        public string name;
        public double due;
    }

    private readonly Runtime _rt;
    private readonly List<Pending> _pending = new(16);
    private readonly List<Pending> _due = new(16);
    /// <summary>
    /// Shared by all schedulers; a null value remembers a failed lookup.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    internal InvokeScheduler(Runtime rt) { _rt = rt; }

    public int Count { get { lock (_pending) return _pending.Count; } }

    internal void Add(Behaviour owner, string name, float seconds)
    {
        var m = Find(owner.GetType(), name);
        if (m is null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        // A negative delay counts as zero: at game time 10, -1 second gives due 10.
        lock (_pending) _pending.Add(new Pending { owner = owner, method = m, name = name, due = _rt.GameTime + Math.Max(0f, seconds) });
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        lock (_pending)
            foreach (var p in _pending)
                if (ReferenceEquals(p.owner, owner) && p.name == name) return true;
        return false;
    }

    private static MethodInfo? Find(Type t, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((t, name), out var m)) return m;
            // Climbs one type at a time because reflection on a derived type does not return
            // private methods of its bases.
            for (var k = t; k is not null && m is null; k = k.BaseType)
                m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Methods[(t, name)] = m;
            return m;
        }
    }

    internal void Tick()
    {
        lock (_pending)
        {
            if (_pending.Count == 0) return;
            // Runs backwards so RemoveAt does not shift entries still to be checked.
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                if (_pending[i].due <= _rt.GameTime + Runtime.TimeEpsilon) { _due.Add(_pending[i]); _pending.RemoveAt(i); }
            }
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.due.CompareTo(b.due));
        foreach (var p in _due)
        {
            // Checked just before each call, since an earlier one may have destroyed this owner.
            if (!EngineObject.IsAlive(p.owner)) continue;
            try { p.method.Invoke(p.owner, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        _due.Clear();
    }
}
