using System.Text.Json;

namespace Host.Bridges;

/// <summary>
/// The kits' reading of a script's JSON object with every value taken as text: a string as itself,
/// a number as it is written, true and false as such, null as "", anything nested as its JSON.
/// Pairs keep the object's order.
/// </summary>
internal static class JsonTextMap
{
    /// <summary>The pairs of the object; a text that is not JSON, or not an object, fails with the caller's name.</summary>
    public static List<KeyValuePair<string, string>> Read(string json, string caller)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? string.Empty);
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
            var pairs = new List<KeyValuePair<string, string>>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Null => string.Empty,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
                pairs.Add(new KeyValuePair<string, string>(p.Name, text));
            }
            return pairs;
        }
    }

    /// <summary>The same as a lookup; a key given twice keeps its last value.</summary>
    public static Dictionary<string, string> ReadLookup(string json, string caller)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in Read(json, caller))
        {
            map[key] = value;
        }
        return map;
    }
}
