/*
 * Keeps preferences in a dictionary of typed values, guarded by one lock and filled from the JSON
 * file when a getter, setter or delete first needs it. Changes touch memory only and mark the
 * store dirty; Save, also called by Shutdown, then serialises the whole dictionary and hands it to
 * AtomicFile. Load and SetAside decide what a bad file means: a damaged one is moved away and may
 * be replaced, while one that can't be read or moved blocks later saves.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bantaro.Platform;

/// <summary>
/// The preference file of one engine run: read on first use, written whole (temporary file, then rename) on
/// save and when the engine ends. A file that cannot be understood is set aside and the defaults are used.
/// </summary>
internal sealed class PrefsStore : EngineSystem
{
    internal const string FileName = "prefs.json";

    private enum Kind { Int, Float, String }

    private readonly object _lock = new();
    /// <summary>
    /// Null until first use. The kind must match the boxed type, because the getters unbox by it
    /// and Serialize picks the group by it.
    /// </summary>
    private Dictionary<string, (Kind kind, object value)>? _values;
    private bool _dirty;
    /// <summary>
    /// Nothing clears this once set, so changes made in this store then stay in memory only.
    /// </summary>
    private bool _readFailed;

    private string PathOnDisk => Path.Combine(Engine.Current.DataDir, FileName);

    // The store belongs to the engine that made it; keep the folder from that engine.
    private string? _path;
    private string FilePath => _path ??= PathOnDisk;

    /// <summary>
    /// Callers must hold _lock, since the load on first access is not guarded here.
    /// </summary>
    private Dictionary<string, (Kind kind, object value)> Values
    {
        get
        {
            if (_values is null) _values = Load();
            return _values;
        }
    }

    public int GetInt(string key, int fallback)
    {
        // The kind is tested before the cast because unboxing a float as int would throw. A key
        // holding 2.0f therefore gives the fallback, not 2.
        lock (_lock) return Values.TryGetValue(Key(key), out var v) && v.kind == Kind.Int ? (int)v.value : fallback;
    }

    public float GetFloat(string key, float fallback)
    {
        lock (_lock) return Values.TryGetValue(Key(key), out var v) && v.kind == Kind.Float ? (float)v.value : fallback;
    }

    public string GetString(string key, string fallback)
    {
        lock (_lock) return Values.TryGetValue(Key(key), out var v) && v.kind == Kind.String ? (string)v.value : fallback;
    }

    public void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value);
    /// <summary>
    /// A null would match no case in Serialize and the key would vanish from the file, so it is
    /// stored as an empty string.
    /// </summary>
    public void SetString(string key, string? value) => Set(key, Kind.String, value ?? "");

    private void Set(string key, Kind kind, object value)
    {
        lock (_lock)
        {
            // One entry per key whatever its kind: SetInt("a", 1) followed by SetFloat("a", 2)
            // leaves just the float.
            Values[Key(key)] = (kind, value);
            _dirty = true;
        }
    }

    public bool HasKey(string key) { lock (_lock) return Values.ContainsKey(Key(key)); }

    public void DeleteKey(string key)
    {
        lock (_lock) if (Values.Remove(Key(key))) _dirty = true;
    }

    public void DeleteAll()
    {
        // Values loads the file before clearing, so an unreadable file is still noticed and Save
        // won't replace it.
        lock (_lock)
        {
            Values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the file when something changed; false when it could not be written.</summary>
    public bool Save()
    {
        lock (_lock)
        {
            // With nothing changed this is a success, even after a failed read.
            if (!_dirty || _values is null) return true;
            if (_readFailed)
            {
                // The file was there but could not be read; writing now would replace data we never saw.
                Log.Warning($"PlayerPrefs: not saving over {FilePath}, which could not be read.");
                return false;
            }
            try
            {
                AtomicFile.WriteAllText(FilePath, Serialize(_values));
                // Cleared only after the write succeeded, so a failed save is tried again by the
                // next call.
                _dirty = false;
                return true;
            }
            catch (Exception e)
            {
                Log.Error($"PlayerPrefs: cannot write {FilePath}: {e.Message}");
                return false;
            }
        }
    }

    public override void Shutdown() => Save();

    private static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private Dictionary<string, (Kind, object)> Load()
    {
        var values = new Dictionary<string, (Kind, object)>(StringComparer.Ordinal);
        var path = FilePath;
        string text;
        try
        {
            // A missing file is a normal first run: _readFailed stays false and Save may create
            // it.
            if (!File.Exists(path)) return values;
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e)
        {
            _readFailed = true;
            Log.Warning($"PlayerPrefs: cannot read {path}: {e.Message}; using defaults.");
            return values;
        }
        try
        {
            Parse(text, values);
            return values;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Parse fills the dictionary as it goes, so entries read before the error must be
            // dropped.
            values.Clear();
            SetAside(path, e.Message);
            return values;
        }
    }

    private void SetAside(string path, string why)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            // Once moved, the path is free and the next save can write a new file there.
            File.Move(path, aside);
            Log.Warning($"PlayerPrefs: {path} is damaged ({why}); moved it to {Path.GetFileName(aside)} and using defaults.");
        }
        catch (Exception e)
        {
            // The damaged file is still in place, so saving is blocked to keep its contents.
            _readFailed = true;
            Log.Warning($"PlayerPrefs: {path} is damaged ({why}) and could not be moved aside ({e.Message}); using defaults.");
        }
    }

    // The file: {"int":{"key":1},"float":{"key":0.5},"string":{"key":"text"}}; a key lives in one group only.
    private static void Parse(string text, Dictionary<string, (Kind, object)> into)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        foreach (var group in doc.RootElement.EnumerateObject())
        {
            if (group.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{group.Name}\" is not an object");
            foreach (var p in group.Value.EnumerateObject())
            {
                // A key repeated in the text takes its last value and kind. Floats may also be
                // strings, the form Serialize gives to NaN and the infinities.
                into[p.Name] = group.Name switch
                {
                    "int" => (Kind.Int, p.Value.GetInt32()),
                    "float" => (Kind.Float, p.Value.ValueKind == JsonValueKind.String ? float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture) : p.Value.GetSingle()),
                    "string" => (Kind.String, p.Value.GetString() ?? throw new FormatException($"\"{p.Name}\" is not a string")),
                    _ => throw new FormatException($"unknown group \"{group.Name}\""),
                };
            }
        }
    }

    private static string Serialize(Dictionary<string, (Kind kind, object value)> values)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = Json.JsonText.Encoder }))
        {
            w.WriteStartObject();
            // One pass per kind, keys in ordinal order, so equal values give equal text. With b =
            // 1 and a = 0.5f, "int" holds b, "float" holds a and "string" is empty.
            foreach (var (kind, name) in new[] { (Kind.Int, "int"), (Kind.Float, "float"), (Kind.String, "string") })
            {
                w.WriteStartObject(name);
                foreach (var (key, v) in values.OrderBy(k => k.Key, StringComparer.Ordinal))
                {
                    if (v.kind != kind) continue;
                    switch (v.value)
                    {
                        case int i: w.WriteNumber(key, i); break;
                        // JSON has no number for NaN or infinity and WriteNumber would throw, so
                        // finite floats are matched first and the rest become strings.
                        case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                        case float f: w.WriteString(key, f.ToString(CultureInfo.InvariantCulture)); break;
                        case string s: w.WriteString(key, s); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // The writer must be disposed before this, as that flushes its last bytes into the stream.
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
