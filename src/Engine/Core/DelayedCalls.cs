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
    // Room for every type and name the game binds, so a lookup answered for the first time mid-run
    // adds its entry without growing the table.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new(Environment.ProcessorCount, 2048);
    // Message names declared ahead, and the types prepared so far: each type gets an answer for each
    // name (a call, or none), so the first message to a component that has no such method finds that
    // answer ready instead of looking it up on the game thread.
    private static readonly ConcurrentDictionary<string, byte> Declared = new();
    private static readonly ConcurrentDictionary<Type, byte> Prepared = new();

    /// <summary>
    /// Answers the message name for every component type prepared so far, and for every type
    /// prepared later. Call it while a scene is built.
    /// </summary>
    public static void Declare(string name)
    {
        if (!Declared.TryAdd(name, 0)) return;
        foreach (var (type, _) in Prepared) _ = Find(type, name);
    }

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

    /// <summary>
    /// Binds every parameterless method a component type has (its own and inherited) on a pool
    /// thread, once per type as its first component is made: a delayed call or message by name far
    /// into a run then finds its method ready instead of binding it on the game thread mid-frame
    /// (about a kilobyte each). Binding them all takes some milliseconds for the game's types, so it
    /// stays off the scene build; a call that comes first binds there as before.
    /// </summary>
    public static void PrepareSoon(Type type) =>
        ThreadPool.UnsafeQueueUserWorkItem(static t =>
        {
            // Only ever an early start: a type reflection cannot walk simply binds when called.
            try { Prepare(t); }
            catch (Exception) { }
        }, type, preferLocal: false);

    /// <summary>Binds each parameterless method of the type as <see cref="Find"/> would find it: the most derived void one of its name.</summary>
    internal static void Prepare(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        IBinder? binder = null;
        for (var t = type; t != null && t != typeof(Component) && typeof(Component).IsAssignableFrom(t); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.IsSpecialName || m.ContainsGenericParameters || m.ReturnType != typeof(void) || m.GetParameters().Length != 0) continue;
                var key = (type, m.Name);
                if (Cache.ContainsKey(key)) continue;
                // A name the type declares more than once nearer the leaf is left to Find.
                if (t != type && HasNearer(type, t, m.Name)) continue;
                binder ??= (IBinder)Activator.CreateInstance(typeof(Binder<>).MakeGenericType(m.DeclaringType!))!;
                if (binder.For != m.DeclaringType) binder = (IBinder)Activator.CreateInstance(typeof(Binder<>).MakeGenericType(m.DeclaringType!))!;
                Cache.TryAdd(key, binder.Bind(m));
            }
        }
        Prepared.TryAdd(type, 0);
        foreach (var (name, _) in Declared) _ = Find(type, name);
    }

    // Whether a type between the leaf and the declaring one declares a method of that name.
    private static bool HasNearer(Type leaf, Type declaring, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = leaf; t != null && t != declaring; t = t.BaseType)
            foreach (var m in t.GetMember(name, MemberTypes.Method, flags))
                if (m is MethodInfo mi && mi.GetParameters().Length == 0) return true;
        return false;
    }

    private interface IBinder
    {
        Type For { get; }
        Action<Component> Bind(MethodInfo m);
    }

    private sealed class Binder<T> : IBinder where T : Component
    {
        public Type For => typeof(T);
        public Action<Component> Bind(MethodInfo m) => CallOn<T>(m);
    }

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
    // Sized for a busy street, and the entries made with the world: calls scheduled mid-run reuse them.
    private const int ExpectedCalls = 64;
    private readonly List<Entry> _entries = new(ExpectedCalls);
    private readonly Stack<Entry> _pool = new(ExpectedCalls);
    private bool _dirty;

    internal DelayedCalls(World world)
    {
        _world = world;
        for (int i = 0; i < ExpectedCalls; i++) _pool.Push(new Entry());
    }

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
    // Room for a car's or the helicopter's whole hierarchy of components, so the first message to one grows nothing.
    private readonly List<Component> _targets = new(256);

    internal MessageRouter(World world) => _world = world;

    /// <summary>
    /// Names a message the game sends, while a scene is built: each component type learns ahead
    /// whether it answers it, so the first send to an object mid-run looks nothing up.
    /// </summary>
    public void Declare(string methodName) => MethodLookup.Declare(methodName);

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
