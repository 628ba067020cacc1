using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Engine;
using Platform.Services;

namespace Platform.Android;

/// <summary>
/// What the desktop Android layer answers, read from "services/scenario.json" under the data
/// folder (docs/android-layer.md describes it): per call, the messages to send back instead of the
/// built-in ones; whether there is an SDK object; which packages count as installed; the store's
/// products. A missing file gives the built-in answers; an unreadable one, or an entry that names no
/// call or sends a message the phone's layer never sends, is logged and its built-in answers apply.
/// The file is read again when it changes, so a running app picks up edits. Any thread may ask.
/// </summary>
public static class AndroidScenario
{
    public const string FolderName = "services";
    public const string FileName = "scenario.json";

    /// <summary>Bound on the file: a scenario is a hand-written page, not a data set.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>Bound on the messages one call sends back.</summary>
    public const int MaxMessagesPerCall = 16;

    static readonly object s_gate = new();
    static readonly JsonWriterOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static Snapshot s_current = Snapshot.Empty;
    static (string Path, DateTime Written, long Length)? s_stamp;

    /// <summary>Where the scenario is read from; null uses the data folder.</summary>
    public static string? PathOverride { get; set; }

    public static string FilePath => PathOverride ?? Path.Combine(Folders.PersistentData, FolderName, FileName);

    /// <summary>Whether MainActivity hands out an SDK object ("sdkObject", true when absent).</summary>
    public static bool SdkObjectPresent => Current().SdkObject;

    /// <summary>Whether a package counts as installed ("installedPackages"; none when absent).</summary>
    public static bool IsInstalled(string packageName) => Current().Installed.Contains(packageName ?? string.Empty);

    /// <summary>The store's product of that id ("products"; the store knows none when absent).</summary>
    public static bool TryGetProduct(string id, out ScenarioProduct product) => Current().Products.TryGetValue(id ?? string.Empty, out product!);

    /// <summary>
    /// A top-level entry other than the layer's own, for the service clients that answer from the
    /// same file (their sections are read by <see cref="Platform.Services.ServiceScenario"/>).
    /// </summary>
    public static bool TryGetSection(string name, out JsonElement section)
    {
        var root = Current().Root;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out section))
        {
            return true;
        }
        section = default;
        return false;
    }

    /// <summary>The messages the scenario gives for a call, or null when it gives none (the built-in answers apply).</summary>
    public static IReadOnlyList<AndroidMessage>? AnswerFor(string call) =>
        Current().Answers.TryGetValue(call, out var messages) ? messages : null;

    /// <summary>Sends the scenario's answer to a call, or the built-in one; each message is journaled, secrets masked.</summary>
    public static void Answer(string call, params AndroidMessage[] builtIn)
    {
        var messages = AnswerFor(call) ?? builtIn;
        for (int i = 0; i < messages.Count; i++)
        {
            var m = messages[i];
            ServiceJournal.Record(AndroidLayer.JournalService, "answer " + m.Target + "." + m.Method, ("call", call), ("argument", m.Argument));
            m.Post();
        }
    }

    /// <summary>Writes a JSON object compactly, keys in order; for the layer's built-in answers.</summary>
    public static string Json(params (string Key, object? Value)[] pairs)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_compact))
        {
            w.WriteStartObject();
            foreach (var (key, value) in pairs)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Forgets what was read, so the next question reads the file again (tests).</summary>
    public static void Reload()
    {
        lock (s_gate)
        {
            s_stamp = null;
            s_current = Snapshot.Empty;
        }
    }

    static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case decimal d:
                w.WriteNumberValue(d);
                break;
            case IEnumerable<(string Key, object? Value)[]> objects:
                w.WriteStartArray();
                foreach (var o in objects)
                {
                    w.WriteStartObject();
                    foreach (var (key, inner) in o)
                    {
                        w.WritePropertyName(key);
                        WriteValue(w, inner);
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    static Snapshot Current()
    {
        var path = FilePath;
        lock (s_gate)
        {
            var info = new FileInfo(path);
            (string, DateTime, long)? stamp = info.Exists ? (path, info.LastWriteTimeUtc, info.Length) : (path, DateTime.MinValue, -1);
            if (s_stamp == stamp)
            {
                return s_current;
            }
            s_stamp = stamp;
            s_current = info.Exists ? Read(path, info.Length) : Snapshot.Empty;
            return s_current;
        }
    }

    static Snapshot Read(string path, long length)
    {
        if (length > MaxBytes)
        {
            EngineLog.Warning($"The Android scenario {path} is larger than {MaxBytes} bytes; the built-in answers apply.");
            return Snapshot.Empty;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Warning($"The Android scenario {path} is not a JSON object; the built-in answers apply.");
                return Snapshot.Empty;
            }
            return Parse(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The reader's message names the position, never the secrets around it.
            EngineLog.Warning($"The Android scenario {path} could not be read ({e.GetType().Name}: {SecretMask.Scrub(e.Message)}); the built-in answers apply.");
            return Snapshot.Empty;
        }
    }

    static Snapshot Parse(JsonElement root)
    {
        var snapshot = new Snapshot { Root = root.Clone() };
        if (root.TryGetProperty("sdkObject", out var sdk))
        {
            if (sdk.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                snapshot.SdkObject = sdk.GetBoolean();
            }
            else
            {
                EngineLog.Warning("Android scenario: \"sdkObject\" is not true or false; ignored.");
            }
        }
        if (root.TryGetProperty("installedPackages", out var installed))
        {
            if (installed.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in installed.EnumerateArray())
                {
                    if (p.ValueKind == JsonValueKind.String)
                    {
                        snapshot.Installed.Add(p.GetString()!);
                    }
                }
            }
            else
            {
                EngineLog.Warning("Android scenario: \"installedPackages\" is not a list; ignored.");
            }
        }
        if (root.TryGetProperty("products", out var products))
        {
            ReadProducts(products, snapshot);
        }
        if (root.TryGetProperty("answers", out var answers))
        {
            if (answers.ValueKind == JsonValueKind.Object)
            {
                foreach (var call in answers.EnumerateObject())
                {
                    var messages = ReadAnswer(call);
                    if (messages is not null)
                    {
                        snapshot.Answers[call.Name] = messages;
                    }
                }
            }
            else
            {
                EngineLog.Warning("Android scenario: \"answers\" is not an object; the built-in answers apply.");
            }
        }
        return snapshot;
    }

    static void ReadProducts(JsonElement products, Snapshot snapshot)
    {
        if (products.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Warning("Android scenario: \"products\" is not an object; the store knows no product.");
            return;
        }
        foreach (var p in products.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind == JsonValueKind.Object
                && v.TryGetProperty("price", out var price) && price.ValueKind == JsonValueKind.String
                && v.TryGetProperty("priceCurrencyCode", out var currency) && currency.ValueKind == JsonValueKind.String
                && v.TryGetProperty("priceValue", out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetDecimal(out var amount))
            {
                snapshot.Products[p.Name] = new ScenarioProduct(p.Name, price.GetString()!, currency.GetString()!, amount);
            }
            else
            {
                EngineLog.Warning($"Android scenario: product '{p.Name}' needs \"price\", \"priceCurrencyCode\" and a number \"priceValue\"; left out.");
            }
        }
    }

    static List<AndroidMessage>? ReadAnswer(JsonProperty call)
    {
        if (!AndroidLayer.HasMethodNamed(call.Name))
        {
            EngineLog.Warning($"Android scenario: '{call.Name}' names no call of the Android layer; ignored.");
            return null;
        }
        if (call.Value.ValueKind != JsonValueKind.Array || call.Value.GetArrayLength() > MaxMessagesPerCall)
        {
            EngineLog.Warning($"Android scenario: the answer to '{call.Name}' is not a list of at most {MaxMessagesPerCall} messages; the built-in answer applies.");
            return null;
        }
        var messages = new List<AndroidMessage>();
        foreach (var item in call.Value.EnumerateArray())
        {
            if (ReadMessage(item, out var message, out var problem))
            {
                messages.Add(message);
                continue;
            }
            EngineLog.Warning($"Android scenario: the answer to '{call.Name}' {problem}; the built-in answer applies.");
            return null;
        }
        return messages;
    }

    static bool ReadMessage(JsonElement item, out AndroidMessage message, out string problem)
    {
        message = default;
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty("to", out var to) || to.ValueKind != JsonValueKind.String
            || !item.TryGetProperty("message", out var method) || method.ValueKind != JsonValueKind.String
            || !item.TryGetProperty("argument", out var argument))
        {
            problem = "has a message without the texts \"to\" and \"message\" and an \"argument\"";
            return false;
        }
        var target = to.GetString()!;
        var name = method.GetString()!;
        if (!AndroidMessage.IsKnown(target, name))
        {
            problem = $"sends '{name}' to '{target}', which the phone's layer never does";
            return false;
        }
        string text;
        switch (argument.ValueKind)
        {
            case JsonValueKind.String:
                text = argument.GetString()!;
                break;
            case JsonValueKind.Object:
                text = Compact(argument);
                break;
            default:
                problem = $"gives '{name}' an argument that is neither a text nor an object";
                return false;
        }
        if (name == "AndroidNotifyHandle" && !HasMethodKey(text))
        {
            problem = "sends a native event that is not a JSON object with a text \"Method\"";
            return false;
        }
        if (name == "Save2Prefs" && !IsObjectOfTexts(text))
        {
            problem = "sends preferences that are not a JSON object of texts";
            return false;
        }
        message = new AndroidMessage(target, name, text);
        problem = string.Empty;
        return true;
    }

    static string Compact(JsonElement element)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_compact))
        {
            element.WriteTo(w);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static bool HasMethodKey(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("Method", out var m) && m.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static bool IsObjectOfTexts(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    return false;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    sealed class Snapshot
    {
        public static readonly Snapshot Empty = new();

        public bool SdkObject { get; set; } = true;

        /// <summary>The whole file, kept for the service clients' sections.</summary>
        public JsonElement Root { get; init; }

        public HashSet<string> Installed { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, ScenarioProduct> Products { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, List<AndroidMessage>> Answers { get; } = new(StringComparer.Ordinal);
    }
}
