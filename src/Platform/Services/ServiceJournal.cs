using System.Text.Json;
using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// Every call the local service clients take is written here as one JSON line, so a run can be
/// read back afterwards: "services/journal.jsonl" under the data folder. Secrets never reach the
/// file (<see cref="SecretMask"/>): an argument whose name marks it as one, or whose value is a
/// bearer token or a JSON web token, is masked whole, and secrets inside other values (a URL's
/// query, a JSON body, a message) are masked where they stand. Safe to call from any thread.
/// </summary>
public static class ServiceJournal
{
    public const string FolderName = "services";
    public const string FileName = "journal.jsonl";

    static readonly object s_gate = new();

    /// <summary>Where lines go; null uses the data folder.</summary>
    public static string? PathOverride { get; set; }

    public static string FilePath => PathOverride ?? Path.Combine(Folders.PersistentData, FolderName, FileName);

    public static void Record(string service, string call, params (string Name, string? Value)[] args)
    {
        var buffer = new MemoryStream();
        // Relaxed escaping keeps the journal readable; it is a file, never embedded in a page.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("call", call);
            w.WriteStartObject("args");
            foreach (var (name, value) in args)
            {
                if (value is null)
                {
                    w.WriteNull(name);
                }
                else
                {
                    w.WriteString(name, Masked(name, value));
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (s_gate)
        {
            try
            {
                var path = FilePath;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
            catch (IOException e)
            {
                EngineLog.Warning("Service journal could not be written: " + e.Message);
            }
        }
    }

    /// <summary>The value as the journal and the log show it: masked whole when its name or look is a secret's, else with the secrets inside it masked.</summary>
    public static string Masked(string name, string value) =>
        IsSecret(name) || SecretMask.LooksLikeToken(value) ? Mask(value) : SecretMask.Scrub(value);

    /// <summary>Whether an argument of that name is masked in the journal.</summary>
    public static bool IsSecret(string name) => SecretMask.IsSecretName(name);

    /// <summary>Keeps the length and nothing else of the value.</summary>
    public static string Mask(string value) => SecretMask.Mask(value);
}
