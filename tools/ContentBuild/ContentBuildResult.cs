namespace ContentBuild;

/// <summary>What a build wrote.</summary>
public sealed class ContentBuildResult
{
    public required long Timestamp { get; init; }

    /// <summary>The timestamp went up: something differs from the last build in this output folder.</summary>
    public required bool Changed { get; init; }

    /// <summary>The packaged folder: what ships beside the app as its content folder.</summary>
    public required string PackageFolder { get; init; }

    /// <summary>The content server's root; remote addresses are this root's address + platform + "/" + file.</summary>
    public required string ServerFolder { get; init; }

    /// <summary>The platform folder inside <see cref="ServerFolder"/>.</summary>
    public required string ServerPlatformFolder { get; init; }

    public required IReadOnlyList<BuiltBundle> Bundles { get; init; }

    /// <summary>Files of both trees, relative to the output folder, that were created or rewritten.</summary>
    public required IReadOnlyList<string> Written { get; init; }

    /// <summary>Files left in place because their bytes did not change.</summary>
    public required IReadOnlyList<string> Unchanged { get; init; }

    /// <summary>Files of an earlier build that this one no longer has, now deleted.</summary>
    public required IReadOnlyList<string> Removed { get; init; }
}
