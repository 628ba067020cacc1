using System.Globalization;
using System.Text.Json;
using Platform.Scripting;

namespace Host.Bridges;

/// <summary>The kits' maps of names to values: read from a script table or a JSON object, and written as the journal's texts.</summary>
internal static class KitValues
{
    /// <summary>A script table's text and number keys with their plain values; a nested table or function counts as no value.</summary>
    public static List<KeyValuePair<string, object?>> FromTable(LuaTable? table)
    {
        if (table is null)
        {
            return new List<KeyValuePair<string, object?>>();
        }
        var pairs = table.ToPairs();
        for (int i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Value is LuaRef reference)
            {
                reference.Dispose();
                pairs[i] = new KeyValuePair<string, object?>(pairs[i].Key, null);
            }
        }
        return pairs;
    }

    /// <summary>A JSON object's pairs: texts, numbers and booleans as such, anything nested as its JSON text. Anything but an object is refused.</summary>
    public static List<KeyValuePair<string, object?>> FromJsonObject(string json, string caller)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new ArgumentException(caller + ": the text is not JSON: " + e.Message, nameof(json), e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ArgumentException(caller + ": the text is not a JSON object.", nameof(json));
            }
            var pairs = new List<KeyValuePair<string, object?>>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                object? value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
                pairs.Add(new KeyValuePair<string, object?>(p.Name, value));
            }
            return pairs;
        }
    }

    /// <summary>The journal's arguments for a map: each pair under its name with the prefix.</summary>
    public static void AddTo(List<(string, string?)> args, string prefix, IEnumerable<KeyValuePair<string, object?>>? pairs)
    {
        if (pairs is null)
        {
            return;
        }
        foreach (var (key, value) in pairs)
        {
            args.Add((prefix + key, Text(value)));
        }
    }

    public static string? Text(object? value) => value switch
    {
        null => null,
        bool b => b ? "true" : "false",
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture),
    };
}
