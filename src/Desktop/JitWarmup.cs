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
