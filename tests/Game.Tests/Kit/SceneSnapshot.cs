using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Kit;

/// <summary>
/// The whole scene written out as lines: every object in hierarchy order (name, tag, layer, active,
/// local pose) and every component with each of its fields, public and private, read by reflection.
/// References to objects and components are written as their place in the hierarchy, so two worlds'
/// scenes compare line by line; the world's own counts (bodies, routines, calls, renderers) close it.
/// </summary>
internal static class SceneSnapshot
{
    private const int MaxDepth = 3;
    private const int MaxItems = 64;

    public static List<string> Take(World world)
    {
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var order = new List<SceneObject>();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Index(roots[i], i + ":" + roots[i].Name, paths, order);

        var lines = new List<string>();
        foreach (var o in order)
        {
            var t = o.Transform;
            lines.Add($"{paths[o]} tag={o.Tag} layer={o.Layer} active={o.ActiveSelf} pos={V(t.LocalPosition)} rot={Q(t.LocalRotation)} scale={V(t.LocalScale)}");
            var comps = o.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                var sb = new StringBuilder();
                sb.Append(paths[comp]).Append(" enabled=").Append(comp.Enabled);
                for (var type = comp.GetType(); type != null && type != typeof(Component); type = type.BaseType)
                    foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (Skipped(f)) continue;
                        sb.Append(' ').Append(f.Name).Append('=');
                        Write(sb, f.GetValue(comp), paths, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
                    }
                lines.Add(sb.ToString());
            }
        }
        lines.Add($"world objects={world.ObjectCount} roots={world.Roots.Count} bodies={world.Physics.BodyCount} statics={world.Physics.StaticColliderCount} " +
                  $"renderers={world.Rendering.Renderers.Count} timeScale={world.Time.TimeScale} paused={world.Paused} sceneTime={world.Time.SceneTime}");
        return lines;
    }

    /// <summary>The first lines where two snapshots differ, for an assertion's message.</summary>
    public static string Differences(List<string> expected, List<string> actual, int most = 12)
    {
        var sb = new StringBuilder();
        int shown = 0;
        for (int i = 0; i < Math.Max(expected.Count, actual.Count) && shown < most; i++)
        {
            string? e = i < expected.Count ? expected[i] : null, a = i < actual.Count ? actual[i] : null;
            if (e == a) continue;
            shown++;
            sb.AppendLine($"line {i}: {Clip(Head(e ?? a))}");
            var et = Tokens(e);
            var at = Tokens(a);
            for (int k = 0; k < Math.Max(et.Length, at.Length); k++)
            {
                string? x = k < et.Length ? et[k] : null, y = k < at.Length ? at[k] : null;
                if (x != y) sb.AppendLine("  fresh: " + Clip(x)).AppendLine("  retry: " + Clip(y));
            }
        }
        if (expected.Count != actual.Count) sb.AppendLine($"{expected.Count} lines fresh, {actual.Count} after the retry");
        return sb.ToString();
    }

    private static string Clip(string? s)
    {
        if (s == null) return "(none)";
        return s.Length > 400 ? s[..400] + " ..." : s;
    }

    private static string? Head(string? line) => line?.Split(' ')[0];

    private static string[] Tokens(string? line) => line?.Split(' ') ?? [];

    private static void Index(SceneObject o, string path, Dictionary<object, string> paths, List<SceneObject> order)
    {
        paths[o] = path;
        paths[o.Transform] = path + "#transform";
        order.Add(o);
        var comps = o.Components;
        for (int c = 0; c < comps.Count; c++) paths[comps[c]] = path + "#" + c + ":" + comps[c].GetType().Name;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var kid = t.GetChild(i).Owner;
            Index(kid, path + "/" + i + ":" + kid.Name, paths, order);
        }
    }

    // Counters of the process or the world rather than of the scene: a timing, the visibility and
    // layout passes a thing was last seen in, the transform version a renderer's bounds were worked out
    // at, the physics library's running shape number, the world time a sound started at; the health
    // figures, which the report adds up over every run; an obstacle's shape and speed, worked out anew
    // when it is switched on; a traffic car's own node of the obstacle list, kept off any list; and a
    // particle system's buffer, whose live part is its count; a police car's node of the convoy, kept
    // off any list.
    private static readonly HashSet<string> WorldCounters =
    [
        "<LastBuildMilliseconds>k__BackingField", "_enabledAtPass", "Id", "LayoutPass", "RootCheckedAt", "NodesListedAt", "_startedAt", "_meshVersion",
        "_boundsVersion", "healthTally",
        "_lastPosition", "_hasLast", "_refreshedFrame", "WCenter", "AxisX", "AxisZ", "WVelocity", "HalfX", "HalfZ", "BoundRadius", "Height",
        "listNode", "_particles", "_keptConvoyNode",
    ];

    private static bool Skipped(FieldInfo f) =>
        WorldCounters.Contains(f.Name) || f.Name.Contains("CachedAnonymousMethodDelegate", StringComparison.Ordinal);

    private static void Write(StringBuilder sb, object? v, Dictionary<object, string> paths, int depth, HashSet<object> seen)
    {
        switch (v)
        {
            case null: sb.Append("null"); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            case float f: sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d: sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); return;
            case Vector3 v3: sb.Append(V(v3)); return;
            case Quaternion q: sb.Append(Q(q)); return;
            case Enum or bool or int or long or uint or ulong or short or byte or char: sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture)); return;
            case Template t: sb.Append("template:").Append(t.Name); return;
            case Delegate del:
                sb.Append("delegate:").Append(del.Method.Name).Append('@');
                Write(sb, del.Target, paths, MaxDepth, seen);
                return;
            case SceneObject or Component or Transform:
                if (paths.TryGetValue(v, out var path)) sb.Append('&').Append(path);
                else sb.Append("&outside:").Append(v is SceneObject so ? so.Name : v.GetType().Name).Append(v is SceneObject dead && dead.IsDestroyed ? "(destroyed)" : "");
                return;
            case World: sb.Append("world"); return;
            case Type type: sb.Append("type:").Append(type.Name); return;
        }
        var vt = v.GetType();
        if (vt.IsPrimitive || vt.IsPointer) { sb.Append(v); return; }
        if (!vt.IsValueType)
        {
            // Shared things the content makes once (meshes, clips, pictures) are the same object in both scenes.
            if (vt.Namespace == "GetawayGrid.Engine" && (vt.Name is "Mesh" or "AudioClip" or "Picture" or "AnimatorController" or "AnimationClip"))
            {
                sb.Append(vt.Name).Append(':').Append(RuntimeHelpers(v));
                return;
            }
            if (!seen.Add(v)) { sb.Append("<seen ").Append(vt.Name).Append('>'); return; }
            // The engine's own bookkeeping behind a component (physics bodies, agents' paths) is the
            // engine's to keep; the scene shows in the components' fields and the world's counts.
            if (vt.Namespace == "GetawayGrid.Engine" && v is not IEnumerable) { sb.Append('<').Append(vt.Name).Append('>'); return; }
        }
        if (depth >= MaxDepth) { sb.Append('<').Append(vt.Name).Append('>'); return; }
        if (v is IEnumerable items && vt != typeof(string))
        {
            sb.Append(vt.Name).Append('[');
            int n = 0;
            foreach (var item in items)
            {
                if (n > 0) sb.Append(',');
                if (n++ >= MaxItems) { sb.Append("..."); break; }
                Write(sb, item, paths, depth + 1, seen);
            }
            sb.Append(']');
            return;
        }
        sb.Append(vt.Name).Append('{');
        for (var type = vt; type != null && type != typeof(object) && type != typeof(ValueType); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Skipped(f)) continue;
                sb.Append(f.Name).Append('=');
                Write(sb, f.GetValue(v), paths, depth + 1, seen);
                sb.Append(';');
            }
        sb.Append('}');
    }

    private static string RuntimeHelpers(object o) => o.ToString() ?? o.GetType().Name;

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");
    private static string Q(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:R},{q.Y:R},{q.Z:R},{q.W:R})");
}
