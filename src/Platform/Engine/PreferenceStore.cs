using System.Globalization;
using System.Text.Json;

namespace Platform.Engine;

/// <summary>
/// Typed preferences (int, float, string) kept in one JSON file. Saving writes a temporary file,
/// flushes it to disk and renames it over the old one, so a crash or kill during a save leaves the
/// last saved file whole. On load every entry that reads is kept; an entry that does not is dropped
/// with a warning naming it, and only a file that is not a JSON object at all is moved aside (the
/// store then starts empty). Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    static readonly byte[] s_byteOrderMark = [0xEF, 0xBB, 0xBF];

    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    bool _dirty;

    public PreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the store if anything changed since the last save.</summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }
        AtomicFile.Write(FilePath, WriteFile, flushToDisk: true);
        _dirty = false;
    }

    /// <summary>Stands between the save and its file (tests make a save fail halfway through).</summary>
    internal Func<Stream, Stream>? WrapSaveStream { get; set; }

    void WriteFile(Stream file)
    {
        var stream = WrapSaveStream?.Invoke(file) ?? file;
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        Write(writer);
    }

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var (key, value) in _values)
        {
            w.WriteStartObject(key);
            switch (value)
            {
                case int i:
                    w.WriteNumber("int", i);
                    break;
                case float f:
                    // Non-finite floats have no JSON number; keep them as text.
                    if (float.IsFinite(f))
                    {
                        w.WriteNumber("float", f);
                    }
                    else
                    {
                        w.WriteString("float", f.ToString(CultureInfo.InvariantCulture));
                    }
                    break;
                case string s:
                    w.WriteString("string", s);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        var dropped = new List<string>();
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(FilePath);
            // Editors on some systems put a byte-order mark first; the JSON reader refuses it.
            if (bytes.Span.StartsWith(s_byteOrderMark))
            {
                bytes = bytes[s_byteOrderMark.Length..];
            }
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("The preferences file does not hold an object.");
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (TryReadValue(entry.Value, out var value))
                {
                    _values[entry.Name] = value;
                }
                else
                {
                    dropped.Add(entry.Name);
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            _values.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
                // Could not move it; the next save overwrites it.
            }
            EngineLog.Warning($"Preferences file '{FilePath}' could not be read ({e.Message}); moved to '{aside}', starting empty.");
            return;
        }
        if (dropped.Count > 0)
        {
            // Names only: the values may be tokens. The next save leaves these entries out.
            EngineLog.Warning($"Preferences file '{FilePath}': dropped {dropped.Count} entr{(dropped.Count == 1 ? "y" : "ies")} that could not be read: {string.Join(", ", dropped)}.");
        }
    }

    static bool TryReadValue(JsonElement e, out object value)
    {
        try
        {
            value = ReadValue(e);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException)
        {
            value = string.Empty;
            return false;
        }
    }

    static object ReadValue(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("A preference entry is not an object.");
        }
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "int":
                    return p.Value.GetInt32();
                case "float":
                    return p.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture)
                        : p.Value.GetSingle();
                case "string":
                    return p.Value.GetString() ?? string.Empty;
            }
        }
        throw new FormatException("A preference entry has no known type.");
    }
}
