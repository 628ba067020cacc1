using System.Text.Json.Serialization;

namespace Parcelio;

/// <summary>A bundle of a manifest. Every local file and remote address of it uses <see cref="nameWithAppendHash"/>.</summary>
public sealed class ManifestBundle
{
    public int id;

    public string name = string.Empty;

    /// <summary>Length of the bundle file, its verification header included.</summary>
    public long size;

    /// <summary>Lower-case hex MD5 of the bundle (after its header, when it has one).</summary>
    public string hash = string.Empty;

    /// <summary>Indices into the manifest's <c>bundles</c>.</summary>
    public int[] deps = [];

    /// <summary>A plain file rather than a bundle: it never carries a header.</summary>
    public bool isRaw;

    public string groupName = string.Empty;

    /// <summary>The bundle's file name, derived when the manifest is loaded.</summary>
    [JsonIgnore]
    public string nameWithAppendHash = string.Empty;

    public override string ToString() => nameWithAppendHash.Length > 0 ? nameWithAppendHash : name;
}
