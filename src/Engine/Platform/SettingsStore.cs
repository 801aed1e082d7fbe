using System.Text.Json;
using System.Text.Json.Nodes;


namespace GetawayGrid.Engine;

/// <summary>
/// Persistent key-value settings: integers, floats and strings. Saved as JSON after every change,
/// written to a temporary file and renamed over the old one, so a crash never leaves half a file.
/// A missing file gives an empty store. A file with anything the store would not have written
/// (bad JSON, an entry it does not understand, a number out of range) gives an empty store and one
/// warning, never a crash, and is kept beside as settings.json.bad, so nothing vanishes unreported.
/// A value read as another type than it was stored with counts as absent.
/// </summary>
public sealed partial class SettingsStore
{
    public const string FileName = "settings.json";

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long I, double F, string? S);

    // Room for every key the game stores, so a first best score or unlock mid-run adds without growing.
    private readonly Dictionary<string, Value> _values = new(32, StringComparer.Ordinal);
    private readonly string? _path;
    private bool _saveFailed;

    private SettingsStore(string? path) => _path = path;

    /// <summary>Where the file lives; null for a store kept in memory only.</summary>
    public string? FilePath => _path;

    public static SettingsStore InMemory() => new(null);

    /// <summary>The user's config directory for the game: $XDG_CONFIG_HOME/getaway-grid or ~/.config/getaway-grid.</summary>
    public static string DefaultDirectory()
    {
        string? baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "getaway-grid");
    }

    /// <summary>Opens (or starts) the store in a directory.</summary>
    public static SettingsStore Open(string directory)
    {
        var store = new SettingsStore(Path.Combine(directory, FileName));
        store.Load();
        SaveWriter.Start();
        // A change is told from a value set again by comparing the two, whose kinds' comparer the
        // runtime makes at its first use: here, rather than at the first best score mid-run.
        _ = new Value(Kind.Int, 0, 0, null) == new Value(Kind.Float, 0, 0, null);
        return store;
    }

    /// <summary>A settings file is a few hundred bytes; anything far larger is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private void Load()
    {
        if (_path == null) return;
        if (Directory.Exists(_path))
        {
            // A folder (or a link to one) in the file's place: nothing can be read or saved there.
            // Said once now; the failing saves then stay quiet.
            Log.Warning($"settings file {_path} is a folder; starting with empty settings, and changes will not be kept");
            _saveFailed = true;
            return;
        }
        if (!File.Exists(_path)) return;
        string? fault;
        byte[]? bytes = null;
        try
        {
            fault = ReadRegularFile(_path, out bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = "it could not be read: " + e.Message;
        }
        if (fault == null || bytes != null)
        {
            fault ??= ParseEntries(bytes!, _values);
            if (fault == null) return;
            _values.Clear();
            // Whatever is wrong, the game starts with defaults; the old file is kept for a look.
            string kept = _path + ".bad";
            try { File.Move(_path, kept, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = _path; }
            Log.Warning($"settings file {_path} is damaged ({fault}); starting with empty settings (old file kept as {kept})");
            return;
        }
        Log.Warning($"settings file {_path} cannot be used ({fault}); starting with empty settings");
    }

    // Reads the whole file, refusing anything that is not a plain file without blocking on it:
    // a FIFO would hang the start until someone writes to it, a device would never end.
    private static string? ReadRegularFile(string path, out byte[]? bytes)
    {
        bytes = null;
        using var fs = NonBlockingFile.OpenRead(path);
        if (!fs.CanSeek) return "it is not a regular file";
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            // Too long to be ours: damage, kept aside like any other.
            if (buffer.Length > MaxFileBytes) { bytes = []; return $"it is larger than {MaxFileBytes} bytes"; }
        }
        bytes = buffer.ToArray();
        return null;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int && v.I is >= int.MinValue and <= int.MaxValue ? (int)v.I : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.F : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? fallback : fallback;

    public bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        bool ok = _values.TryGetValue(key, out var v) && v.Kind == Kind.String && v.S != null;
        value = ok ? v.S : null;
        return ok;
    }

    public bool TryGetInt(string key, out int value)
    {
        bool ok = _values.TryGetValue(key, out var v) && v.Kind == Kind.Int && v.I is >= int.MinValue and <= int.MaxValue;
        value = ok ? (int)v.I : 0;
        return ok;
    }

    public bool TryGetFloat(string key, out float value)
    {
        bool ok = _values.TryGetValue(key, out var v) && v.Kind == Kind.Float;
        value = ok ? (float)v.F : 0f;
        return ok;
    }

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0, null));

    /// <summary>Stores a finite float; NaN or infinity is refused with a warning (JSON cannot hold it).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"setting {key} not stored: {value} is not a finite number");
            return;
        }
        Put(key, new Value(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Value(Kind.String, 0, 0, value));
    }

    // A slider dragged over frames sets the same value again and again; only a change is written.
    private void Put(string key, Value value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>
    /// Writes the file: a temporary file beside it, flushed, then renamed over it. The writing is
    /// done by the store's writer thread while the caller waits, so the file is just as written when
    /// this returns, and the game thread (which saves at a wreck, mid-run) allocates nothing for it.
    /// </summary>
    public void Save()
    {
        if (_path == null) return;
        SaveWriter.Write(this);
    }

    private void WriteFile()
    {
        if (_path == null) return;
        var root = new JsonObject();
        foreach (var (key, v) in _values)
        {
            JsonNode value = v.Kind switch
            {
                Kind.Int => JsonValue.Create(v.I),
                Kind.Float => JsonValue.Create(v.F),
                _ => JsonValue.Create(v.S ?? ""),
            };
            root[key] = new JsonObject
            {
                ["type"] = v.Kind switch { Kind.Int => "int", Kind.Float => "float", _ => "string" },
                ["value"] = value,
            };
        }
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                root.WriteTo(writer);
                writer.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory; the next change tries again. One warning per run of failures.
            if (!_saveFailed) Log.Warning($"settings could not be saved to {_path}: {e.Message}");
            _saveFailed = true;
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
