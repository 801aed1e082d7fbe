using System.Reflection;
using System.Runtime.CompilerServices;
using GetawayGrid.Engine;

namespace GetawayGrid.Desktop;

/// <summary>
/// Compiles the engine's, the game's and the physics library's methods on a background thread at
/// start-up, so the first frames (and the first police car, shot or explosion) do not stop the game
/// thread to compile them. A method the game thread reaches first is simply compiled there as usual.
/// </summary>
public static class JitWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
                                          | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            // Only ever an early start: a failure here must never take the game down.
            try { Run(assemblies); }
            catch (Exception e) { Log.Warning($"JIT warm-up stopped: {e.GetType().Name}: {e.Message}"); }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "JIT warm-up",
        };
        thread.Start();
    }

    internal static void Run(Assembly[] assemblies)
    {
        var all = new List<Type[]>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            all.Add(types);
        }
        FillCastCache(all.SelectMany(t => t));
        foreach (var types in all)
        {
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) Prepare(method);
                foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor);
            }
        }
    }

    // Kinds of objects and of casts tried against each other: more pairs than the runtime's table holds.
    private const int CastKinds = 128;

    /// <summary>
    /// The runtime remembers the result of each kind of object cast to each type it is tested
    /// against in shared generic code (a component lookup by type, for one), in one table that it
    /// doubles as it fills, up to a fixed size. Each doubling is a new array on whichever thread
    /// finds the table full: far into a run, that was the game thread, at some tens of kilobytes.
    /// Testing enough pairs here grows it to its full size at start-up, on this thread; a full table
    /// replaces old results instead of growing. The results themselves change nothing.
    /// </summary>
    internal static void FillCastCache(IEnumerable<Type> types)
    {
        var kinds = new List<Type>(CastKinds);
        foreach (var t in types)
        {
            if (kinds.Count == CastKinds) break;
            if (t.IsClass && !t.ContainsGenericParameters && !t.IsByRefLike && !t.IsCOMObject) kinds.Add(t);
        }
        var test = typeof(JitWarmup).GetMethod(nameof(Is), BindingFlags.NonPublic | BindingFlags.Static)!;
        var checks = new List<Func<object, bool>>(kinds.Count);
        var subjects = new List<object>(kinds.Count);
        foreach (var t in kinds)
        {
            try
            {
                checks.Add(test.MakeGenericMethod(t).CreateDelegate<Func<object, bool>>());
                subjects.Add(Array.CreateInstance(t, 0));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or InvalidOperationException)
            {
                // A kind the runtime will not make an array of or test against is simply left out.
            }
        }
        foreach (var subject in subjects)
            foreach (var check in checks) check(subject);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Is<T>(object o) => o is T;

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException or MissingMethodException)
        {
            // Some methods (extern, interop stubs) cannot be compiled ahead: they compile when called.
        }
    }
}
