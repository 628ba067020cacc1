using System.Text.Json.Serialization;

namespace ContentBuild;

/// <summary>
/// A bundle: the assets it takes (asset paths or folders; an asset goes to the first rule that names
/// it or a folder above it), its group and the bundles it depends on.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BundleRule
{
    public string Name { get; set; } = string.Empty;

    public string Group { get; set; } = string.Empty;

    public List<string> Paths { get; set; } = new();

    public List<string> Deps { get; set; } = new();
}
