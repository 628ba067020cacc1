using System.Text.Json.Serialization;

namespace ContentBuild;

/// <summary>The flags written into the versions file.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ContentFlags
{
    /// <summary>Bundle files carry the verification header.</summary>
    public bool EncryptionEnabled { get; set; }

    /// <summary>Shipped bundles are packed into "data.bin" (with <see cref="EncryptionEnabled"/>).</summary>
    public bool BinaryEnabled { get; set; }

    public bool SplitManifestEnabled { get; set; }

    public bool ManifestPackToBundleEnabled { get; set; }

    public bool OfflineMode { get; set; }

    public bool AutoUpdate { get; set; } = true;

    public bool LogEnabled { get; set; } = true;
}
