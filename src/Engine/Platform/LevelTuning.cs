/*
 * Turns a level's JSON file into typed field values and writes them onto components by reflection.
 * Load finds and reads the file, Parse walks its top-level object, and ComponentTuning.Compile
 * checks every field against its type and range, so a faulty file ends in a TuningException before
 * a LevelTuning exists. Apply and ApplyTemplate later look up the stored values by a component's
 * simple type name; a type with no entry is left alone. The render values are built while parsing,
 * and RenderTuning.ApplyTo copies them to the world's settings.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace GetawayGrid.Engine;

/// <summary>A level file that cannot be used; the message is one line naming the file and the fault.</summary>
public sealed class TuningException(string message) : Exception(message);

/// <summary>
/// The tuned values of one level, read from assets/Levels/*.json. The file has an object per
/// component type for the scene's own objects ("GameControllerScript", "PlayerScript", ...), a
/// "render" object for light and fog, and "templates": an object per template name holding an
/// object per component type. Every field left out keeps its default.
/// </summary>
public sealed class LevelTuning
{
    /// <summary>
    /// Keyed by simple type name, without namespace; the comparer is ordinal, so case matters.
    /// </summary>
    private readonly Dictionary<string, ComponentTuning> _scene;
    /// <summary>
    /// The outer key is the template name, the inner key the component's simple type name.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, ComponentTuning>> _templates;

    private LevelTuning(string name, Dictionary<string, ComponentTuning> scene,
        Dictionary<string, Dictionary<string, ComponentTuning>> templates, RenderTuning render)
    {
        Name = name;
        _scene = scene;
        _templates = templates;
        Render = render;
    }

    /// <summary>
    /// After Load this is the shown path, such as "assets/Levels/level1.json", not the path the
    /// caller passed.
    /// </summary>
    public string Name { get; }
    public RenderTuning Render { get; }

    /// <summary>No file: every field at its default.</summary>
    public static LevelTuning Defaults(string name = "defaults") =>
        new(name, new(StringComparer.Ordinal), new(StringComparer.Ordinal), new RenderTuning());

    /// <summary>
    /// Reads "Levels/level1" from the assets; throws <see cref="TuningException"/> on any fault.
    /// Component names are looked up in the namespace and assembly of each of <paramref name="homes"/>, in order.
    /// </summary>
    public static LevelTuning Load(Assets assets, string path, IReadOnlyList<Type> homes)
    {
        string file = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path : path + ".json";
        string shown = "assets/" + file;
        // Resolve gives null for a path that would leave the assets folder; that case is reported
        // below as a file not found.
        string? full = assets.Resolve(file);
        // Tested before File.Exists, which is false for a folder and would give the misleading
        // "file not found".
        if (full != null && Directory.Exists(full)) throw new TuningException($"{shown}: is a folder, not a file");
        if (full == null || !File.Exists(full)) throw new TuningException($"{shown}: file not found");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TuningException($"{shown}: cannot be read ({OneLine(e.Message)})");
        }
        return Parse(shown, bytes, homes);
    }

    /// <summary>
    /// Touches no file itself: shownName only labels the messages and becomes Name. Unknown names,
    /// wrong value kinds and values out of range all throw, so a caller gets a complete LevelTuning
    /// or none.
    /// </summary>
    public static LevelTuning Parse(string shownName, ReadOnlySpan<byte> json, IReadOnlyList<Type> homes)
    {
        JsonDocument doc;
        try
        {
            // An editor's byte-order mark is no fault.
            if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            // Comments and trailing commas are accepted because the files are edited by
            // hand-friendly rules, not strict JSON. The bytes are copied since the document needs
            // memory that outlives the span.
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TuningException($"{shownName}: not valid JSON ({OneLine(e.Message)})");
        }
        // JSON elements die with the document, so everything kept past this block must already be
        // converted to plain values, as Compile does.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new TuningException($"{shownName}: the top level must be an object");
            var scene = new Dictionary<string, ComponentTuning>(StringComparer.Ordinal);
            var templates = new Dictionary<string, Dictionary<string, ComponentTuning>>(StringComparer.Ordinal);
            var render = new RenderTuning();
            foreach (var prop in root.EnumerateObject())
            {
                if (prop.Name == "templates")
                {
                    if (prop.Value.ValueKind != JsonValueKind.Object) throw new TuningException($"{shownName}: 'templates' must be an object");
                    foreach (var t in prop.Value.EnumerateObject())
                    {
                        // The check returns null for a good name and a message otherwise; the
                        // string pattern matches only the message.
                        if (TunedRanges.CheckTemplateName(t.Name) is string unknown) throw new TuningException($"{shownName}: {unknown}");
                        if (t.Value.ValueKind != JsonValueKind.Object) throw new TuningException($"{shownName}: template '{t.Name}' must be an object");
                        var comps = new Dictionary<string, ComponentTuning>(StringComparer.Ordinal);
                        // The dotted path, such as "templates.T.PlayerScript" for a template T, is
                        // only for messages; the last name alone selects the type.
                        foreach (var c in t.Value.EnumerateObject())
                            comps[c.Name] = ComponentTuning.Compile(shownName, "templates." + t.Name + "." + c.Name, c.Name, c.Value, homes);
                        templates[t.Name] = comps;
                    }
                }
                else if (prop.Name == "render")
                {
                    // The values are applied to a fresh RenderTuning, so fields the file leaves
                    // out keep their initial values. The type is passed directly because
                    // RenderTuning is not a Component and the lookup by name would refuse it.
                    render = (RenderTuning)ComponentTuning.Compile(shownName, "render", typeof(RenderTuning), prop.Value).CreateAndApply(typeof(RenderTuning));
                    // A sun with no direction would light every surface with NaN.
                    if (render.sunDirection.LengthSquared() < 1e-6f)
                        throw new TuningException($"{shownName}: render.sunDirection must not be zero");
                }
                else
                {
                    scene[prop.Name] = ComponentTuning.Compile(shownName, prop.Name, prop.Name, prop.Value, homes);
                }
            }
            // Must follow the loop: the lookup reads the scene map, and a component that comes
            // later in the file would otherwise be seen with its defaults.
            if (TunedRanges.CheckLinks((type, field) => ValueOf(scene, type, field)) is string badLink)
                throw new TuningException($"{shownName}: {badLink}");
            return new LevelTuning(shownName, scene, templates, render);
        }
    }

    /// <summary>Sets the tuned fields of a component of the scene's own objects.</summary>
    public void Apply(Component component)
    {
        // Matches the run-time type's own name only, so an entry for a base class does not reach
        // components of a derived class.
        if (_scene.TryGetValue(component.GetType().Name, out var t)) t.Apply(component);
    }

    /// <summary>Sets the tuned fields of every component in a template's clone.</summary>
    public void ApplyTemplate(string templateName, SceneObject root)
    {
        // Recorded before the lookup, so names the file does not tune are collected too.
        _askedTemplates.Add(templateName);
        if (!_templates.TryGetValue(templateName, out var comps)) return;
        ApplyTree(comps, root);
    }

    private readonly HashSet<string> _askedTemplates = new(StringComparer.Ordinal);

    /// <summary>Template names the builders asked to tune so far, so the known names can be kept true.</summary>
    public IReadOnlyCollection<string> AskedTemplates => _askedTemplates;

    /// <summary>Whether the file names a template, so a typo in a template name can be reported.</summary>
    public IEnumerable<string> TemplateNames => _templates.Keys;

    /// <summary>
    /// Walks the object and then its children, depth first. One entry serves the whole tree: two
    /// components of the same type in a clone get the same values.
    /// </summary>
    private static void ApplyTree(Dictionary<string, ComponentTuning> comps, SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
            if (comps.TryGetValue(list[i].GetType().Name, out var t)) t.Apply(list[i]);
        for (int i = 0; i < obj.Transform.ChildCount; i++) ApplyTree(comps, obj.Transform.GetChild(i).Owner);
    }

    // What a field of the scene's own objects will hold: the file's value, else the default.
    private static object? ValueOf(Dictionary<string, ComponentTuning> scene, Type type, string field)
    {
        // TryGet's result, not a null test, decides here, because null can be a value the file set
        // for a text field.
        if (scene.TryGetValue(type.Name, out var t) && t.TryGet(field, out object? v)) return v;
        var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public);
        // Field initialisers run only when an object is made, so the default is read from a
        // throwaway instance; the type needs a parameterless constructor.
        return f == null ? null : f.GetValue(Activator.CreateInstance(type));
    }

    /// <summary>
    /// Keeps exception texts within the one-line message rule; a CR LF pair becomes two spaces.
    /// </summary>
    internal static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');
}

/// <summary>Light and fog of a level.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "the level files name these fields as the game's other tuned fields are named")]
public sealed class RenderTuning
{
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
    public Color sunColor = new(1f, 0.94f, 0.84f);
    public Color ambientColor = new(0.44f, 0.47f, 0.56f);
    public Color fogColor = new(0.66f, 0.74f, 0.86f);
    public float fogStart = 45f;
    public float fogEnd = 125f;
    public float cameraFar = 160f;

    public void ApplyTo(World world)
    {
        var s = world.Rendering.Settings;
        // A level file may give a direction of any length: [0, -2, 0] becomes [0, -1, 0]. Parse
        // has already refused a near-zero vector, which could not be normalised.
        s.SunDirection = Vector3.Normalize(sunDirection);
        s.SunColor = sunColor;
        s.AmbientColor = ambientColor;
        s.FogColor = fogColor;
        s.FogStart = fogStart;
        s.FogEnd = fogEnd;
    }
}

/// <summary>Field values for one component type, checked against the type when the file is read.</summary>
internal sealed class ComponentTuning
{
    /// <summary>
    /// Values are already converted to their field's type and range-checked, so Apply does no
    /// parsing.
    /// </summary>
    private readonly (FieldInfo Field, object? Value)[] _values;

    private ComponentTuning((FieldInfo, object?)[] values) => _values = values;

    public static ComponentTuning Compile(string file, string where, string typeName, JsonElement obj, IReadOnlyList<Type> homes)
    {
        Type? type = null;
        foreach (var home in homes)
        {
            // Homes are tried in order and the first type found ends the search, even if it then
            // fails the Component test below. With no homes, every name is refused.
            type = home.Assembly.GetType(home.Namespace + "." + typeName);
            if (type != null) break;
        }
        if (type == null || !typeof(Component).IsAssignableFrom(type))
            throw new TuningException($"{file}: '{where}' is not a component of the game");
        return Compile(file, where, type, obj);
    }

    public static ComponentTuning Compile(string file, string where, Type type, JsonElement obj)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new TuningException($"{file}: '{where}' must be an object of field values");
        var values = new List<(FieldInfo, object?)>();
        foreach (var p in obj.EnumerateObject())
        {
            // Finds public instance fields, inherited ones included, with matching case; a private
            // or static field is reported as missing.
            var field = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
            if (field == null) throw new TuningException($"{file}: {type.Name} has no field '{p.Name}' (at {where})");
            if (field.IsInitOnly || field.IsDefined(typeof(NonTunedAttribute)))
                throw new TuningException($"{file}: {type.Name}.{p.Name} is not a tuned field (at {where})");
            object? value;
            try
            {
                // The JSON readers throw InvalidOperationException for a wrong kind of value and
                // FormatException for a number that does not fit, such as 1.5 for an int. The
                // catch turns both into a message naming the field.
                value = Convert(p.Value, field.FieldType);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or JsonException)
            {
                throw new TuningException($"{file}: {type.Name}.{p.Name} needs {Describe(field.FieldType)} ({LevelTuning.OneLine(e.Message)})");
            }
            // Checks the converted value, so the range rules see a float or a Vector3 rather than
            // JSON.
            if (TunedRanges.Check(type, p.Name, value) is string outOfRange)
                throw new TuningException($"{file}: {type.Name}.{p.Name} {outOfRange} (at {where})");
            values.Add((field, value));
        }
        return new ComponentTuning(values.ToArray());
    }

    /// <summary>
    /// True with a null value means the file set null; false means the file did not mention the
    /// field.
    /// </summary>
    public bool TryGet(string field, out object? value)
    {
        foreach (var (f, v) in _values)
            if (f.Name == field) { value = v; return true; }
        value = null;
        return false;
    }

    public void Apply(object target)
    {
        // One ComponentTuning can serve many targets, so each gets its own copy of an array;
        // otherwise a change made through one component would show in the others and in the stored
        // values. A shallow clone is enough for numbers.
        foreach (var (field, value) in _values)
            field.SetValue(target, value is Array a ? a.Clone() : value);
    }

    /// <summary>
    /// The type must be the one the values were compiled for, since SetValue rejects a target that
    /// lacks the field.
    /// </summary>
    public object CreateAndApply(Type t)
    {
        object o = Activator.CreateInstance(t)!;
        Apply(o);
        return o;
    }

    private static object? Convert(JsonElement e, Type t)
    {
        if (t == typeof(float)) return e.GetSingle();
        if (t == typeof(int)) return e.GetInt32();
        if (t == typeof(bool)) return e.GetBoolean();
        // JSON null is allowed for a text field and stored as null; any other value that is not a
        // string throws.
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.Null ? null : e.GetString() ?? throw new FormatException("a text");
        if (t.IsEnum)
        {
            if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(t, e.GetInt32());
            string s = e.GetString() ?? "";
            // TryParse also accepts digits as text, so "99" would parse even where no member has
            // that value; IsDefined rejects it.
            if (!Enum.TryParse(t, s, ignoreCase: false, out object? v) || !Enum.IsDefined(t, v!))
                throw new FormatException($"'{s}' is not one of {string.Join(", ", Enum.GetNames(t))}");
            return v;
        }
        if (t == typeof(Vector3))
        {
            float[] f = Floats(e, 3);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (t == typeof(Vector2))
        {
            float[] f = Floats(e, 2);
            return new Vector2(f[0], f[1]);
        }
        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String) return Color.FromHex(e.GetString()!);
            var arr = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            // Alpha may be left out: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
            if (arr.Length is not (3 or 4)) throw new FormatException("3 or 4 numbers");
            return new Color(arr[0], arr[1], arr[2], arr.Length == 4 ? arr[3] : 1f);
        }
        if (t == typeof(float[])) return e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (t == typeof(int[])) return e.EnumerateArray().Select(x => x.GetInt32()).ToArray();
        // Of a type Compile catches, so a field of an unsupported type becomes a TuningException
        // too.
        throw new InvalidOperationException("fields of this type are set by the scene, not by level files");
    }

    /// <summary>
    /// The count must match exactly: [1, 2] for a Vector3 fails, and the message reads "needs [x,
    /// y, z] (3 numbers)".
    /// </summary>
    private static float[] Floats(JsonElement e, int n)
    {
        var arr = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (arr.Length != n) throw new FormatException($"{n} numbers");
        return arr;
    }

    /// <summary>
    /// Types without a phrase fall through to their lower-case name: a Vector2 field reads
    /// "vector2", an int array "int32[]". A type newly added to Convert needs a phrase here only if
    /// that name is unclear.
    /// </summary>
    private static string Describe(Type t) =>
        t == typeof(float) ? "a number" :
        t == typeof(int) ? "a whole number" :
        t == typeof(bool) ? "true or false" :
        t == typeof(Vector3) ? "[x, y, z]" :
        t == typeof(Color) ? "\"#rrggbb\" or [r, g, b(, a)]" :
        t == typeof(float[]) ? "a list of numbers" :
        t.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(t)) :
        t.Name.ToLower(CultureInfo.InvariantCulture);
}
