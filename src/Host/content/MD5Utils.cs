using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Host.App;

namespace Host.Content;

/// <summary>
/// MD5 digests as text: the 16 bytes as upper-case hexadecimal pairs joined by "-" (47 characters,
/// "90-01-50-98-..."), the form the file version records carry. Files must lie in the data or cache
/// folder. Not visible to the scripts.
/// </summary>
public static class MD5Utils
{
    static readonly JsonSerializerOptions s_objectOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    public static string GetMD5ByByte(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return BitConverter.ToString(MD5.HashData(bytes));
    }

    /// <summary>The digest of the text's UTF-8 bytes.</summary>
    public static string GetMD5ByStr(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return BitConverter.ToString(MD5.HashData(Encoding.UTF8.GetBytes(content)));
    }

    /// <summary>The digest of the stream from its current position to its end; "" for no stream.</summary>
    public static string GetMD5ByStream(Stream? stream) =>
        stream is null ? string.Empty : BitConverter.ToString(MD5.HashData(stream));

    /// <summary>The digest of the whole file, read with shared reading allowed.</summary>
    public static string GetMD5ByFile(string filePath)
    {
        using var file = new FileStream(ScriptPaths.Resolve(filePath), FileMode.Open, FileAccess.Read, FileShare.Read);
        return BitConverter.ToString(MD5.HashData(file));
    }

    /// <summary>
    /// The digest of the object's serialised form: compact UTF-8 JSON of its public fields and
    /// properties, in declaration order. The same object state always gives the same digest, on
    /// any machine and in any culture.
    /// </summary>
    public static string GetMD5ByObj(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return BitConverter.ToString(MD5.HashData(JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), s_objectOptions)));
    }
}
