using System.Collections;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Host.App;

/// <summary>Writes funnel maps as compact JSON, keys in the map's order.</summary>
public static class FunnelJson
{
    static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(IEnumerable<KeyValuePair<string, object?>> map)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_options))
        {
            WriteObject(w, map);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static void WriteObject(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, object?>> map)
    {
        w.WriteStartObject();
        foreach (var (key, value) in map)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
        w.WriteEndObject();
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
            case long l:
                w.WriteNumberValue(l);
                break;
            case uint u:
                w.WriteNumberValue(u);
                break;
            case ulong ul:
                w.WriteNumberValue(ul);
                break;
            case short sh:
                w.WriteNumberValue(sh);
                break;
            case byte by:
                w.WriteNumberValue(by);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case float f:
                w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                break;
            case double d:
                WriteFloating(w, d);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            case Enum e:
                w.WriteStringValue(e.ToString());
                break;
            case IEnumerable<KeyValuePair<string, object?>> nested:
                WriteObject(w, nested);
                break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    WriteValue(w, entry.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(w, item);
                }
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    // JSON has no NaN or infinity; they go as text rather than breaking the document.
    static void WriteFloating(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
        {
            w.WriteNumberValue(d);
        }
        else
        {
            w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
        }
    }
}
