using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Host.Bridges;
using Platform.Engine;
using Platform.Scripting;
using Tessera;

namespace Host.App;

/// <summary>
/// Helpers for the scripts: small JSON key-value files in the data folder, version comparison, the
/// speed text, an MD5 text, URL escaping, key codes and a crash-report pass-through.
/// <para>
/// Key-value files are compact JSON, either flat (key to text) or two-level (id to key to text); an
/// empty file is an empty map. A file that holds anything else raises and is left as it is. File
/// names come from scripts and are resolved inside the data folder: a rooted name, or one that
/// climbs out of it, raises and nothing is read or written. Main thread only.
/// </para>
/// </summary>
[ScriptVisible]
public static class CommonUtils
{
    static readonly JsonWriterOptions s_writerOptions = new()
    {
        // The files are never embedded in a page, so non-ASCII texts stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The folder the key-value files live in.</summary>
    public static string FileRootPath => Util.DataPath;

    /// <summary>The whole text of the file; a missing file is created empty, with its folders.</summary>
    public static string GetFileContent(string fileName)
    {
        var full = Resolve(fileName);
        if (!File.Exists(full))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, []);
            return string.Empty;
        }
        return File.ReadAllText(full, s_utf8);
    }

    /// <summary>Writes <paramref name="content"/> as the whole file.</summary>
    public static void SaveFileContent(string fileName, string content)
    {
        WriteWhole(Resolve(fileName), content ?? string.Empty);
    }

    /// <summary>Sets one pair in a flat file, keeping the others.</summary>
    public static void SaveToFile(string fileName, string key, string val)
    {
        var map = ReadFlat(GetFileContent(fileName), fileName);
        map[key] = val ?? string.Empty;
        SaveFileContent(fileName, WriteFlat(map));
    }

    /// <summary>Replaces the file with a flat map holding only this pair.</summary>
    public static void SaveKeyFile(string fileName, string key, string val)
    {
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal) { [key] = val ?? string.Empty };
        SaveFileContent(fileName, WriteFlat(map));
    }

    public static string GetByFile(string fileName, string key, string delVal)
    {
        var map = ReadFlat(GetFileContent(fileName), fileName);
        return map.TryGetValue(key, out var value) ? value : delVal;
    }

    public static void DelByFile(string fileName, string key)
    {
        var map = ReadFlat(GetFileContent(fileName), fileName);
        map.Remove(key);
        SaveFileContent(fileName, WriteFlat(map));
    }

    public static string GetPlayerInfo(string fileName, string id, string key, string delVal)
    {
        var players = ReadTwoLevel(GetFileContent(fileName), fileName);
        return players.TryGetValue(id, out var map) && map.TryGetValue(key, out var value) ? value : delVal;
    }

    public static void SavePlayerInfo(string fileName, string id, string key, string value)
    {
        var players = ReadTwoLevel(GetFileContent(fileName), fileName);
        if (!players.TryGetValue(id, out var map))
        {
            map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            players[id] = map;
        }
        map[key] = value ?? string.Empty;
        SaveFileContent(fileName, WriteTwoLevel(players));
    }

    /// <summary>
    /// The speed of <paramref name="distance"/> megabytes in <paramref name="time"/> seconds:
    /// "3.2MB/s" (truncated to one decimal), "512KB/s" or "524B/s" (whole numbers, truncated).
    /// No time, or a negative one, has no speed and answers "0B/s".
    /// </summary>
    public static string TransformNetSpeedStr(float distance, float time)
    {
        if (!(time > 0f))
        {
            return "0B/s";
        }
        float speed = distance / time;
        if (speed > 1f)
        {
            float tenths = MathF.Truncate(speed * 10f) / 10f;
            return tenths.ToString("0.#", CultureInfo.InvariantCulture) + "MB/s";
        }
        if (speed > 0.001f)
        {
            return MathF.Truncate(speed * 1024f).ToString("0", CultureInfo.InvariantCulture) + "KB/s";
        }
        return MathF.Truncate(speed * 1024f * 1024f).ToString("0", CultureInfo.InvariantCulture) + "B/s";
    }

    /// <summary>
    /// 1 when <paramref name="versionA"/> is the later dotted version, -1 when it is the earlier, 0
    /// when equal; a missing part counts as 0. A part that is not a whole number raises.
    /// </summary>
    public static int CompareVersion(string versionA, string versionB)
    {
        var a = versionA.Split('.');
        var b = versionB.Split('.');
        int count = Math.Max(a.Length, b.Length);
        for (int i = 0; i < count; i++)
        {
            int partA = int.Parse(i < a.Length ? a[i] : "0", NumberStyles.Integer, CultureInfo.InvariantCulture);
            int partB = int.Parse(i < b.Length ? b[i] : "0", NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (partA != partB)
            {
                return partA > partB ? 1 : -1;
            }
        }
        return 0;
    }

    /// <summary>
    /// MD5 of the ASCII bytes of the text, 32 upper-case hexadecimal digits. Characters outside ASCII
    /// become "?" first, as the servers that compare these hashes expect.
    /// </summary>
    public static string CreateMD5Hash(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input)));
    }

    /// <summary>
    /// Escapes the text as one URL component by RFC 3986: letters, digits and "-._~" stay, every
    /// other byte of its UTF-8 form becomes "%XX" in upper case (a space becomes "%20", not "+").
    /// </summary>
    public static string EscapeURL(string url) => Uri.EscapeDataString(url ?? string.Empty);

    /// <summary>The number of the key code named <paramref name="key"/> ("Space" is 32); an unknown name raises.</summary>
    public static int GetKeyCodeNum(string key)
    {
        if (key is null || !Enum.IsDefined(typeof(KeyCode), key))
        {
            throw new ArgumentException("Unknown key code '" + key + "'.", nameof(key));
        }
        return (int)Enum.Parse<KeyCode>(key);
    }

    /// <summary>Passes a script's report to the crash reporter unchanged.</summary>
    public static void ReportException(string name, string message, string stackTrace) =>
        BuglyToolkit.ReportException(name, message, stackTrace);

    static string Resolve(string fileName)
    {
        var root = FileRootPath;
        if (string.IsNullOrEmpty(fileName)
            || !PathGuard.TryResolve(root, fileName, out var full)
            || full.TrimEnd(Path.DirectorySeparatorChar) == Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar))
        {
            throw new UnauthorizedAccessException("CommonUtils: the file name '" + fileName + "' is not a file inside the data folder.");
        }
        return full;
    }

    // Written beside the file and renamed over it, so an interrupted write never leaves half a map
    // that every later read would refuse.
    static void WriteWhole(string full, string content)
    {
        AtomicFile.WriteAllBytes(full, s_utf8.GetBytes(content));
    }

    static OrderedDictionary<string, string> ReadFlat(string text, string fileName)
    {
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(text))
        {
            return map;
        }
        using var doc = JsonDocument.Parse(text);
        ReadFlatObject(doc.RootElement, map, fileName);
        return map;
    }

    static OrderedDictionary<string, OrderedDictionary<string, string>> ReadTwoLevel(string text, string fileName)
    {
        var players = new OrderedDictionary<string, OrderedDictionary<string, string>>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(text))
        {
            return players;
        }
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw Malformed(fileName);
        }
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            ReadFlatObject(entry.Value, map, fileName);
            players[entry.Name] = map;
        }
        return players;
    }

    static void ReadFlatObject(JsonElement element, OrderedDictionary<string, string> map, string fileName)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Malformed(fileName);
        }
        foreach (var p in element.EnumerateObject())
        {
            map[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                // A number or a truth value written by hand reads as its own text.
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                _ => throw Malformed(fileName),
            };
        }
    }

    static JsonException Malformed(string fileName) =>
        new("CommonUtils: '" + fileName + "' does not hold a key-value map.");

    static string WriteFlat(OrderedDictionary<string, string> map)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            WriteFlatObject(w, map);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static string WriteTwoLevel(OrderedDictionary<string, OrderedDictionary<string, string>> players)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            foreach (var (id, map) in players)
            {
                w.WritePropertyName(id);
                WriteFlatObject(w, map);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static void WriteFlatObject(Utf8JsonWriter w, OrderedDictionary<string, string> map)
    {
        w.WriteStartObject();
        foreach (var (key, value) in map)
        {
            w.WriteString(key, value);
        }
        w.WriteEndObject();
    }
}
