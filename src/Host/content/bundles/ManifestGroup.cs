using System.Text.Json.Serialization;

namespace Parcelio;

/// <summary>A download group of a manifest: the assets it names and, derived on load, the bundles they need.</summary>
public sealed class ManifestGroup
{
    public string groupName = string.Empty;

    /// <summary>Asset ids.</summary>
    public int[] resId = [];

    /// <summary>The group's assets, in <see cref="resId"/> order.</summary>
    [JsonIgnore]
    public List<ManifestAsset> assets = new();

    /// <summary>The bundles holding those assets (each once), then their dependencies as one batch, repeats kept.</summary>
    [JsonIgnore]
    public List<ManifestBundle> bundles = new();
}
