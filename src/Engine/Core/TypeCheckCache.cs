using System.Reflection;

namespace GetawayGrid.Engine;

/// <summary>
/// The runtime remembers the answers of type checks (<c>is T</c> in shared generic code, interface
/// and array casts) in one table for the process, which starts small and doubles, up to a fixed size,
/// whenever a slot fills; each doubling allocates the new table on the thread whose check filled it.
/// A game meets new pairs of types for minutes (the first RETRY alone met enough for a 48 KB and a
/// 96 KB table), so the table is grown to its full size once, as the first world is made: after that
/// it only ever replaces entries, and no type check allocates.
/// </summary>
public static class TypeCheckCache
{
    private static int Grown;

    /// <summary>Checks the engine's types each against each: some 40 000 distinct pairs, ten times what the full table holds.</summary>
    public static void GrowToFullSize()
    {
        if (Interlocked.Exchange(ref Grown, 1) != 0) return;
        var types = TypesOf(typeof(World).Assembly);
        for (int i = 0; i < types.Count; i++)
        {
            var target = types[i];
            for (int j = 0; j < types.Count; j++) _ = target.IsAssignableFrom(types[j]);
        }
    }

    /// <summary>The assembly's types that can be checked against (no open generics).</summary>
    public static List<Type> TypesOf(Assembly assembly)
    {
        Type[] all;
        try { all = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { all = e.Types.Where(t => t != null).ToArray()!; }
        var types = new List<Type>(all.Length);
        foreach (var t in all)
            if (!t.ContainsGenericParameters) types.Add(t);
        return types;
    }
}
