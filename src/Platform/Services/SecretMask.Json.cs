using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform.Services;

/// <summary>
/// JSON texts are masked by their structure rather than by pattern: every value under a secret's
/// name, and every string value that is itself a secret, a text with secrets or a JSON text (the
/// funnel's answers often carry a whole JSON document as one string value).
/// </summary>
public static partial class SecretMask
{
    /// <summary>Bound on the nesting read from a JSON text; a deeper one is masked as free text.</summary>
    public const int MaxJsonDepth = 32;

    static readonly JsonWriterOptions s_jsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, MaxDepth = MaxJsonDepth + 1 };

    /// <summary>The JSON text with its secrets masked and written compactly; null when the text is not JSON.</summary>
    static string? TryMaskJson(string text)
    {
        var trimmed = text.AsSpan().Trim();
        if (trimmed.Length < 2 || !((trimmed[0] == '{' && trimmed[^1] == '}') || (trimmed[0] == '[' && trimmed[^1] == ']')))
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, s_jsonOptions))
            {
                WriteMasked(w, doc.RootElement);
            }
            return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static void WriteMasked(Utf8JsonWriter w, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                w.WriteStartObject();
                foreach (var p in element.EnumerateObject())
                {
                    w.WritePropertyName(p.Name);
                    if (IsSecretName(p.Name) && p.Value.ValueKind != JsonValueKind.Null)
                    {
                        w.WriteStringValue(Mask(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()));
                    }
                    else
                    {
                        WriteMasked(w, p.Value);
                    }
                }
                w.WriteEndObject();
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var item in element.EnumerateArray())
                {
                    WriteMasked(w, item);
                }
                w.WriteEndArray();
                break;
            case JsonValueKind.String:
                var s = element.GetString()!;
                w.WriteStringValue(LooksLikeToken(s) ? Mask(s) : Scrub(s));
                break;
            default:
                element.WriteTo(w);
                break;
        }
    }
}
