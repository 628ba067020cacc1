using System.Text.Json.Serialization;

namespace Parcelio;

/// <summary>An asset of a manifest: file <see cref="name"/> in folder <see cref="dir"/>, held by bundle <see cref="bundle"/>.</summary>
public sealed class ManifestAsset
{
    public int id;

    /// <summary>Index into the manifest's <c>dirs</c>.</summary>
    public int dir;

    public string name = string.Empty;

    /// <summary>Indices into the manifest's <c>assets</c>: what this asset needs.</summary>
    public int[] deps = [];

    /// <summary>Index into the manifest's <c>bundles</c>; -1 once the bundle was refused on load.</summary>
    public int bundle;

    /// <summary>The asset path (folder + "/" + name), set when the manifest is loaded.</summary>
    [JsonIgnore]
    public string path = string.Empty;
}
