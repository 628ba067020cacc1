namespace ContentBuild;

/// <summary>A built bundle with its bytes: the bundle itself and the file (header included when there is one).</summary>
internal sealed class BundleOutput
{
    public required BundlePlan Plan { get; init; }

    /// <summary>The bundle: prelude and archive.</summary>
    public required byte[] Bundle { get; init; }

    /// <summary>What the bundle file holds: the verification header (when encryption is on), then the bundle.</summary>
    public required byte[] FileBytes { get; init; }

    public required BuiltBundle Built { get; init; }
}
