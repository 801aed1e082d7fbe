using System.Collections.Concurrent;
using System.Reflection;

namespace GetawayGrid.Engine;

/// <summary>
/// Finds a component's parameterless methods by name, once per type and name, as a call that takes
/// the component: nothing is made per component, so a first delayed call or message to a fresh
/// clone allocates nothing.
/// </summary>
internal static class MethodLookup
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();

    private static readonly MethodInfo OpenCall = typeof(MethodLookup).GetMethod(nameof(CallOn), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Component>? Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = key.Item1; t != null && typeof(Component).IsAssignableFrom(t); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                // Only void methods bind to a call; anything else counts as missing rather than failing to bind.
                if (m != null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters)
                    return (Action<Component>)OpenCall.MakeGenericMethod(t).Invoke(null, [m])!;
            }
            return null;
        });

    private static Action<Component> CallOn<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}

/// <summary>Delayed and repeating calls of component methods by name, in scaled time.</summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public Component Target = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double Due;
        public float Period;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _pool = new();
    private bool _dirty;

    internal DelayedCalls(World world) => _world = world;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    internal void Schedule(Component target, string name, float delay, float period)
    {
        var call = MethodLookup.Find(target.GetType(), name);
        if (call == null)
        {
            Log.Error($"{target.GetType().Name} has no method {name}() to call");
            return;
        }
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Target = target;
        e.Name = name;
        e.Call = call;
        e.Due = _world.Time.TotalTimeD + Math.Max(0f, delay);
        e.Period = period;
        e.Cancelled = false;
        _entries.Add(e);
    }

    internal void Cancel(Component target, string? name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Target == target && (name == null || e.Name == name) && !e.Cancelled)
            {
                e.Cancelled = true;
                _dirty = true;
            }
        }
    }

    internal bool IsScheduled(Component target, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled && e.Target == target && e.Name == name) return true;
        }
        return false;
    }

    internal void Forget(Component target) => Cancel(target, null);

    internal void Clear()
    {
        foreach (var e in _entries) e.Cancelled = true;
        _dirty = true;
        Compact();
    }

    /// <summary>Runs every call that is due, in the order they were scheduled.</summary>
    internal void RunDue()
    {
        double now = _world.Time.TotalTimeD + GameTime.TimeEpsilon;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Target.IsDestroyed) { e.Cancelled = true; _dirty = true; continue; }
            if (e.Period > 0f)
            {
                e.Due += e.Period; // from the due time, so the period does not drift with frame boundaries
                // After a long stall, skip missed periods instead of firing a burst.
                if (e.Due <= now) e.Due = now + e.Period;
            }
            else
            {
                e.Cancelled = true;
                _dirty = true;
            }
            try { e.Call(e.Target); }
            catch (Exception ex) { _world.ReportException(e.Target, e.Name, ex); }
        }
        if (_dirty) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Cancelled)
            {
                e.Target = null!; e.Call = null!;
                _pool.Push(e);
            }
            else _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
        _dirty = false;
    }
}

/// <summary>By-name messages to an object and all its descendants.</summary>
public sealed class MessageRouter
{
    private readonly World _world;
    private readonly List<Component> _targets = new();

    internal MessageRouter(World world) => _world = world;

    /// <summary>Calls the parameterless method of that name on every component of the object and its active descendants.</summary>
    public void Broadcast(SceneObject root, string methodName)
    {
        if (root.IsDestroyed) return;
        int start = _targets.Count; // re-entrant: a handler may broadcast again
        root.GetComponentsInChildren(_targets, includeInactive: false);
        Deliver(start, methodName);
    }

    /// <summary>Calls the parameterless method of that name on every component of the object itself.</summary>
    public void Send(SceneObject target, string methodName)
    {
        if (target.IsDestroyed) return;
        int start = _targets.Count;
        target.GetComponents(_targets);
        Deliver(start, methodName);
    }

    private void Deliver(int start, string methodName)
    {
        int end = _targets.Count;
        for (int i = start; i < end; i++)
        {
            var c = _targets[i];
            if (c.IsDestroyed) continue;
            var call = MethodLookup.Find(c.GetType(), methodName);
            if (call == null) continue;
            try { call(c); }
            catch (Exception ex) { _world.ReportException(c, methodName, ex); }
        }
        _targets.RemoveRange(start, end - start);
    }
}
