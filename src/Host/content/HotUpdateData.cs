using System.Globalization;
using System.Text.Json;
using Host.App;
using Platform.Scripting;

namespace Host.Content;

/// <summary>
/// The hot-update record: the app versions and content revisions the configuration server accepts,
/// where a new app package is found and where the versioned bundles are downloaded from. The record
/// checks nothing itself; the update state judges whether it can be used. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class HotUpdateData
{
    /// <summary>The lowest app version the server still accepts (dotted).</summary>
    public string MinVersion = string.Empty;

    /// <summary>The current app version (dotted).</summary>
    public string Version = string.Empty;

    public int MinSvnVersion;

    public int SvnVersion;

    /// <summary>Where the new app is found: a ".apk" address is a package, any other is opened.</summary>
    public string DownLoadURL = string.Empty;

    public string ServerURL = string.Empty;

    public string BDicPath = string.Empty;

    /// <summary>The base address of the versioned bundle downloads.</summary>
    public string VDic = string.Empty;

    /// <summary>The empty record: every text empty, both revisions 0.</summary>
    public HotUpdateData()
    {
    }

    /// <summary>The per-platform bundle folder; the platform folder is "android" on every platform, as the content is laid out.</summary>
    public string GetBundlePath() =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}/", ServerURL, BDicPath, ZentiroAppUtil.osDir);

    public string GetVersionsPath() => VDic;

    /// <summary>Seven LF-separated lines; <see cref="VDic"/> is left out.</summary>
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "MinVersion: {0} \n Version:{1}\n ServerURL:{2}\n BDicPath:{3}\n MinSvnVersion:{4}\n SvnVersion:{5}\n DownLoadURL:{6}",
        MinVersion, Version, ServerURL, BDicPath, MinSvnVersion, SvnVersion, DownLoadURL);

    /// <summary>
    /// Reads a reply body. An empty body or the JSON null is no record (null). Otherwise the body must
    /// be one object: members are matched by exact name, a missing one keeps its default, unknown ones
    /// are ignored, a text member that is null reads as empty; anything else of the wrong type (a
    /// revision that is not a 32-bit whole number, a version that is an object) fails the whole
    /// reading with a <see cref="JsonException"/>.
    /// </summary>
    internal static HotUpdateData? Read(string? body)
    {
        if (string.IsNullOrWhiteSpace(body))
        {
            return null;
        }
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The hot-update record is not a JSON object but " + root.ValueKind + ".");
        }
        var record = new HotUpdateData();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(MinVersion):
                    record.MinVersion = ReadText(p);
                    break;
                case nameof(Version):
                    record.Version = ReadText(p);
                    break;
                case nameof(MinSvnVersion):
                    record.MinSvnVersion = ReadInt(p);
                    break;
                case nameof(SvnVersion):
                    record.SvnVersion = ReadInt(p);
                    break;
                case nameof(DownLoadURL):
                    record.DownLoadURL = ReadText(p);
                    break;
                case nameof(ServerURL):
                    record.ServerURL = ReadText(p);
                    break;
                case nameof(BDicPath):
                    record.BDicPath = ReadText(p);
                    break;
                case nameof(VDic):
                    record.VDic = ReadText(p);
                    break;
            }
        }
        return record;
    }

    static string ReadText(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.String => p.Value.GetString()!,
        JsonValueKind.Null => string.Empty,
        _ => throw new JsonException($"The hot-update record's member '{p.Name}' is not a text."),
    };

    static int ReadInt(JsonProperty p) => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var value)
        ? value
        : throw new JsonException($"The hot-update record's member '{p.Name}' is not a 32-bit whole number.");
}
