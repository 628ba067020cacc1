using System.Globalization;
using System.Text.Json;
using Platform.Scripting;

namespace Host.Games.ColorGame;

/// <summary>The facade's JSON: one item per die, at least three.</summary>
[ScriptVisible]
public sealed class InfoListItem
{
    /// <summary>The facade's dice: "cube", "cube1" and "cube2" take items 0, 1 and 2.</summary>
    public const int MinimumItems = 3;

    // The text comes from the scripts; a bound keeps a runaway string from being parsed at all.
    const int MaxTextLength = 64 * 1024;

    public List<InfoItem> InfoItems = new();

    /// <summary>Reads the JSON text; refuses text that is no such object or holds fewer than three items.</summary>
    public static InfoListItem Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxTextLength)
        {
            throw new FormatException($"The dice data is {json.Length} characters long; at most {MaxTextLength} are read.");
        }
        var list = new InfoListItem();
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("InfoItems", out var items)
                || items.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("The dice data has no \"InfoItems\" list.");
            }
            foreach (var item in items.EnumerateArray())
            {
                list.InfoItems.Add(ReadItem(item));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new FormatException("The dice data is not readable JSON: " + e.Message, e);
        }
        if (list.InfoItems.Count < MinimumItems)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"The dice data holds {list.InfoItems.Count} items; three dice need {MinimumItems}."));
        }
        return list;
    }

    static InfoItem ReadItem(JsonElement item)
    {
        var info = new InfoItem();
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("A dice data item is not an object.");
        }
        if (item.TryGetProperty("AddForce", out var force))
        {
            info.AddForce = force.GetInt32();
        }
        if (item.TryGetProperty("Rotation", out var rotation) && rotation.ValueKind == JsonValueKind.Object)
        {
            info.Rotation.x = Number(rotation, "x");
            info.Rotation.y = Number(rotation, "y");
            info.Rotation.z = Number(rotation, "z");
            info.Rotation.w = Number(rotation, "w");
        }
        return info;
    }

    static float Number(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) ? value.GetSingle() : 0f;
}
