namespace ContentBuild;

/// <summary>A bundle as built: where its file goes and what it holds.</summary>
public sealed record BuiltBundle(
    string Name,
    string Group,
    string FileName,
    long Size,
    string Hash,
    bool Shipped,
    IReadOnlyList<string> Assets)
{
    /// <summary>Where the bundle itself starts in its file: after the verification header, or 0.</summary>
    public long HeaderLength { get; init; }

    /// <summary>Where the bundle starts inside the package's "data.bin"; null when it is not packed there.</summary>
    public long? BinaryOffset { get; init; }
}
