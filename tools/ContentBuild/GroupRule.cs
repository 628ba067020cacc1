using System.Text.Json.Serialization;

namespace ContentBuild;

/// <summary>A download group: whether its bundles ship inside the app, and whether the app fetches it by itself.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class GroupRule
{
    public string Name { get; set; } = string.Empty;

    public bool Shipped { get; set; }

    public bool AutoDownload { get; set; }
}
