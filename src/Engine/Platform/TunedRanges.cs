using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace GetawayGrid.Engine;

/// <summary>
/// What a level file may set a tuned field to. Every number must be finite and, unless a field has
/// its own range, within ±<see cref="DefaultLimit"/>; lists hold 1 to <see cref="MaxListLength"/>
/// entries. A file that parses but would crash, flood the log or hang the start is refused when it
/// is read, with the field and its allowed range named. The game fills the table once at start.
/// </summary>
public static class TunedRanges
{
    public const double DefaultLimit = 100_000;
    public const int MaxListLength = 64;

    private readonly record struct Range(double Min, double Max, int MinCount = 1, int MaxCount = MaxListLength);

    /// <summary>An index field that must point into a list field of another component, or a list at least as long.</summary>
    private readonly record struct Link(Type Type, string Field, Type ListType, string ListField, bool IsIndex);

    private static readonly Dictionary<(Type, string), Range> Ranges = new();
    private static readonly List<Link> Links = new();
    private static HashSet<string>? Templates;
    private static readonly object Gate = new();

    /// <summary>
    /// Numbers of this field (each entry of a list, each part of a vector) lie in [min, max]; a list
    /// holds <paramref name="minCount"/> to <paramref name="maxCount"/> entries.
    /// </summary>
    public static void Add(Type type, string field, double min, double max, int minCount = 1, int maxCount = MaxListLength)
    {
        if (type.GetField(field, BindingFlags.Instance | BindingFlags.Public) == null)
            throw new ArgumentException($"{type.Name} has no field '{field}'", nameof(field));
        lock (Gate) Ranges[(type, field)] = new Range(min, max, minCount, maxCount);
    }

    /// <summary>An int field of <paramref name="type"/> indexes the list field of <paramref name="listType"/>.</summary>
    public static void AddIndexInto(Type type, string field, Type listType, string listField)
    {
        lock (Gate) Links.Add(new Link(type, field, listType, listField, IsIndex: true));
    }

    /// <summary>A list field of <paramref name="type"/> needs an entry for every entry of the other list.</summary>
    public static void AddAtLeastAsLong(Type type, string field, Type listType, string listField)
    {
        lock (Gate) Links.Add(new Link(type, field, listType, listField, IsIndex: false));
    }

    /// <summary>The template names a level file may tune; unset, any name goes.</summary>
    public static void SetTemplateNames(IEnumerable<string> names)
    {
        lock (Gate) Templates = new HashSet<string>(names, StringComparer.Ordinal);
    }

    /// <summary>Null when the template name is known, else the fault.</summary>
    public static string? CheckTemplateName(string name)
    {
        lock (Gate)
        {
            if (Templates == null || Templates.Contains(name)) return null;
            var known = new List<string>(Templates);
            known.Sort(StringComparer.Ordinal);
            return $"there is no template named '{name}' (known: {string.Join(", ", known)})";
        }
    }

    /// <summary>Null when the value is allowed for the field, else what is wrong, e.g. "must be from 0 to 200, not 1E+39".</summary>
    public static string? Check(Type type, string field, object? value)
    {
        Range r;
        bool own;
        lock (Gate) own = Ranges.TryGetValue((type, field), out r);
        if (!own) r = new Range(-DefaultLimit, DefaultLimit);
        switch (value)
        {
            case float f: return InRange(f, r);
            case int i: return InRange(i, r);
            case Vector3 v: return InRange(v.X, r) ?? InRange(v.Y, r) ?? InRange(v.Z, r);
            case Vector2 v: return InRange(v.X, r) ?? InRange(v.Y, r);
            case Color c: return InRange(c.R, r) ?? InRange(c.G, r) ?? InRange(c.B, r) ?? InRange(c.A, r);
            case float[] a:
                if (a.Length < r.MinCount || a.Length > r.MaxCount) return $"needs {r.MinCount} to {r.MaxCount} entries, not {a.Length}";
                foreach (float x in a) if (InRange(x, r) is string bad) return "entries " + bad;
                return null;
            case int[] a:
                if (a.Length < r.MinCount || a.Length > r.MaxCount) return $"needs {r.MinCount} to {r.MaxCount} entries, not {a.Length}";
                foreach (int x in a) if (InRange(x, r) is string bad) return "entries " + bad;
                return null;
            default: return null;
        }
    }

    /// <summary>
    /// Checks the links between fields of different components. <paramref name="valueOf"/> gives the
    /// value a field will have (the file's, else the default); null when the component is absent.
    /// Returns null or the fault, naming both fields.
    /// </summary>
    public static string? CheckLinks(Func<Type, string, object?> valueOf)
    {
        Link[] links;
        lock (Gate) links = Links.ToArray();
        foreach (var l in links)
        {
            if (valueOf(l.ListType, l.ListField) is not Array list) continue;
            object? v = valueOf(l.Type, l.Field);
            if (l.IsIndex && v is int i && (uint)i >= (uint)list.Length)
                return $"{l.Type.Name}.{l.Field} must be from 0 to {list.Length - 1} (an index into {l.ListType.Name}.{l.ListField}), not {i}";
            if (!l.IsIndex && v is Array a && a.Length < list.Length)
                return $"{l.Type.Name}.{l.Field} needs at least {list.Length} entries (one for each of {l.ListType.Name}.{l.ListField}), not {a.Length}";
        }
        return null;
    }

    private static string? InRange(double x, Range r)
    {
        if (double.IsFinite(x) && x >= r.Min && x <= r.Max) return null;
        return $"must be from {Show(r.Min)} to {Show(r.Max)}, not {Show(x)}";
    }

    private static string Show(double x) => x.ToString("G7", CultureInfo.InvariantCulture);
}
