using System.Text.Json;
using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// The desktop's address book: "contacts.json" under the data folder, a JSON list of objects with
/// the texts "name", "number" and "email" (each may be left out). A missing file is an empty book;
/// a file that cannot be read is logged and read as empty. Read afresh on every question.
/// </summary>
public static class DesktopContacts
{
    public const string FileName = "contacts.json";

    /// <summary>Bound on the file: an address book, not a data set.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Bound on the contacts read from it.</summary>
    public const int MaxContacts = 1000;

    static readonly string[] s_keys = ["name", "number", "email"];

    public static string FilePath => Path.Combine(Folders.PersistentData, FileName);

    /// <summary>The contacts in the file's order, each as (name, number, email), absent values empty.</summary>
    public static List<(string Name, string Number, string Email)> Read()
    {
        var contacts = new List<(string, string, string)>();
        var path = FilePath;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return contacts;
            }
            if (info.Length > MaxFileBytes)
            {
                EngineLog.Warning($"The contacts file {path} is larger than {MaxFileBytes} bytes; no contact is read.");
                return contacts;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                EngineLog.Warning($"The contacts file {path} is not a JSON list; no contact is read.");
                return contacts;
            }
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (contacts.Count == MaxContacts)
                {
                    EngineLog.Warning($"The contacts file {path} holds more than {MaxContacts} contacts; the rest are left out.");
                    break;
                }
                if (item.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }
                contacts.Add((Text(item, s_keys[0]), Text(item, s_keys[1]), Text(item, s_keys[2])));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The contacts file {path} could not be read ({e.GetType().Name}); no contact is read.");
        }
        return contacts;
    }

    /// <summary>The book as a compact JSON list of contact objects.</summary>
    public static string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartArray();
            foreach (var (name, number, email) in Read())
            {
                w.WriteStartObject();
                w.WriteString(s_keys[0], name);
                w.WriteString(s_keys[1], number);
                w.WriteString(s_keys[2], email);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static string Text(JsonElement item, string key) =>
        item.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText() : string.Empty;
}
