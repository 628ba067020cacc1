using System.Globalization;
using System.Text.Json;
using Platform.Android;
using Platform.Engine;

namespace Platform.Services;

/// <summary>
/// The service clients' sections of the scenario file ("services/scenario.json", docs/android-layer.md):
/// one top-level section per client ("firebase", "topon", "adjust"). Each value is read when a
/// client needs it, so an edited file applies to the next answer; a value of the wrong kind is
/// logged and its default applies. Any thread.
/// </summary>
public static class ServiceScenario
{
    /// <summary>The client's section, when the file has one that is an object.</summary>
    public static bool TryGetSection(string service, out JsonElement section)
    {
        if (!AndroidScenario.TryGetSection(service, out section))
        {
            return false;
        }
        if (section.ValueKind == JsonValueKind.Object)
        {
            return true;
        }
        EngineLog.Warning($"Service scenario: \"{service}\" is not an object; the built-in answers apply.");
        section = default;
        return false;
    }

    /// <summary>A text of the section (or of an object inside it), else the default.</summary>
    public static string Text(JsonElement section, string name, string defaultValue)
    {
        if (!TryGet(section, name, out var value))
        {
            return defaultValue;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString()!;
        }
        Wrong(name, "a text");
        return defaultValue;
    }

    /// <summary>A whole number within [min, max], else the default.</summary>
    public static int Int(JsonElement section, string name, int defaultValue, int min, int max)
    {
        if (!TryGet(section, name, out var value))
        {
            return defaultValue;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= min && n <= max)
        {
            return n;
        }
        Wrong(name, $"a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return defaultValue;
    }

    /// <summary>A number within [min, max], else the default.</summary>
    public static double Number(JsonElement section, string name, double defaultValue, double min, double max)
    {
        if (!TryGet(section, name, out var value))
        {
            return defaultValue;
        }
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var n) && n >= min && n <= max)
        {
            return n;
        }
        Wrong(name, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return defaultValue;
    }

    /// <summary>The texts of a list (other items are skipped with a log line); empty when absent.</summary>
    public static List<string> Texts(JsonElement section, string name)
    {
        var texts = new List<string>();
        if (!TryGet(section, name, out var value))
        {
            return texts;
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            Wrong(name, "a list of texts");
            return texts;
        }
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String)
            {
                texts.Add(item.GetString()!);
            }
            else
            {
                Wrong(name, "a list of texts");
            }
        }
        return texts;
    }

    /// <summary>An object inside the section (a placement's settings, say).</summary>
    public static bool TryGetObject(JsonElement section, string name, out JsonElement value)
    {
        if (TryGet(section, name, out value) && value.ValueKind == JsonValueKind.Object)
        {
            return true;
        }
        if (value.ValueKind != JsonValueKind.Undefined)
        {
            Wrong(name, "an object");
        }
        value = default;
        return false;
    }

    static bool TryGet(JsonElement section, string name, out JsonElement value)
    {
        if (section.ValueKind == JsonValueKind.Object && section.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null)
        {
            return true;
        }
        value = default;
        return false;
    }

    static void Wrong(string name, string kind) =>
        EngineLog.Warning($"Service scenario: \"{name}\" is not {kind}; its default applies.");
}
