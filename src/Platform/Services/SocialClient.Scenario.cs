using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Android;
using Platform.Engine;

namespace Platform.Services;

// What the scenario file's "social" part says (docs/android-layer.md): whether the start completes,
// the signed-in user's id, the hide-or-show flags after the start, and per call the answer to give
// instead of the built-in one. A part that cannot be read is logged and the built-in answers apply.
public sealed partial class SocialClient
{
    public const string ScenarioSection = "social";

    static readonly JsonWriterOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A share or app request the desktop has no dialog for: the user closed it.</summary>
    static SocialAnswer Cancelled => new(Json(("cancelled", true)), string.Empty, string.Empty);

    /// <summary>The app was not opened through a link.</summary>
    static SocialAnswer NoLink => new(Json(("url", string.Empty)), string.Empty, string.Empty);

    static Scenario ReadScenario()
    {
        if (!AndroidScenario.TryGetSection(ScenarioSection, out var section))
        {
            return Scenario.BuiltIn;
        }
        var scenario = new Scenario();
        if (section.TryGetProperty("init", out var init))
        {
            if (init.ValueKind == JsonValueKind.String && init.GetString() is "complete" or "never")
            {
                scenario.InitCompletes = init.GetString() == "complete";
            }
            else
            {
                EngineLog.Warning("Social scenario: \"init\" is neither \"complete\" nor \"never\"; the start completes.");
            }
        }
        if (section.TryGetProperty("userId", out var user))
        {
            if (user.ValueKind == JsonValueKind.String && user.GetString()!.Length > 0)
            {
                scenario.UserId = user.GetString()!;
            }
            else
            {
                EngineLog.Warning("Social scenario: \"userId\" is not a text; the desktop user's id applies.");
            }
        }
        if (section.TryGetProperty("hideShow", out var flags))
        {
            if (flags.ValueKind == JsonValueKind.Array && flags.EnumerateArray().All(f => f.ValueKind is JsonValueKind.True or JsonValueKind.False))
            {
                scenario.HideShow = flags.EnumerateArray().Select(f => f.GetBoolean()).ToArray();
            }
            else
            {
                EngineLog.Warning("Social scenario: \"hideShow\" is not a list of true and false; ignored.");
            }
        }
        if (section.TryGetProperty("answers", out var answers))
        {
            if (answers.ValueKind == JsonValueKind.Object)
            {
                foreach (var answer in answers.EnumerateObject())
                {
                    if (ReadAnswer(answer.Value) is { } read)
                    {
                        scenario.Answers[answer.Name] = read;
                    }
                    else
                    {
                        EngineLog.Warning($"Social scenario: the answer to '{answer.Name}' needs a \"result\", an \"error\" text or \"cancelled\": true; the built-in answer applies.");
                    }
                }
            }
            else
            {
                EngineLog.Warning("Social scenario: \"answers\" is not an object; the built-in answers apply.");
            }
        }
        return scenario;
    }

    static SocialAnswer? ReadAnswer(JsonElement answer)
    {
        if (answer.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        string postId = answer.TryGetProperty("postId", out var post) && post.ValueKind == JsonValueKind.String ? post.GetString()! : string.Empty;
        if (answer.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String)
        {
            return new SocialAnswer(Json(("error", error.GetString())), error.GetString()!, postId);
        }
        if (answer.TryGetProperty("cancelled", out var cancelled) && cancelled.ValueKind == JsonValueKind.True)
        {
            return Cancelled with { PostId = postId };
        }
        if (answer.TryGetProperty("result", out var result))
        {
            switch (result.ValueKind)
            {
                case JsonValueKind.String:
                    return new SocialAnswer(result.GetString()!, string.Empty, postId);
                case JsonValueKind.Object:
                case JsonValueKind.Array:
                    return new SocialAnswer(Compact(result), string.Empty, postId);
            }
        }
        return null;
    }

    static bool IsCancelled(string raw)
    {
        try
        {
            using var doc = JsonDocument.Parse(raw);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("cancelled", out var c) && c.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Takes the token and user id a scripted sign-in or refresh carries; what it lacks is made here or kept.</summary>
    void TakeToken(string raw)
    {
        string? token = null;
        string? user = null;
        try
        {
            using var doc = JsonDocument.Parse(raw);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (doc.RootElement.TryGetProperty("access_token", out var t) && t.ValueKind == JsonValueKind.String)
                {
                    token = t.GetString();
                }
                if (doc.RootElement.TryGetProperty("user_id", out var u) && u.ValueKind == JsonValueKind.String)
                {
                    user = u.GetString();
                }
            }
        }
        catch (JsonException)
        {
            // A result that is not JSON signs in all the same, with a token made here.
        }
        _token = string.IsNullOrEmpty(token) ? MintToken() : token;
        _userId = string.IsNullOrEmpty(user) ? _userId ?? ReadScenario().UserId : user;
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

    static string Json(params (string Key, object? Value)[] pairs)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_compact))
        {
            w.WriteStartObject();
            foreach (var (key, value) in pairs)
            {
                switch (value)
                {
                    case null:
                        w.WriteNull(key);
                        break;
                    case bool b:
                        w.WriteBoolean(key, b);
                        break;
                    case long l:
                        w.WriteNumber(key, l);
                        break;
                    case string[] list:
                        w.WriteStartArray(key);
                        foreach (var item in list)
                        {
                            w.WriteStringValue(item);
                        }
                        w.WriteEndArray();
                        break;
                    default:
                        w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static string DesktopUserId()
    {
        ulong device = ulong.Parse(DesktopDevice.DeviceId(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return "1" + (device % 1_000_000_000_000_000UL).ToString("D15", System.Globalization.CultureInfo.InvariantCulture);
    }

    sealed class Scenario
    {
        public static readonly Scenario BuiltIn = new();

        public bool InitCompletes { get; set; } = true;

        /// <summary>The desktop user: a stable number made from this machine's device id (the network's user ids are digits).</summary>
        public string UserId { get; set; } = DesktopUserId();

        public IReadOnlyList<bool> HideShow { get; set; } = Array.Empty<bool>();

        public Dictionary<string, SocialAnswer> Answers { get; } = new(StringComparer.Ordinal);

        public SocialAnswer? Answer(string call) => Answers.TryGetValue(call, out var answer) ? answer : null;
    }
}
