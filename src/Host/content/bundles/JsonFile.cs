using System.Text;
using System.Text.Json;
using Platform.Engine;

namespace Parcelio;

/// <summary>
/// Reading and writing of the framework's JSON files (versions files and manifests). The JSON keys
/// are the models' field names; the written text is indented with "\n" line ends and depends only
/// on the object, so the build tool and the device write the same bytes for the same content.
/// </summary>
public static class JsonFile
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NewLine = "\n",
    };

    /// <summary>
    /// Reads a file onto a fresh object. A missing file gives the defaults; a path that is not a
    /// ".json" file gives the defaults with an error; text that does not parse is logged, the file is
    /// deleted (it would fail again on every start) and the defaults are answered, with the result
    /// saying so. A read error leaves the file alone: it may well be fine on the next try.
    /// </summary>
    public static JsonReadResult Read<T>(string path, out T value) where T : new()
    {
        value = new T();
        if (!File.Exists(path))
        {
            return JsonReadResult.Missing;
        }
        if (!path.EndsWith(".json", StringComparison.Ordinal))
        {
            FrameworkLog.Error($"{path} is not a json file.");
            return JsonReadResult.NotJson;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error($"Unable to read {path}: {e.Message}");
            return JsonReadResult.Unreadable;
        }
        return ParseFile(path, bytes, out value);
    }

    /// <summary>
    /// Parses the bytes read from <paramref name="path"/> (read and checked by the caller). Text that
    /// does not parse is logged, the file is deleted and the defaults are answered, as by <see cref="Read{T}"/>.
    /// </summary>
    public static JsonReadResult ParseFile<T>(string path, ReadOnlySpan<byte> bytes, out T value) where T : new()
    {
        try
        {
            value = Parse<T>(bytes);
            return JsonReadResult.Loaded;
        }
        catch (JsonException e)
        {
            FrameworkLog.Exception(e);
            FrameworkLog.Error($"{path} is corrupt and has been deleted: {e.Message}");
            value = new T();
            TryDelete(path);
            return JsonReadResult.Corrupt;
        }
    }

    /// <summary>Parses UTF-8 JSON (a byte-order mark is allowed).</summary>
    /// <exception cref="JsonException">The text does not parse onto a T.</exception>
    public static T Parse<T>(ReadOnlySpan<byte> utf8) where T : new()
    {
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF)
        {
            utf8 = utf8[3..];
        }
        return JsonSerializer.Deserialize<T>(utf8, Options) ?? new T();
    }

    public static T Parse<T>(string text) where T : new() => Parse<T>(Encoding.UTF8.GetBytes(text));

    public static byte[] Serialize<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>
    /// Writes the object, creating the folder; the old file is replaced only once the new one is
    /// whole and on the disk, so a crash or a power loss leaves one or the other.
    /// </summary>
    public static void Write<T>(string path, T value) => AtomicFile.WriteAllBytes(path, Serialize(value), flushToDisk: true);

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FrameworkLog.Error($"Unable to delete {path}: {e.Message}");
        }
    }
}
