using System.Text.Json;
using Platform.Engine;

namespace Parcelio.Scripts;

/// <summary>
/// The group configuration asset: every download group with its automatic-download flag, the
/// groups and assets to download before play, and whether the installed package already holds all
/// of the content. The content build writes it; <c>ContentLoaders</c> reads it out of a bundle.
/// </summary>
public sealed class GroupInfo : ConfigAsset
{
    /// <summary>The name a configuration asset of this type gives in its "$type".</summary>
    public const string TypeName = "GroupInfo";

    public GroupInfo() : base(TypeName)
    {
    }

    /// <summary>Every download group, in order.</summary>
    public List<GroupAssetConfig> allGroup = new();

    /// <summary>Names of the groups to download before play.</summary>
    public List<string> preloadGroup = new();

    /// <summary>Asset paths to download before play.</summary>
    public List<string> preloadAsset = new();

    /// <summary>The installed package already holds all of the content.</summary>
    public bool isCompletePkg;

    /// <summary>A deep copy: new group entries with the same names and flags, the same texts, the same flag.</summary>
    public GroupInfo Clone()
    {
        var copy = new GroupInfo { Name = Name, isCompletePkg = isCompletePkg };
        for (int i = 0; i < allGroup.Count; i++)
        {
            copy.allGroup.Add(new GroupAssetConfig(allGroup[i].GroupName, allGroup[i].IsAutoDownload));
        }
        copy.preloadGroup.AddRange(preloadGroup);
        copy.preloadAsset.AddRange(preloadAsset);
        return copy;
    }

    /// <summary>Empties the three lists and clears the flag.</summary>
    public void Clear()
    {
        allGroup.Clear();
        preloadGroup.Clear();
        preloadAsset.Clear();
        isCompletePkg = false;
    }

    /// <summary>
    /// Reads the asset's JSON: <c>allGroup</c> (objects of <c>GroupName</c> and <c>IsAutoDownload</c>),
    /// <c>preloadGroup</c>, <c>preloadAsset</c> and <c>isCompletePkg</c>, each optional.
    /// </summary>
    /// <exception cref="FormatException">The text is not such an object.</exception>
    public static GroupInfo Parse(byte[] json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var info = new GroupInfo();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("The group configuration is not a JSON object.");
            }
            if (root.TryGetProperty("allGroup", out var groups))
            {
                foreach (var group in groups.EnumerateArray())
                {
                    string name = group.TryGetProperty("GroupName", out var n) ? n.GetString() ?? string.Empty : string.Empty;
                    bool auto = group.TryGetProperty("IsAutoDownload", out var a) && a.GetBoolean();
                    info.allGroup.Add(new GroupAssetConfig(name, auto));
                }
            }
            ReadTexts(root, "preloadGroup", info.preloadGroup);
            ReadTexts(root, "preloadAsset", info.preloadAsset);
            info.isCompletePkg = root.TryGetProperty("isCompletePkg", out var complete) && complete.GetBoolean();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new FormatException("The group configuration is not readable: " + e.Message, e);
        }
        return info;
    }

    static void ReadTexts(JsonElement root, string name, List<string> into)
    {
        if (!root.TryGetProperty(name, out var values))
        {
            return;
        }
        foreach (var value in values.EnumerateArray())
        {
            into.Add(value.GetString() ?? string.Empty);
        }
    }

    /// <summary>One download group.</summary>
    public sealed class GroupAssetConfig
    {
        public GroupAssetConfig(string groupName, bool isAutoDownload)
        {
            GroupName = groupName;
            IsAutoDownload = isAutoDownload;
        }

        public string GroupName;

        /// <summary>The app fetches the group in the background by itself.</summary>
        public bool IsAutoDownload;
    }
}
