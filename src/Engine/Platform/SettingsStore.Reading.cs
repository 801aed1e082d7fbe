using System.Text.Json;

namespace GetawayGrid.Engine;

public sealed partial class SettingsStore
{
    /// <summary>
    /// Reads a settings file as strictly as it is written: an object of entries, each exactly
    /// {"type": "int"|"float"|"string", "value": ...} with a value the setters could have stored.
    /// Returns null when all of it was understood, else what was wrong (the entries then mean nothing).
    /// </summary>
    private static string? ParseEntries(byte[] bytes, Dictionary<string, Value> into)
    {
        ReadOnlySpan<byte> json = bytes;
        // A byte-order mark is what an editor may leave; it is not damage.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var entry in root.EnumerateObject())
            {
                string key = entry.Name;
                if (into.ContainsKey(key)) return $"'{key}' appears twice";
                string? fault = ParseEntry(entry.Value, out var value);
                if (fault != null) return $"entry '{key}' {fault}";
                into[key] = value;
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            return OneLine(e.Message);
        }
    }

    private static string? ParseEntry(JsonElement e, out Value value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return "is not an object";
        string? type = null;
        JsonElement v = default;
        bool hasValue = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type" when type == null:
                    if (p.Value.ValueKind != JsonValueKind.String) return "has a type that is not a name";
                    type = p.Value.GetString()!;
                    break;
                case "value" when !hasValue:
                    v = p.Value;
                    hasValue = true;
                    break;
                default:
                    return $"has an unexpected field '{p.Name}'";
            }
        }
        if (type == null) return "has no type";
        if (!hasValue) return "has no value";
        switch (type)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return "is not a whole number from -2147483648 to 2147483647";
                value = new Value(Kind.Int, i, 0, null);
                return null;
            case "float":
                // Out of a float's range it would read back as infinity.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                    return "is not a finite number in a float's range";
                value = new Value(Kind.Float, 0, (float)d, null);
                return null;
            case "string":
                if (v.ValueKind != JsonValueKind.String) return "is not a text";
                value = new Value(Kind.String, 0, 0, v.GetString()!);
                return null;
            default:
                return $"has an unknown type '{type}'";
        }
    }

    private static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');
}
