using System.Globalization;
using System.Text.Json;
using Platform.Scripting;

namespace Solvane;

/// <summary>
/// The build record that ships with the package: distribution channel, app version, branch, content
/// revision, edition and app name. Two records are equal when their six fields are.
/// </summary>
[ScriptVisible]
public sealed class ChannelData : IEquatable<ChannelData>
{
    public string ChannelID = string.Empty;

    /// <summary>The app version, dotted ("1.0.0").</summary>
    public string Version = string.Empty;

    /// <summary>Branch suffix of the hot-update channel; empty for the main line.</summary>
    public string Branch = string.Empty;

    /// <summary>The package's content revision; the update state replaces it with the one on the device.</summary>
    public int Svn;

    /// <summary>Edition: non-zero is "Standard", zero is "Pro".</summary>
    public int ModuleCtl;

    public string AppName = string.Empty;

    public ChannelData()
    {
    }

    /// <summary>
    /// Reads the record from its JSON form: one object with the six fields by name. A missing field
    /// keeps its default; a field of the wrong type, or anything but an object, is refused.
    /// </summary>
    internal static ChannelData FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The build record is not a JSON object.");
        }
        var record = new ChannelData();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(ChannelID):
                    record.ChannelID = ReadText(p);
                    break;
                case nameof(Version):
                    record.Version = ReadText(p);
                    break;
                case nameof(Branch):
                    record.Branch = ReadText(p);
                    break;
                case nameof(Svn):
                    record.Svn = ReadInt(p);
                    break;
                case nameof(ModuleCtl):
                    record.ModuleCtl = ReadInt(p);
                    break;
                case nameof(AppName):
                    record.AppName = ReadText(p);
                    break;
            }
        }
        return record;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "ChannelID:{0} - Version:{1} - Branch:{2} - Svn:{3} - ModuleCtl:{4} - AppName:{5}",
        ChannelID, Version, Branch, Svn, ModuleCtl, AppName);

    public bool Equals(ChannelData? other) =>
        other is not null
        && string.Equals(ChannelID, other.ChannelID, StringComparison.Ordinal)
        && string.Equals(Version, other.Version, StringComparison.Ordinal)
        && string.Equals(Branch, other.Branch, StringComparison.Ordinal)
        && Svn == other.Svn
        && ModuleCtl == other.ModuleCtl
        && string.Equals(AppName, other.AppName, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is ChannelData other && Equals(other);

    /// <summary>Follows the fields, so a record that is changed must not be kept as a key.</summary>
    public override int GetHashCode() => HashCode.Combine(ChannelID, Version, Branch, Svn, ModuleCtl, AppName);

    public static bool operator ==(ChannelData? a, ChannelData? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(ChannelData? a, ChannelData? b) => !(a == b);

    static string ReadText(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.String => p.Value.GetString()!,
        JsonValueKind.Null => string.Empty,
        _ => throw new JsonException($"The build record's field '{p.Name}' is not a text."),
    };

    static int ReadInt(JsonProperty p) => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var value)
        ? value
        : throw new JsonException($"The build record's field '{p.Name}' is not a whole number.");
}
